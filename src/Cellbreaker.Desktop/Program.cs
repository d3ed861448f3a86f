namespace Cellbreaker.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = StartupOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(StartupOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(StartupOptions.Usage);
            return 0;
        }
        if (!HasDisplay())
        {
            Console.Error.WriteLine("Cellbreaker needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set (try xvfb-run -a -s \"-screen 0 1280x720x24\").");
            return 2;
        }

        LinuxMalloc.Tune();
        using var app = new DesktopApp(options);
        var network = DesktopScenes.Register(app.Host, app.Settings);
        var ui = new UiRenderer(Path.Combine(AppContext.BaseDirectory, "content"))
        {
            RenderTextureLookup = rt => app.Scene.TryGetRenderTexture(rt, out var tex) ? tex : null,
        };
        app.Overlays.Insert(0, new DelegateOverlay(ui.Draw, ui));
        // Map markers sit on the mini-map picture, under the rest of the UI.
        app.Overlays.Insert(0, new MiniMapOverlay());
        app.Overlays.Insert(1, new VideoOverlay(app.Scene));
        app.Ads = new AdOverlay();
        var adFont = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf");
        if (File.Exists(adFont)) app.Ads.SetFont(Raylib_cs.Raylib.LoadFontEx(adFont, 64, null!, 0));
        app.Notices = new NoticeOverlay(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf"));
        // Opening a level straight from the command line stands in for the menus' choice.
        if (options.Level is int level) Cellbreaker.Game.LevelSelection.LevelSelect = level;
        app.LoadStartScene();
        if (options.Autoplay)
        {
            var pilot = new Cellbreaker.Game.AutoPlayer(app.Host, options.Seed);
            app.BeforeStep = pilot.Drive;
            app.Host.Log.Log("Autoplay: the level is played through the on-screen controls");
        }
        if (app.Host.Scenes.activeScene.buildIndex != 0) Cellbreaker.Game.GameBootstrap.EnsureAdsFacade(app.Host, network);
        return app.Run();
    }

    /// <summary>Opening a window with no display server crashes inside the native library, so ask first.</summary>
    private static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
