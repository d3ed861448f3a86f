using System.Diagnostics;
using System.Runtime.InteropServices;
using Cellbreaker.Desktop;
using Cellbreaker.Game;
using Raylib = Raylib_cs.Raylib;

namespace Cellbreaker.Bench;

/// <summary>
/// The window's frame on a level in play (level 10 unless asked otherwise, everyone roused round
/// the player): first as the game runs it, then with the GPU waited for after each phase, so
/// the software rasteriser's work is charged to the phase that asked for it. Also: the load and
/// first frame of the level in this cold process, the bytes a frame allocates over all threads, the
/// frame at both render scales in turn, and the floor - the same draws and triangles through bare
/// Raylib calls, frame about with the game's. Needs a display.
/// </summary>
public static class WindowBench
{
    private const int Warmup = SettledBrawl.WarmupFrames;
    private const int Frames = 600;
    private const int SyncedFrames = 300;
    private const int ScaleBlocks = 6;
    private const int ScaleBlockFrames = 60;
    private const int ScaleSettle = 5;
    private const int FloorFrames = 300;
    private static readonly float[] Scales = { 0.75f, 1f };

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    public static int Run(Action<string, double, string> report, string[] gameArgs)
    {
        if (!OperatingSystem.IsLinux() || (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))))
        {
            Console.Error.WriteLine("The window bench needs a display (try xvfb-run -a -s \"-screen 0 1280x720x24\").");
            return 2;
        }
        var dataDir = Path.Combine(Path.GetTempPath(), "cellbreaker-window-bench-" + Environment.ProcessId);
        var args = new List<string> { "--scene", GameScenes.CityLevels, "--level", BusiestBench.Level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", "1", "--mute", "--data-dir", dataDir };
        args.AddRange(gameArgs);
        var options = StartupOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        try
        {
            return Measure(options, report);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Measure(StartupOptions options, Action<string, double, string> report)
    {
        LinuxMalloc.Tune();
        using var app = new DesktopApp(options);
        app.Host.Log.ToConsole = false;
        // The same layers, in the same order, as the game's own start-up puts in.
        var network = DesktopScenes.Register(app.Host, app.Settings);
        var ui = new UiRenderer(Path.Combine(AppContext.BaseDirectory, "content"))
        {
            RenderTextureLookup = rt => app.Scene.TryGetRenderTexture(rt, out var tex) ? tex : null,
        };
        app.Overlays.Insert(0, new DelegateOverlay(ui.Draw, ui));
        app.Overlays.Insert(0, new MiniMapOverlay());
        app.Overlays.Insert(1, new VideoOverlay(app.Scene));
        app.Ads = new AdOverlay();
        if (options.Level is int level) MenuState.Of(app.Host).LevelSelect = level;
        // A player back for level 10 has had the controls guide long ago: its dimmed overlay is not play.
        app.Host.Prefs.SetInt(ProgressKeys.MainMenuFTUComplet, 1);
        long loadStart = Stopwatch.GetTimestamp();
        app.LoadStartScene();
        GameBootstrap.EnsureAdsFacade(app.Host, network);

        var host = app.Host;
        double load = Ms(Stopwatch.GetTimestamp() - loadStart);
        var firstPhases = new long[6];
        Frame(app, firstPhases);
        double firstFrame = Ms(Stopwatch.GetTimestamp() - loadStart);
        // Where the first frame's time goes, GPU waited for after each phase as below.
        string[] firstNames = { "step", "scene", "map", "ui", "present" };
        var firstSplit = new double[5];
        for (int k = 0; k < 5; k++) firstSplit[k] = Ms(firstPhases[k + 1] - firstPhases[k]);
        var setup = host.Find("GameManager")?.GetComponent<GameSetup>();
        if (setup is null)
        {
            Console.Error.WriteLine("The level has no GameManager to press play on.");
            return 1;
        }
        setup.btn_Play();
        int enemies = SettledBrawl.Rouse(host);

        for (int i = 0; i < Warmup; i++) Frame(app, null);
        var plain = new double[Frames];
        var clock = Stopwatch.StartNew();
        long allocBefore = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame(app, null);
            plain[i] = Ms(Stopwatch.GetTimestamp() - t0);
        }
        double allocPerFrame = (double)(GC.GetTotalAllocatedBytes(true) - allocBefore) / Frames;
        double seconds = clock.Elapsed.TotalSeconds;
        int drawCalls = app.Scene.DrawCalls, triangles = app.Scene.Triangles;
        float scale = app.Scene.RenderScale;

        var phases = new double[SyncedFrames, 5];
        var split = new long[6];
        for (int i = 0; i < SyncedFrames; i++)
        {
            Frame(app, split);
            for (int k = 0; k < 5; k++) phases[i, k] = Ms(split[k + 1] - split[k]);
        }

        if (options.ScreenshotPath is { } shot)
        {
            // After EndDrawing, when the 2D layer has reached the screen.
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, shot);
            Raylib.UnloadImage(image);
        }

        // Both render scales, block about, so a change in the machine's load falls on both alike.
        var atScale = new List<double>[Scales.Length];
        for (int k = 0; k < Scales.Length; k++) atScale[k] = new List<double>();
        for (int b = 0; b < ScaleBlocks; b++)
        {
            for (int k = 0; k < Scales.Length; k++)
            {
                app.Scene.RenderScale = Scales[k];
                for (int i = 0; i < ScaleSettle; i++) Frame(app, null);
                for (int i = 0; i < ScaleBlockFrames; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    Frame(app, null);
                    atScale[k].Add(Ms(Stopwatch.GetTimestamp() - t0));
                }
            }
        }
        app.Scene.RenderScale = scale;
        for (int i = 0; i < ScaleSettle; i++) Frame(app, null);

        // The floor, frame about with the game's, each floor frame drawing what the game's last one drew.
        var game = new double[FloorFrames];
        var floor = new double[FloorFrames];
        using (var bare = new WindowFloor())
        {

            for (int i = 0; i < FloorFrames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Frame(app, null);
                game[i] = Ms(Stopwatch.GetTimestamp() - t0);
                int draws = app.Scene.DrawCalls, tris = app.Scene.Triangles;
                t0 = Stopwatch.GetTimestamp();
                bare.Frame(draws, tris, scale);
                floor[i] = Ms(Stopwatch.GetTimestamp() - t0);
            }
        }


        Array.Sort(plain);
        double median = plain[Frames / 2];
        report("window.frame.ms", median, "ms");
        report("window.frame.p99_ms", plain[(int)(Frames * 0.99)], "ms");
        report("window.fps", Frames / seconds, "fps");
        string[] names = { "step", "scene", "map", "ui", "present" };
        double total = 0;
        var medians = new double[5];
        for (int k = 0; k < 5; k++)
        {
            var column = new double[SyncedFrames];
            for (int i = 0; i < SyncedFrames; i++) column[i] = phases[i, k];
            Array.Sort(column);
            medians[k] = column[SyncedFrames / 2];
            total += medians[k];
        }
        for (int k = 0; k < 5; k++)
        {
            report($"window.{names[k]}.ms", medians[k], "ms");
            report($"window.{names[k]}.share", total > 0 ? medians[k] / total * 100.0 : 0, "%");
        }
        report("window.alloc_bytes", allocPerFrame, "bytes");
        report("window.load.ms", load, "ms");
        report("window.first_frame.ms", firstFrame, "ms");
        for (int k = 0; k < 5; k++) report($"window.first_frame.{firstNames[k]}.ms", firstSplit[k], "ms");
        report("window.draw_calls", drawCalls, "calls");
        report("window.triangles", triangles, "triangles");
        report("window.render_scale", scale, "x");
        for (int k = 0; k < Scales.Length; k++)
        {
            var times = atScale[k].ToArray();
            Array.Sort(times);
            string tag = ((int)MathF.Round(Scales[k] * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            report($"window.scale{tag}.frame.ms", times[times.Length / 2], "ms");
        }
        Array.Sort(game);
        Array.Sort(floor);
        double gameMedian = game[FloorFrames / 2], floorMedian = floor[FloorFrames / 2];
        report("window.floor.ms", floorMedian, "ms");
        report("window.beside_floor.frame.ms", gameMedian, "ms");
        report("ratio.window_over_floor", floorMedian > 0 ? gameMedian / floorMedian : 0, "x");
        report("window.enemies", enemies, "count");
        report("window.width", Raylib.GetScreenWidth(), "px");
        return 0;
    }

    /// <summary>One frame as the window runs it; with <paramref name="split"/>, the GPU is waited for after each phase and the times noted.</summary>
    private static void Frame(DesktopApp app, long[]? split)
    {
        var host = app.Host;
        app.Input.Feed(host.Input);
        if (split is not null) split[0] = Stopwatch.GetTimestamp();
        host.Step(1f / 60f);
        if (split is not null) split[1] = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        app.Scene.Render(host);
        Sync(split, 2);
        // The mini-map's markers are the first overlay; the UI and the rest follow.
        var overlays = app.Overlays;
        if (overlays.Count > 0) overlays[0].Draw(host);
        Sync(split, 3);
        for (int i = 1; i < overlays.Count; i++) overlays[i].Draw(host);
        app.Ads?.Draw(host);
        Sync(split, 4);
        Raylib.EndDrawing();
        if (split is not null) split[5] = Stopwatch.GetTimestamp();
    }

    private static void Sync(long[]? split, int slot)
    {
        if (split is null) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glFinish();
        split[slot] = Stopwatch.GetTimestamp();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
