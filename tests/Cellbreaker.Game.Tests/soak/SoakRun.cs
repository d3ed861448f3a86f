using System.Diagnostics;
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Tests.soak;

/// <summary>
/// Plays a list of segments on one game host at the fixed step with a <see cref="SoakPlayer"/> at
/// the controls and a <see cref="SoakWatch"/> after every frame. Each segment enters its scene
/// afresh, as a start with --scene and --level would; whatever the player does from there (menus,
/// next level, restart) is the game's own doing. A quit from the menu starts the game again on
/// the same data folder. The heap is measured before each fresh scene, in an empty scene, so every
/// sample weighs the same thing: what the game kept from everything played before.
/// </summary>
internal sealed class SoakRun : IDisposable
{
    public const float Dt = 1f / 60f;
    public const int FailureLimit = 40;

    /// <summary>The empty scene the heap is measured in; not part of any plan.</summary>
    public const string BetweenScenes = "soak-between-scenes";

    private readonly Func<Host, AdNetwork?> _install;
    private readonly string? _dataDirectory;
    private readonly SoakPlayer _player;
    private SoakWatch? _watch;
    private SoakSegment? _segment;
    private int _segmentFrame;

    /// <param name="dataDirectory">Where progress is kept across relaunches; null keeps it in memory.</param>
    /// <param name="install">Registers the scenes (and whatever else the game needs) on a new host; returns its ad network, if any.</param>
    public SoakRun(int seed, string? dataDirectory, Func<Host, AdNetwork?> install)
    {
        Seed = seed;
        _dataDirectory = dataDirectory;
        _install = install;
        _player = new SoakPlayer(seed);
        Launch();
    }

    public int Seed { get; }
    public Host Host { get; private set; } = null!;
    public AdNetwork? Network { get; private set; }

    /// <summary>Frames stepped so far over the whole run (the number a failure names).</summary>
    public int Frame { get; private set; }

    public List<string> Failures { get; } = new();
    public int FailureCount { get; private set; }

    /// <summary>
    /// Bytes of managed heap after a full collection, taken in the empty scene just before each
    /// segment's scene was entered (the scene before it unloaded, the next not yet built), with the
    /// launch (0 first, 1 after the first relaunch, ...) it was taken in.
    /// </summary>
    public List<(SoakSegment Segment, int Launch, long Bytes)> HeapSamples { get; } = new();

    public int Relaunches { get; private set; }
    public HashSet<string> ScenesSeen { get; } = new(StringComparer.Ordinal);

    public TimeSpan Elapsed => _clock.Elapsed;
    private readonly Stopwatch _clock = new();

    /// <summary>The game's own start: settings, content, the ad network and the scenes in build order.</summary>
    public static AdNetwork? InstallGame(Host host) => GameBootstrap.Install(host, new GameSettings());

    public void Play(IEnumerable<SoakSegment> plan)
    {
        _clock.Start();
        foreach (var segment in plan)
        {
            _segmentFrame = 0;
            Enter(segment);
            for (_segmentFrame = 1; _segmentFrame <= segment.Frames; _segmentFrame++)
            {
                StepOne();
                if (Host.App.QuitRequested) Relaunch(segment);
            }
        }
        _clock.Stop();
    }

    private void StepOne()
    {
        Flush();
        _player.BeforeFrame(Host, Network);
        Frame++;
        try
        {
            Host.Step(Dt);
        }
        catch (Exception ex)
        {
            Report("thrown out of the frame: " + ex);
        }
        Flush();
        ScenesSeen.Add(Host.Scenes.activeScene.name);
        _watch!.AfterFrame(Frame, Network, Report);
    }

    private void Enter(SoakSegment segment)
    {
        _segment = segment;
        _player.Reset(Host);
        // A fresh start of a scene runs at normal speed, whatever the last scene left behind.
        Host.Time.timeScale = 1f;
        Host.Time.fixedDeltaTime = 0.02f;
        // Levels differ in size, so the heap is read with none of them loaded: like with like.
        Host.Scenes.LoadScene(BetweenScenes);
        HeapSamples.Add((segment, Relaunches, MeasureHeap()));
        if (segment.Level > 0) MenuState.Of(Host).LevelSelect = segment.Level;
        Host.Scenes.LoadScene(segment.Scene);
        if (Host.Scenes.activeScene.buildIndex != 0 && Network is not null) GameBootstrap.EnsureAdsFacade(Host, Network);
        _watch!.RestartClock();
    }

    /// <summary>The player chose to quit: the game closes properly and starts again on the same data.</summary>
    private void Relaunch(SoakSegment segment)
    {
        Relaunches++;
        Host.Quit();
        Launch();
        Enter(segment);
    }

    private void Launch()
    {
        _watch?.Dispose();
        // A new start of the program: a new host comes with a fresh game session.
        Host = new Host(new HostOptions { Seed = Seed, DataDirectory = _dataDirectory, Log = new LogSink(toConsole: false) });
        Network = _install(Host);
        // Last in the build order, after the game's own scenes, so no index of theirs moves.
        Host.Scenes.Register(BetweenScenes, _ => { });
        _watch = new SoakWatch(Host);
    }

    private void Flush()
    {
        if (Network is not null && !Network.Flush().Wait(TimeSpan.FromSeconds(10))) Report("ad callbacks did not finish within 10 s");
    }

    private static long MeasureHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Records a finding with the frame, segment, scene and the player's last action.</summary>
    public void Report(string message)
    {
        FailureCount++;
        if (Failures.Count >= FailureLimit) return;
        var where = _segment is null ? "" : $" in {_segment} (its frame {_segmentFrame}), scene '{Host.Scenes.activeScene.name}'";
        Failures.Add($"frame {Frame}{where}, after \"{_player.LastAction}\": {message}");
    }

    /// <summary>The findings with what is needed to run the same soak again.</summary>
    public string Describe()
    {
        var lines = new List<string>
        {
            $"Soak seed {Seed}: {FailureCount} finding(s) in {Frame} frames. Repeat with CELLBREAKER_SOAK_SEED={Seed} " +
            "dotnet test Cellbreaker.sln --filter \"FullyQualifiedName~SeededSoak\"",
        };
        lines.AddRange(Failures);
        if (FailureCount > Failures.Count) lines.Add($"... and {FailureCount - Failures.Count} more");
        var recent = Host.Log.Lines;
        lines.Add("Last log lines:");
        for (int i = Math.Max(0, recent.Count - 12); i < recent.Count; i++) lines.Add("  " + recent[i]);
        return string.Join(Environment.NewLine, lines);
    }

    public void Dispose()
    {
        _watch?.Dispose();
    }
}
