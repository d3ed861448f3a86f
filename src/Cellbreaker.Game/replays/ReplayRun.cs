using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.Replay;

namespace Cellbreaker.Game.Replays;

/// <summary>
/// How a recorded run starts, in one place for the window and for a headless replay: the
/// calendar, the settings, the game's scenes and ads, the start scene. A replay that starts
/// the same way and gets the same input ends in the same state.
/// </summary>
public static class ReplayRun
{
    /// <summary>What the run about to start on <paramref name="host"/> begins with.</summary>
    public static ReplayHeader Header(Host host, int seed, string? scene, int? level, int width, int height,
        IEnumerable<string> options, IReadOnlyList<string> settingsTexts, DateTimeOffset now) => new()
    {
        GameVersion = GameVersion.Current,
        Seed = seed,
        Scene = scene,
        Level = level,
        Width = width,
        Height = height,
        Options = options.ToList(),
        ClockUtcTicks = now.UtcTicks,
        UtcOffsetMinutes = (int)now.Offset.TotalMinutes,
        Preferences = ReplayPreferences.Capture(host.Prefs),
        Settings = settingsTexts.ToList(),
    };

    /// <summary>
    /// Sets a fresh host up as the recorded run was: the recorded calendar, the recorded settings,
    /// the game, ad callbacks between frames, the checksum's game part. A replay
    /// (<paramref name="replaying"/>) starts from the recorded preferences and downloads nothing:
    /// a download's outcome comes from outside.
    /// </summary>
    /// <param name="betweenFrames">Ad callbacks run between frames (a recorded run); false leaves them on the network's threads.</param>
    public static (AdNetwork Network, FrameAdScheduler? Ads, GameSettings Settings) Install(Host host, ReplayHeader header, bool replaying, bool betweenFrames = true)
    {
        if (replaying) ReplayPreferences.Restore(host.Prefs, header.Preferences);
        WallClock.Install(host, new ReplayClock(host, header.ClockUtcTicks, header.UtcOffsetMinutes));
        var settings = GameSettings.FromTexts(host.Log, header.Settings);
        if (replaying) settings = settings with { PromotionBaseUrl = "" };
        var ads = betweenFrames ? new FrameAdScheduler() : null;
        var network = GameBootstrap.Install(host, settings, ads);
        Developer.DeveloperScenes.Register(host);
        WorldChecksum.InstallProbe(host, GameProbe.Instance);
        host.Input.ScreenSize = new System.Numerics.Vector2(header.Width, header.Height);
        return (network, ads, settings);
    }

    /// <summary>Opens the run's first scene as the command line asked, and the ads facade a run past the consent scene needs.</summary>
    public static void Begin(Host host, ReplayHeader header, AdNetwork network)
    {
        if (header.Level is int level) MenuState.Of(host).LevelSelect = level;
        var scenes = host.Scenes;
        if (scenes.sceneCountInBuildSettings == 0) return;
        if (header.Scene is { } name && scenes.IndexOf(name) >= 0) scenes.LoadScene(name);
        else
        {
            if (header.Scene is { } unknown) host.Log.Log($"Scene '{unknown}' is not registered; starting with '{scenes.NameOf(0)}'");
            scenes.LoadScene(0);
        }
        if (scenes.activeScene.buildIndex != 0) GameBootstrap.EnsureAdsFacade(host, network);
    }

    /// <summary>A headless host set up and started as the recording was, with its player attached.</summary>
    public static (Host Host, ReplayPlayer Player, AdNetwork Network) Open(ReplayFile file, LogSink? log = null)
    {
        var host = new Host(new HostOptions { Seed = file.Header.Seed, Log = log ?? new LogSink(toConsole: false) });
        var (network, ads, _) = Install(host, file.Header, replaying: true);
        Begin(host, file.Header, network);
        var player = new ReplayPlayer(file, ads);
        player.Attach(host);
        return (host, player, network);
    }

    /// <summary>Says what a replay should know before it starts: another version, a cut-off recording. Null when nothing.</summary>
    public static string? Warning(ReplayFile file)
    {
        var parts = new List<string>();
        if (!string.Equals(file.Header.GameVersion, GameVersion.Current, StringComparison.Ordinal))
            parts.Add($"it was recorded by game version {file.Header.GameVersion}, this is {GameVersion.Current}; it may stop where the game has changed");
        if (!file.Complete) parts.Add($"the recording was cut off; it plays up to frame {file.FrameCount}");
        return parts.Count == 0 ? null : "Replay: " + string.Join("; ", parts);
    }
}
