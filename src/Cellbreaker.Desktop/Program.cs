namespace Cellbreaker.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = StartupOptions.Parse(args, out var error);
        if (options is null)
        {
            // One line: what was wrong, and where the rest is told.
            Cellbreaker.Engine.Core.LogSink.TryWriteError(error + " (--help lists the options)");
            return 2;
        }
        if (options.ShowHelp)
        {
            Cellbreaker.Engine.Core.LogSink.TryWriteOutput(StartupOptions.Usage);
            return 0;
        }
        if (options.ListScenes)
        {
            ListScenes();
            return 0;
        }
        // Checked before any window opens, so a mistyped name costs one line and not a game on the wrong screen.
        if (options.CheckScene(options.Scene is null ? Array.Empty<string>() : SceneNames()) is { } sceneError)
        {
            Cellbreaker.Engine.Core.LogSink.TryWriteError(sceneError);
            return 2;
        }
        // A replay picked on the main menu plays in a window of its own; leaving it (Escape) goes back to the game.
        string? replayPath = options.ReplayPath;
        bool fromMenu = false;
        while (true)
        {
            int code = Run(options, args, replayPath, fromMenu, out var next, out bool backToGame);
            if (next is not null) (replayPath, fromMenu) = (next, true);
            else if (backToGame) (replayPath, fromMenu) = (null, false);
            else return code;
        }
    }

    private static int Run(StartupOptions options, string[] args, string? replayPath, bool fromMenu, out string? nextReplay, out bool backToGame)
    {
        nextReplay = null;
        backToGame = false;
        Cellbreaker.Engine.Replay.ReplayFile? replay = null;
        if (replayPath is not null)
        {
            try { replay = Cellbreaker.Engine.Replay.ReplayFile.Load(replayPath); }
            catch (Cellbreaker.Engine.Replay.ReplayFormatException ex)
            {
                Cellbreaker.Engine.Core.LogSink.TryWriteError("Replay: " + ex.Message);
                return 2;
            }
            if (ReplayRun.Warning(replay) is { } warning) Cellbreaker.Engine.Core.LogSink.TryWriteOutput(warning);
            var recorded = StartupOptions.Parse(replay.Header.Options, out var recordedError);
            if (recorded is null)
            {
                Cellbreaker.Engine.Core.LogSink.TryWriteError($"Replay: {replayPath} cannot be played: its start options are not this game's ({recordedError})");
                return 2;
            }
            options = recorded.ForReplay(options, replayPath);
            if (options.Headless) return HeadlessReplay(replay, options);
        }
        if (!HasDisplay())
        {
            Cellbreaker.Engine.Core.LogSink.TryWriteError("Cellbreaker needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set (try xvfb-run -a -s \"-screen 0 1280x720x24\").");
            return 2;
        }

        LinuxMalloc.Tune();
        using var app = new DesktopApp(options, replay) { LeaveReplayWithEscape = fromMenu };
        // The run starts the same way whether it is recorded or played back (see ReplayRun).
        var header = replay?.Header ?? ReplayRun.Header(app.Host, app.Host.Options.Seed, options.Scene, options.Level,
            app.Window.Width, app.Window.Height, args, app.SettingsTexts, app.ClockStart);
        string? recordPath = replay is null ? options.RecordPath ?? ReplayKeeper.RecordingPath(app.Host, app.DataDirectory) : null;
        var (network, adCallbacks, _) = ReplayRun.Install(app.Host, header, replaying: replay is not null, betweenFrames: replay is not null || recordPath is not null);
        var ui = new UiRenderer(Path.Combine(AppContext.BaseDirectory, "content"))
        {
            RenderTextureLookup = rt => app.Scene.TryGetRenderTexture(rt, out var tex) ? tex : null,
        };
        app.Overlays.Insert(0, new DelegateOverlay(ui.Draw, ui));
        // The mini-map and its markers go over the floating bars of the world, under the rest of the UI.
        var markers = new MiniMapOverlay();
        app.Scene.DeferScreenPictures = true;
        ui.BetweenWorldAndScreen = host =>
        {
            app.Scene.DrawScreenPictures(host);
            markers.Draw(host);
        };
        // A full-screen movie covers the screen's own UI (the splash's title card waits under it).
        app.Overlays.Insert(1, new VideoOverlay(app.Scene));
        // The fight's ring lies in the 3D view; its damage arrows and shooter markers over the HUD.
        var cues = new FightCuesOverlay(app.Host);
        app.Scene.WorldLayer = cues.DrawWorld;
        app.Overlays.Insert(app.Overlays.IndexOf(app.Overlays.OfType<VideoOverlay>().First()), cues);
        // The sound captions over the HUD too, beside the fight's cues.
        app.Overlays.Insert(app.Overlays.IndexOf(cues) + 1, new CaptionOverlay(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf")));
        app.Ads = new AdOverlay();
        var adFont = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf");
        if (File.Exists(adFont)) app.Ads.SetFont(Raylib_cs.Raylib.LoadFontEx(adFont, 64, null!, 0));
        app.Notices = new NoticeOverlay(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf"));
        // Opening a level straight from the command line stands in for the menus' choice.
        ReplayRun.Begin(app.Host, header, network);
        if (replay is not null)
        {
            app.Player = new Cellbreaker.Engine.Replay.ReplayPlayer(replay, adCallbacks);
            app.Player.Attach(app.Host);
            app.Host.Log.Log($"Replay: playing {options.ReplayPath} ({replay.FrameCount} frames)");
        }
        else if (recordPath is not null)
        {
            try
            {
                app.Recorder = Cellbreaker.Engine.Replay.ReplayRecorder.Start(app.Host, header, recordPath, adCallbacks);
                app.Recorder.Watch(network);
                ReplayKeeper.Attach(app.Host, app.Recorder, recordPath, app.DataDirectory);
                if (options.RecordPath is not null) app.Host.Log.Log($"Replay: recording to {recordPath}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                app.Host.Log.Log($"Replay: cannot record to {recordPath} ({ex.Message}); playing without a recording");
                // Nothing pumps the held ad callbacks then: hand them to the network's threads again.
                app.Host.FrameTap = new Cellbreaker.Engine.Replay.AdCallbackPump(adCallbacks!);
            }
        }
        if (options.Autoplay && replay is null)
        {
            var pilot = new Cellbreaker.Game.Autoplay.AutoPlayer(app.Host, options.Seed);
            app.BeforeStep = pilot.Drive;
            // The pilot plays through the game's controls; an ad it asked for is closed as a
            // player would, with the close button once it shows.
            app.Ads.CloseWhenDone = true;
            app.Host.Log.Log("Autoplay: the level is played through the on-screen controls");
        }
        else if (options.AutoplayHuman && replay is null)
        {
            var pilot = new Cellbreaker.Game.Autoplay.HumanAutoPlayer(app.Host, options.Seed);
            app.BeforeStep = pilot.Drive;
            app.Host.Log.Log("Autoplay: the level is played as a person could, from what is on screen, taking no video");
        }
        if (options.Ad is { } format && replay is null)
        {
            // The preview asks the ads facade from outside the game's frames, where no recording looks.
            if (app.Recorder is not null) app.Host.Log.Log("Replay: the --ad preview's request is not in the recording; a replay of this run shows no such ad");
            bool done = false;
            float giveUpAt = app.Host.Time.unscaledTime + AdPreviewPatienceSeconds;
            app.BeforeStep += () =>
            {
                if (done) return;
                done = AskForAd(app.Host, format);
                if (done || app.Host.Time.unscaledTime < giveUpAt) return;
                // No fill, or ads off: stop asking rather than request a load every half second.
                done = true;
                app.Host.Log.Log($"Ad preview: no {format} ad could be shown within {AdPreviewPatienceSeconds:0} s");
            };
        }
        int exit = app.Run();
        nextReplay = app.NextReplay;
        backToGame = app.BackToGame;
        return exit;
    }

    private const float AdPreviewPatienceSeconds = 15f;

    /// <summary>--replay FILE --headless: plays the recording without a window and says how it ended.</summary>
    private static int HeadlessReplay(Cellbreaker.Engine.Replay.ReplayFile replay, StartupOptions options)
    {
        var log = new Cellbreaker.Engine.Core.LogSink(toConsole: true) { DebugEnabled = options.DebugLog };
        var (host, player, _) = ReplayRun.Open(replay, log);
        player.RunToEnd(host, options.UntilFrame ?? int.MaxValue);
        DesktopApp.ReportReplayEnd(host, player);
        host.Quit();
        return player.Mismatch is null ? 0 : 3;
    }

    /// <summary>The scene names a --scene can start, one a line; registering builds nothing, so no window is needed.</summary>
    private static void ListScenes()
    {
        foreach (var name in SceneNames()) Cellbreaker.Engine.Core.LogSink.TryWriteOutput(name);
    }

    /// <summary>The names --scene takes, in build order, from a host with no window and no data folder.</summary>
    private static List<string> SceneNames()
    {
        var host = new Cellbreaker.Engine.Core.Host(new Cellbreaker.Engine.Core.HostOptions { Log = new Cellbreaker.Engine.Core.LogSink(toConsole: false) });
        DesktopScenes.Register(host, new Cellbreaker.Engine.Platform.GameSettings());
        var names = new List<string>(host.Scenes.sceneCountInBuildSettings);
        for (int i = 0; i < host.Scenes.sceneCountInBuildSettings; i++) names.Add(host.Scenes.NameOf(i) ?? "");
        return names;
    }

    /// <summary>
    /// --ad: asks the facade for one format the way the game's placements do, as soon as that format
    /// is loaded, so a screenshot shows it as a player would see it. False while it cannot be asked yet.
    /// </summary>
    private static bool AskForAd(Cellbreaker.Engine.Core.Host host, string format)
    {
        if (Cellbreaker.Game.Ads.AdsState.Of(host).Ads is not { InitSucceded: true } ads) return false;
        switch (format)
        {
            case "banner": ads.ShowBanner(Cellbreaker.Engine.Platform.Ads.AdPosition.Top, ads.adaptiveSize); break;
            case "rect-banner": ads.ShowRectBanner(Cellbreaker.Engine.Platform.Ads.AdPosition.BottomRight, Cellbreaker.Engine.Platform.Ads.AdSize.MediumRectangle); break;
            case "interstitial":
                if (!ads.IsInterstitialAvailable()) return false;
                ads.ShowInterstitial();
                break;
            case "rewarded":
                if (!ads.IsRewardedVideoAvailable()) return false;
                ads.ShowRewardedVideo(null);
                break;
            case "rewarded-interstitial":
                // Through the offer panel and its countdown, as the menus ask for it.
                if (ads.rewardInter is null || !ads.rewardInter.IsAdAvailable()) return false;
                ads.ShowRewardedInterStitialHandler();
                break;
            case "app-open":
                if (ads.appOpen?.AdView is null) return false;
                ads.ShowAppOpen();
                break;
        }
        host.Log.Log($"Ad preview: asked for {format}");
        return true;
    }

    /// <summary>Opening a window with no display server crashes inside the native library, so ask first.</summary>
    private static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
