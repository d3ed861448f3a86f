using System.Diagnostics;
using Cellbreaker.Desktop.Audio;
using Cellbreaker.Desktop.Platform;
using Cellbreaker.Desktop.Rendering;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Core;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Cellbreaker.Desktop;

/// <summary>
/// The game window: opens it, owns the engine host, and runs the frame loop — input in,
/// one host step, the 3D scene, the overlays, focus and quit handling, and the screenshot run.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    public const string Title = "Cellbreaker";
    private const float MaxFrameTime = 0.1f;
    private const float FixedStep = 1f / 60f;

    private readonly StartupOptions _options;
    private readonly RaylibAudioBackend? _audio;
    private Cellbreaker.Engine.Platform.LogFile? _logFile;
    private bool _focused;
    private volatile bool _stopRequested;
    private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> _signals = new();
    private long _stepTicks, _drawTicks, _presentTicks, _timedFrames;
    private bool _disposed;

    public DesktopApp(StartupOptions options, Cellbreaker.Engine.Replay.ReplayFile? replay = null)
    {
        _options = options;
        Replay = replay;

        // Screenshot and timing runs never open the device: a null ALSA device burns a core.
        bool wantSound = !options.Mute && !options.IsFixedRun && !(replay is not null && options.ScreenshotPath is not null);
        _audio = wantSound ? RaylibAudioBackend.TryOpen() : null;

        // The log exists before the host, so a damaged progress file reported while the host
        // starts reaches the log file too.
        var log = new LogSink(toConsole: true) { DebugEnabled = options.DebugLog };
        var args = options.DataDirectory is null ? Array.Empty<string>() : new[] { "--data-dir", options.DataDirectory };
        // A replay keeps nothing: it starts from the recorded progress and leaves the player's alone.
        DataDirectory = replay is null ? Cellbreaker.Engine.Platform.DataDirectory.Prepare(args, log) : null;
        Host = new Host(new HostOptions
        {
            Log = log,
            // A fixed run (screenshot, timing) repeats exactly unless a seed is asked for.
            Seed = replay is not null ? replay.Header.Seed : options.SeedGiven ? options.Seed : options.IsFixedRun ? 12345 : Environment.TickCount,
            DataDirectory = DataDirectory,
            Audio = _audio is null ? new SilentAudioBackend() : _audio,
        });
        if (DataDirectory is null && replay is null) Host.Notices.Show("The data folder could not be created; progress of this run will not be saved");
        // The log file belongs to the copy that owns the folder; a second copy logs to the console.
        if (DataDirectory is not null && !Host.Prefs.InUseByAnotherCopy)
            _logFile = Cellbreaker.Engine.Platform.LogFile.Attach(Host.Log, DataDirectory, includeEarlierLines: true);
        // A copy that waited for the folder writes the log there too once the owner has quit.
        else if (DataDirectory is { } folder)
            Host.Prefs.TookOverFolder += () => _logFile ??= Cellbreaker.Engine.Platform.LogFile.Attach(Host.Log, folder, includeEarlierLines: true);
        var userSettings = DataDirectory is null ? null : Cellbreaker.Engine.Platform.GameSettings.UserFilePath(DataDirectory);
        SettingsTexts = replay is not null ? replay.Header.Settings
            : Cellbreaker.Engine.Platform.GameSettings.ReadTexts(Cellbreaker.Engine.Platform.GameSettings.ShippedFilePath, userSettings);
        Settings = replay is not null ? Cellbreaker.Engine.Platform.GameSettings.FromTexts(Host.Log, SettingsTexts)
            : Cellbreaker.Engine.Platform.GameSettings.Load(Host.Log, Cellbreaker.Engine.Platform.GameSettings.ShippedFilePath, userSettings);
        if (_audio is not null) _audio.AttachLog(Host.Log);
        else if (wantSound) Host.Log.Log("Audio: no sound device, playing silently");

        // The window opens once the player's settings are read: its size, place and anti-aliasing are among them.
        Window = new WindowSettings(Host, options, Settings, replay is not null);
        var flags = RL.ConfigFlags.ResizableWindow;
        if (Window.Antialiasing) flags |= RL.ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        Raylib.InitWindow(Window.Width, Window.Height, Title);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(RL.KeyboardKey.Null);
        Raylib.SetTargetFPS(options.IsFixedRun || (replay is not null && options.ScreenshotPath is not null) ? 0 : 60);
        Window.Opened(options);

        // The run's calendar starts now (or on the day asked for) and runs with the frames, so a
        // recording of it sees the same day at the same frame when it is played back.
        ClockStart = DateTimeOffset.Now;
        if (options.Date is DateOnly day)
        {
            ClockStart = new Cellbreaker.Engine.Platform.DayShiftedClock(day).GetLocalNow();
            Host.Log.Log("Calendar: playing on " + day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        }

        var opener = new DesktopUrlOpener(Host.Log);
        Host.App.UrlOpener = opener.Open;

        // Ctrl+C or a polite kill ends the loop normally, so quit handlers run and progress is saved.
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM })
        {
            try
            {
                _signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, ctx =>
                {
                    ctx.Cancel = true;
                    _stopRequested = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system delivers both signals; the window's close button still quits properly.
            }
        }

        Input = new DesktopInput();
        Gamepad = new GamepadInput();
        if (replay is null) Input.Feed(Host.Input);
        Scene = new SceneRenderer(Host.Log) { RenderScale = options.RenderScale ?? Settings.RenderScale };
        Overlays.Add(new FpsOverlay(Scene, () => Window.ShowFrameCounter, options.ShowFps));
    }

    public StartupOptions Options => _options;

    /// <summary>The window as the player set it up: size, place, full screen, quality, the frame counter.</summary>
    public WindowSettings Window { get; }

    /// <summary>The recording this window plays back instead of reading its devices, or null.</summary>
    public Cellbreaker.Engine.Replay.ReplayFile? Replay { get; }

    /// <summary>Set by the start-up with <see cref="Replay"/>: feeds the recording into the host.</summary>
    public Cellbreaker.Engine.Replay.ReplayPlayer? Player { get; set; }

    /// <summary>Records the run (the --record file, or the data folder's kept replays); null when nothing is kept.</summary>
    public Cellbreaker.Engine.Replay.ReplayRecorder? Recorder { get; set; }

    /// <summary>A replay the player picked on the main menu: the window closes and it plays in a new one.</summary>
    public string? NextReplay { get; private set; }

    /// <summary>Escape leaves the replay (one picked on the main menu) and the game starts again.</summary>
    public bool LeaveReplayWithEscape { get; init; }

    public bool BackToGame { get; private set; }

    /// <summary>The settings files' texts as read at start (a recording keeps them).</summary>
    public IReadOnlyList<string> SettingsTexts { get; }

    /// <summary>The calendar at the start of the run.</summary>
    public DateTimeOffset ClockStart { get; }

    public Host Host { get; }
    /// <summary>Null when no folder could be made: the game then keeps progress in memory only.</summary>
    public string? DataDirectory { get; }

    public Cellbreaker.Engine.Platform.GameSettings Settings { get; }

    /// <summary>Set by the game's start-up: drawn over everything and given first look at the input.</summary>
    public AdOverlay? Ads { get; set; }

    /// <summary>What the host has to tell the player, drawn over everything, ads included.</summary>
    public NoticeOverlay? Notices { get; set; }
    public DesktopInput Input { get; }

    /// <summary>The first gamepad, fed into the host beside the keyboard and mouse.</summary>
    public GamepadInput Gamepad { get; }

    /// <summary>Runs after the devices are read and before each step (not while an ad covers the game): what it writes into the input wins.</summary>
    public Action? BeforeStep { get; set; }
    public SceneRenderer Scene { get; }

    /// <summary>Drawn after the 3D view, in order: the UI, the ad layer, counters.</summary>
    public List<IOverlayRenderer> Overlays { get; } = new();

    /// <summary>Loads the scene asked for on the command line, or the first one.</summary>
    public void LoadStartScene()
    {
        var scenes = Host.Scenes;
        if (scenes.sceneCountInBuildSettings == 0)
        {
            Host.Log.Log("No scenes are registered; the window stays empty");
            return;
        }
        var name = _options.Scene;
        if (name is not null && scenes.IndexOf(name) < 0)
        {
            Host.Log.Log($"Scene '{name}' is not registered; starting with '{scenes.NameOf(0)}'");
            name = null;
        }
        if (name is null) scenes.LoadScene(0);
        else scenes.LoadScene(name);
    }

    /// <summary>Runs until the window closes or the game quits; returns the process exit code.</summary>
    public int Run()
    {
        _focused = Raylib.IsWindowFocused();
        int frames = 0;
        int target = _options.FramesToRun;
        var clock = Stopwatch.StartNew();
        if (Player is not null) return RunReplay();
        while (true)
        {
            if (Raylib.WindowShouldClose() || _stopRequested) break;
            TrackFocus();
            Window.BeforeFrame(Input, Scene);
            if (Ads is not null && Ads.HandleInput(Host))
            {
                // A full-screen ad covers the game: it sees no presses until the ad closes.
                Input.Release(Host.Input);
                Gamepad.HoldBack(Host);
            }
            else
            {
                Input.Feed(Host.Input);
                Gamepad.Feed(Host);
                BeforeStep?.Invoke();
            }

            float dt = _options.IsFixedRun ? FixedStep : MathF.Min(Raylib.GetFrameTime(), MaxFrameTime);
            long t0 = Stopwatch.GetTimestamp();
            Host.Step(dt);
            long t1 = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
            Scene.Render(Host);
            long t2 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Overlays.Count; i++) Overlays[i].Draw(Host);
            Ads?.Draw(Host);
            Notices?.Draw(Host);
            Raylib.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            // Timing runs report where the frame goes, leaving out the warm-up (JIT, first uploads).
            if (frames > 60) { _stepTicks += t1 - t0; _drawTicks += t2 - t1; _presentTicks += t3 - t2; _timedFrames++; }
            frames++;

            if (Host.App.QuitRequested) break;
            if (ReplayKeeper.TakePlayRequest(Host) is { } next)
            {
                NextReplay = next;
                break;
            }
            if (_options.IsFixedRun && frames >= target)
            {
                if (_timedFrames > 0)
                    Host.Log.Log($"Frame after warm-up: step {Ms(_stepTicks)} ms, scene {Ms(_drawTicks)} ms, overlays and present {Ms(_presentTicks)} ms");
                Host.Log.Log($"Ran {frames} frames in {clock.Elapsed.TotalSeconds:0.00} s ({clock.Elapsed.TotalMilliseconds / frames:0.0} ms a frame)");
                if (_options.ScreenshotPath is { } path && !SaveScreenshot(path))
                {
                    FinishRecording();
                    Host.Quit();
                    return 1;
                }
                break;
            }
        }
        FinishRecording();
        Host.Quit();
        return 0;
    }

    /// <summary>Closes the recording with the state the run ends in (before quit handlers run).</summary>
    private void FinishRecording()
    {
        if (Recorder is not { } recorder) return;
        recorder.Finish();
        if (recorder.Problem is { } problem) Host.Log.Log("Replay: the recording stopped early: " + problem);
    }

    private ReplayWatch? _watch;

    /// <summary>
    /// The window plays the recording: the keys pause, step and change the speed (see
    /// <see cref="ReplayWatch"/>); the game sees only what was recorded. With --screenshot it
    /// renders the last frame (or --until-frame's) and exits.
    /// </summary>
    private int RunReplay()
    {
        var player = Player!;
        _watch = new ReplayWatch(_options.Speed);
        int until = _options.UntilFrame ?? int.MaxValue;
        bool reported = false;
        while (true)
        {
            if (Raylib.WindowShouldClose() || _stopRequested) break;
            if (LeaveReplayWithEscape && Raylib.IsKeyPressed(RL.KeyboardKey.Escape))
            {
                BackToGame = true;
                break;
            }
            Window.BeforeFrame(Input, Scene);
            int steps = _watch.StepsThisFrame();
            for (int i = 0; i < steps && !player.Done && player.Frame < until; i++) Host.Step(0f);
            FollowRecordedWindowSize();

            bool ended = player.Done || player.Frame >= until;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
            Scene.Render(Host);
            for (int i = 0; i < Overlays.Count; i++) Overlays[i].Draw(Host);
            Ads?.Draw(Host);
            Notices?.Draw(Host);
            // A screenshot shows the game as recorded, with nothing of the playback over it.
            if (_options.ScreenshotPath is null) _watch.Draw(player, ended);
            Raylib.EndDrawing();

            if (ended && !reported)
            {
                reported = true;
                ReportReplayEnd(player);
                if (_options.ScreenshotPath is { } path)
                {
                    bool saved = SaveScreenshot(path);
                    Host.Quit();
                    return !saved ? 1 : player.Mismatch is null ? 0 : 3;
                }
            }
            if (Host.App.QuitRequested) break;
        }
        if (!reported) Host.Log.Log($"Replay: left at frame {player.Frame} of {player.File.FrameCount}");
        Host.Quit();
        return player.Mismatch is null ? 0 : 3;
    }

    /// <summary>The one line that says how the playback ended.</summary>
    public static void ReportReplayEnd(Host host, Cellbreaker.Engine.Replay.ReplayPlayer player)
    {
        int coins = host.Prefs.GetInt(ProgressKeys.CashPref);
        if (player.Mismatch is not null) return; // the player said where and what already
        if (player.Finished)
            host.Log.Log($"Replay: ended at frame {player.Frame} in the recorded state ({coins} coins)" + (player.File.Complete ? "" : ", where the cut-off recording stops"));
        else host.Log.Log($"Replay: stopped as asked at frame {player.Frame} of {player.File.FrameCount} ({coins} coins)");
    }

    private void ReportReplayEnd(Cellbreaker.Engine.Replay.ReplayPlayer player) => ReportReplayEnd(Host, player);

    // The game lays its screen out for the recorded window size: the window follows it.
    private void FollowRecordedWindowSize()
    {
        var size = Host.Input.ScreenSize;
        int w = (int)size.X, h = (int)size.Y;
        if (w <= 0 || h <= 0 || _options.Fullscreen) return;
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
    }

    private string Ms(long ticks) => (ticks * 1000.0 / Stopwatch.Frequency / _timedFrames).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    private void TrackFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused == _focused) return;
        _focused = focused;
        if (!focused) Input.Release(Host.Input);
        Host.Audio.SetPaused(!focused);
        Host.Pause(!focused);
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Host.Log.Log($"Screenshot: cannot create the folder of {path} ({ex.GetType().Name})");
            return false;
        }
        // Read back after EndDrawing, when the 2D layer has reached the screen.
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        Host.Log.Log(ok ? $"Screenshot saved to {path}" : $"Screenshot: could not write {path}");
        return ok;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _signals) s.Dispose();
        for (int i = 0; i < Overlays.Count; i++) (Overlays[i] as IDisposable)?.Dispose();
        Notices?.Dispose();
        Scene.Dispose();
        _audio?.Dispose();
        Raylib.CloseWindow();
        _logFile?.Dispose();
    }
}
