using System.Collections.Immutable;
using System.Globalization;

namespace Cellbreaker.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed class StartupOptions
{
    public const string Usage =
        "Usage: Cellbreaker [--scene NAME] [--level N] [--seed N] [--data-dir DIR] [--screenshot PATH] [--frames N]\n" +
        "                   [--width W] [--height H] [--fullscreen] [--msaa] [--fps] [--mute]\n" +
        "                   [--debug-log] [--autoplay | --autoplay-human] [--ad FORMAT] [--date YYYY-MM-DD] [--list-scenes] [--render-scale X]\n" +
        "                   [--record FILE] [--replay FILE [--headless] [--speed N] [--until-frame N]]\n" +
        "FORMAT: " + AdFormats;

    /// <summary>Ad formats --ad can show: the banner, the medium rectangle and each full-screen format.</summary>
    public const string AdFormats = "banner, rect-banner, interstitial, rewarded, rewarded-interstitial, app-open";

    // Larger windows than an 8K screen cost gigabytes and seconds a frame without showing more.
    public const int MaxWidth = 7680, MaxHeight = 4320;

    /// <summary>Scene to start in (null: the first registered scene).</summary>
    public string? Scene { get; private set; }

    /// <summary>City level asked for on the command line (null: whatever the menus choose).</summary>
    public int? Level { get; private set; }

    public int Seed { get; private set; }
    public bool SeedGiven { get; private set; }
    public string? DataDirectory { get; private set; }

    /// <summary>Save a PNG of the last frame here and exit.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Frames to run at a fixed 1/60 s before exiting (null: run until closed).</summary>
    public int? Frames { get; private set; }

    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>--width or --height was given: the run does not open at the window size kept from the last one.</summary>
    public bool SizeGiven { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool Msaa { get; private set; }
    public bool ShowFps { get; private set; }

    /// <summary>Share of the window's resolution the 3D view is drawn at, 0.25 to 1 (null: the settings' choice).</summary>
    public float? RenderScale { get; private set; }

    /// <summary>No sound device is opened (screenshot runs never open one).</summary>
    public bool Mute { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Per-frame, per-contact and per-hit lines reach the log too.</summary>
    public bool DebugLog { get; private set; }
    /// <summary>The autoplayer plays the city level with the player's controls (pressing Play too).</summary>
    public bool Autoplay { get; private set; }

    /// <summary>The autoplayer held to a person's limits plays the city level: it sees only the screen and takes no video.</summary>
    public bool AutoplayHuman { get; private set; }

    /// <summary>Developer option: ask the ads facade for this format once it can show it (one of <see cref="AdFormats"/>).</summary>
    public string? Ad { get; private set; }

    /// <summary>Developer option: the game's calendar shows this day (the time of day runs as usual).</summary>
    public DateOnly? Date { get; private set; }

    /// <summary>Print the registered scene names in build order and exit (no window is opened).</summary>
    public bool ListScenes { get; private set; }

    /// <summary>Record the run into this replay file (the data folder's replays/ keeps one of every run anyway).</summary>
    public string? RecordPath { get; private set; }

    /// <summary>Play this replay file instead of the devices.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>With --replay: play it back without a window (no display needed).</summary>
    public bool Headless { get; private set; }

    /// <summary>With --replay: frames played per drawn frame (0.25 to 64).</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>With --replay: stop after this frame (with --screenshot: the frame to render).</summary>
    public int? UntilFrame { get; private set; }

    /// <summary>Frames a screenshot run renders when --frames is not given.</summary>
    public int FramesToRun => Frames ?? (ScreenshotPath is not null ? 60 : 0);

    /// <summary>Runs at a fixed step and exits after <see cref="FramesToRun"/> frames.</summary>
    public bool IsFixedRun => ReplayPath is null && (ScreenshotPath is not null || Frames is not null);

    /// <summary>
    /// The options a replay runs with: the recorded run's own (window, render scale, scene) with
    /// what this command line asks of the playback. Nothing that feeds the game from outside is
    /// taken over: the autoplayer's and an ad preview's doings are in the recording already.
    /// </summary>
    public StartupOptions ForReplay(StartupOptions commandLine, string replayPath)
    {
        var o = (StartupOptions)MemberwiseClone();
        o.ReplayPath = replayPath;
        o.Headless = commandLine.Headless;
        o.Speed = commandLine.Speed;
        o.UntilFrame = commandLine.UntilFrame;
        o.ScreenshotPath = commandLine.ScreenshotPath;
        o.Mute = commandLine.Mute || o.Mute;
        o.ShowFps = commandLine.ShowFps;
        o.DebugLog = commandLine.DebugLog || o.DebugLog;
        o.Autoplay = false;
        o.Ad = null;
        o.Date = null;
        o.Frames = null;
        o.RecordPath = null;
        o.DataDirectory = null;
        return o;
    }

    /// <summary>Parses the arguments; a bad one gives a message in <paramref name="error"/> and null.</summary>
    public static StartupOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new StartupOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--scene": o.Scene = Value(args, ref i, a, ref error); break;
                case "--data-dir":
                    o.DataDirectory = Value(args, ref i, a, ref error);
                    // An empty folder would quietly become the player's own profile.
                    if (o.DataDirectory is not null && string.IsNullOrWhiteSpace(o.DataDirectory))
                        error = $"Option {a} needs a folder, not an empty text.";
                    break;
                case "--screenshot": o.ScreenshotPath = Value(args, ref i, a, ref error); break;
                case "--level": o.Level = Number(args, ref i, a, 1, Cellbreaker.Game.Levels.CityObjectives.LevelCount, ref error); break;
                case "--seed":
                    o.Seed = Number(args, ref i, a, int.MinValue, int.MaxValue, ref error) ?? 0;
                    o.SeedGiven = true;
                    break;
                case "--frames": o.Frames = Number(args, ref i, a, 1, 1_000_000, ref error); break;
                case "--width": o.Width = Number(args, ref i, a, 320, MaxWidth, ref error) ?? o.Width; o.SizeGiven = true; break;
                case "--height": o.Height = Number(args, ref i, a, 240, MaxHeight, ref error) ?? o.Height; o.SizeGiven = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--msaa": o.Msaa = true; break;
                case "--fps": o.ShowFps = true; break;
                case "--mute": o.Mute = true; break;
                case "--debug-log": o.DebugLog = true; break;
                case "--autoplay":
                    o.Autoplay = true;
                    if (o.AutoplayHuman) error = "Options --autoplay and --autoplay-human cannot be used together.";
                    break;
                case "--autoplay-human":
                    o.AutoplayHuman = true;
                    if (o.Autoplay) error = "Options --autoplay and --autoplay-human cannot be used together.";
                    break;
                case "--ad":
                    o.Ad = Value(args, ref i, a, ref error);
                    if (o.Ad is not null && Array.IndexOf(AdFormats.Split(", "), o.Ad) < 0)
                        error = $"Option --ad needs one of {AdFormats}, not '{o.Ad}'.";
                    break;
                case "--date":
                    var day = Value(args, ref i, a, ref error);
                    if (day is null) break;
                    if (DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) o.Date = date;
                    else error = $"Option --date needs a day as YYYY-MM-DD, not '{day}'.";
                    break;
                case "--list-scenes": o.ListScenes = true; break;
                case "--record": o.RecordPath = Value(args, ref i, a, ref error); break;
                case "--replay": o.ReplayPath = Value(args, ref i, a, ref error); break;
                case "--headless": o.Headless = true; break;
                case "--until-frame": o.UntilFrame = Number(args, ref i, a, 1, int.MaxValue, ref error); break;
                case "--speed":
                    var speedText = Value(args, ref i, a, ref error);
                    if (speedText is null) break;
                    if (float.TryParse(speedText, NumberStyles.Float, CultureInfo.InvariantCulture, out float speed) && speed >= 0.25f && speed <= 64f) o.Speed = speed;
                    else error = $"Option {a} needs a number from 0.25 to 64, not '{speedText}'.";
                    break;
                case "--render-scale":
                    var scaleText = Value(args, ref i, a, ref error);
                    if (scaleText is null) break;
                    if (float.TryParse(scaleText, NumberStyles.Float, CultureInfo.InvariantCulture, out float scale) && scale >= 0.25f && scale <= 1f) o.RenderScale = scale;
                    else error = $"Option {a} needs a number from 0.25 to 1, not '{scaleText}'.";
                    break;
                case "--help":
                case "-h": o.ShowHelp = true; break;
                default: error = $"Unknown option '{a}'."; break;
            }
            if (error is not null) return null;
        }
        if (o.Level is not null && (o.Scene is null || LevelScenes.IndexOf(o.Scene) < 0))
        {
            error = $"Option --level needs --scene {string.Join(" or --scene ", LevelScenes)}.";
            return null;
        }
        if (o.ReplayPath is null && (o.Headless || o.UntilFrame is not null || o.Speed != 1f))
        {
            error = "Options --headless, --speed and --until-frame go with --replay FILE.";
            return null;
        }
        if (o.ReplayPath is not null && o.RecordPath is not null)
        {
            error = "Option --record cannot go with --replay.";
            return null;
        }
        return o;
    }

    /// <summary>Scenes that play the level --level names: the city and the developer previews built on it.</summary>
    public static readonly ImmutableArray<string> LevelScenes = ["cityLevels", "PreviewLevelEnd", "PreviewGameOver", .. Cellbreaker.Game.Developer.ScreenPreview.LevelScenes];

    /// <summary>Null when --scene names a scene of the build (or is not given), else the line that says which names exist.</summary>
    public string? CheckScene(IReadOnlyList<string> sceneNames)
    {
        if (Scene is null) return null;
        for (int i = 0; i < sceneNames.Count; i++)
            if (string.Equals(sceneNames[i], Scene, StringComparison.Ordinal)) return null;
        return $"Unknown scene '{Scene}'; --scene takes one of: {string.Join(", ", sceneNames)}.";
    }

    private static string? Value(IReadOnlyList<string> args, ref int i, string name, ref string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"Option {name} needs a value.";
            return null;
        }
        return args[++i];
    }

    private static int? Number(IReadOnlyList<string> args, ref int i, string name, int min, int max, ref string? error)
    {
        var text = Value(args, ref i, name, ref error);
        if (text is null) return null;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
        {
            error = $"Option {name} needs a whole number from {min} to {max}, not '{text}'.";
            return null;
        }
        return v;
    }
}
