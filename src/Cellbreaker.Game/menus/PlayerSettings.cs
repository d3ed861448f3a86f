using System.Collections.Immutable;
using System.Globalization;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// The player's own settings of one game, kept in the preferences beside the progress: the music
/// and effects volumes, the mouse look and its vertical sense, full screen and the window's place,
/// the render quality and the frame counter. A value takes effect as it is set and is stored at
/// once; a stored value that cannot be one of these is logged in one line and the default used.
/// The window reads the display ones (full screen, its place, quality, counter) and keeps them.
/// </summary>
public sealed class PlayerSettings
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MouseLookKey = "MouseLook";
    public const string InvertYKey = "InvertY";
    public const string FullscreenKey = "Fullscreen";
    public const string WindowXKey = "WindowX", WindowYKey = "WindowY", WindowWidthKey = "WindowWidth", WindowHeightKey = "WindowHeight";
    public const string RenderScaleKey = "RenderScale";
    public const string AntialiasingKey = "Antialiasing";
    public const string FrameCounterKey = "FrameCounter";
    public const string ColourSafeKey = "ColourSafe";
    public const string CaptionsKey = "Captions";
    public const string LargeTextKey = "LargeText";

    /// <summary>How much larger the texts grow with the large text size (as far as their boxes hold them).</summary>
    public const float LargeTextScale = 1.25f;

    /// <summary>An action's key is kept as "Key." + the action's name ("Key.Jump"), holding the key's number.</summary>
    public const string KeyPrefix = "Key.";

    public static string KeyOf(BoundAction action) => KeyPrefix + action;

    /// <summary>The mouse look scale runs from a quarter to four times the pad's own.</summary>
    public const float MinMouseLook = 0.25f, MaxMouseLook = 4f;

    /// <summary>Render scales the settings offer, lowest first.</summary>
    public static readonly ImmutableArray<float> RenderScales = [0.5f, 0.75f, 1f];

    // The window's size as the command line bounds it; a place a little off any screen is still found.
    public const int MinWindowWidth = 320, MinWindowHeight = 240, MaxWindowWidth = 7680, MaxWindowHeight = 4320;
    public const int MaxWindowCoordinate = 100_000;

    public static PlayerSettings Of(Host host) => host.State<PlayerSettings>();

    /// <summary>The host's settings, read from its preferences the first time and put into effect.</summary>
    public static PlayerSettings Ensure(Host host)
    {
        var settings = Of(host);
        if (settings._host is null) settings.Load(host);
        return settings;
    }

    private Host? _host;
    private float _music = 1f, _effects = 1f, _look = 1f;
    private bool _invertY, _fullscreen, _frameCounter, _colourSafe, _captions, _largeText;
    private float? _renderScale;
    private bool? _antialiasing;

    public bool Loaded => _host is not null;

    /// <summary>The window's saved place and size, or null when none is kept (or it was bad).</summary>
    public (int X, int Y, int Width, int Height)? Window { get; private set; }

    /// <summary>The game's render scale before the player's choice (the build's settings file); set by the window.</summary>
    public float RenderScaleDefault { get; set; } = 1f;

    /// <summary>The command line's render scale, which holds for the run whatever is chosen; set by the window.</summary>
    public float? RenderScaleOverride { get; set; }

    /// <summary>The command line asked for anti-aliasing (--msaa) for this run; set by the window.</summary>
    public bool AntialiasingOverride { get; set; }

    /// <summary>Whether the window runs with anti-aliasing now; it changes only when the game starts again. Set by the window.</summary>
    public bool AntialiasingInUse { get; set; }

    private void Load(Host host)
    {
        _host = host;
        var prefs = host.Prefs;
        _music = ReadFloat(prefs, MusicVolumeKey, 0f, 1f, 1f, "a volume from 0 to 1");
        _effects = ReadFloat(prefs, EffectsVolumeKey, 0f, 1f, 1f, "a volume from 0 to 1");
        _look = ReadFloat(prefs, MouseLookKey, MinMouseLook, MaxMouseLook, 1f, $"a mouse look scale from {MinMouseLook:0.##} to {MaxMouseLook:0.##}");
        _invertY = ReadBool(prefs, InvertYKey);
        _fullscreen = ReadBool(prefs, FullscreenKey);
        _frameCounter = ReadBool(prefs, FrameCounterKey);
        _colourSafe = ReadBool(prefs, ColourSafeKey);
        _captions = ReadBool(prefs, CaptionsKey);
        _largeText = ReadBool(prefs, LargeTextKey);
        if (prefs.HasKey(RenderScaleKey))
        {
            float scale = ReadFloat(prefs, RenderScaleKey, RenderScales[0], 1f, float.NaN, $"a render scale from {RenderScales[0]:0.##} to 1");
            _renderScale = float.IsNaN(scale) ? null : scale;
        }
        if (prefs.HasKey(AntialiasingKey))
        {
            int aa = prefs.GetInt(AntialiasingKey, int.MinValue);
            if (aa is 0 or 1) _antialiasing = aa == 1;
            else Bad(AntialiasingKey, prefs, "0 (off) or 1 (on)", "the game's choice");
        }
        Window = ReadWindow(prefs);
        ReadKeys(prefs);
        Apply();
    }

    /// <summary>Puts the volumes and the look into the host's mix and input.</summary>
    private void Apply()
    {
        var host = _host!;
        host.Mix.MusicVolume = _music;
        host.Mix.EffectsVolume = _effects;
        host.Input.LookScale = _look;
        host.Input.InvertLookY = _invertY;
        EventSystem.For(host).TextScale = _largeText ? LargeTextScale : 1f;
        host.Mix.Listener = SoundCaptions.Of(host);
    }

    private Host Host => _host ?? throw new InvalidOperationException("The player's settings are read with PlayerSettings.Ensure first.");

    public float MusicVolume
    {
        get => _music;
        set
        {
            _music = Clamp(value, 0f, 1f, _music);
            Host.Mix.MusicVolume = _music;
            Host.Prefs.SetFloat(MusicVolumeKey, _music);
        }
    }

    public float EffectsVolume
    {
        get => _effects;
        set
        {
            _effects = Clamp(value, 0f, 1f, _effects);
            Host.Mix.EffectsVolume = _effects;
            Host.Prefs.SetFloat(EffectsVolumeKey, _effects);
        }
    }

    /// <summary>The mouse look against the look pad's own scale (1: a quarter degree a pixel).</summary>
    public float MouseLook
    {
        get => _look;
        set
        {
            _look = Clamp(value, MinMouseLook, MaxMouseLook, _look);
            Host.Input.LookScale = _look;
            Host.Prefs.SetFloat(MouseLookKey, _look);
        }
    }

    public bool InvertY
    {
        get => _invertY;
        set
        {
            _invertY = value;
            Host.Input.InvertLookY = value;
            Host.Prefs.SetInt(InvertYKey, value ? 1 : 0);
        }
    }

    /// <summary>The window fills the screen; the window follows a change (F11, Alt+Enter, the settings).</summary>
    public bool Fullscreen
    {
        get => _fullscreen;
        set
        {
            _fullscreen = value;
            Host.Prefs.SetInt(FullscreenKey, value ? 1 : 0);
        }
    }

    /// <summary>The frame counter is shown (F3, the settings).</summary>
    public bool FrameCounter
    {
        get => _frameCounter;
        set
        {
            _frameCounter = value;
            Host.Prefs.SetInt(FrameCounterKey, value ? 1 : 0);
        }
    }

    /// <summary>The fight's markers in colours told apart with any colour vision (their shapes differ either way).</summary>
    public bool ColourSafe
    {
        get => _colourSafe;
        set
        {
            _colourSafe = value;
            Host.Prefs.SetInt(ColourSafeKey, value ? 1 : 0);
        }
    }

    /// <summary>Short captions for the sounds of play, near the foot of the screen (off until the player turns them on).</summary>
    public bool Captions
    {
        get => _captions;
        set
        {
            _captions = value;
            Host.Prefs.SetInt(CaptionsKey, value ? 1 : 0);
        }
    }

    /// <summary>The HUD's and menus' texts drawn larger, as far as their boxes hold them.</summary>
    public bool LargeText
    {
        get => _largeText;
        set
        {
            _largeText = value;
            EventSystem.For(Host).TextScale = value ? LargeTextScale : 1f;
            Host.Prefs.SetInt(LargeTextKey, value ? 1 : 0);
        }
    }

    /// <summary>The render scale the player chose, or null while he has chosen none.</summary>
    public float? RenderScaleChoice
    {
        get => _renderScale;
        set
        {
            if (value is float v && float.IsFinite(v))
            {
                _renderScale = Math.Clamp(v, RenderScales[0], 1f);
                Host.Prefs.SetFloat(RenderScaleKey, _renderScale.Value);
            }
            else
            {
                _renderScale = null;
                Host.Prefs.DeleteKey(RenderScaleKey);
            }
        }
    }

    /// <summary>The render scale the 3D view is drawn at: the command line's, else the player's choice, else the game's.</summary>
    public float RenderScale => RenderScaleOverride ?? _renderScale ?? RenderScaleDefault;

    /// <summary>The anti-aliasing the player chose, or null while he has chosen none (the game's default: off).</summary>
    public bool? AntialiasingChoice
    {
        get => _antialiasing;
        set
        {
            _antialiasing = value;
            if (value is bool on) Host.Prefs.SetInt(AntialiasingKey, on ? 1 : 0);
            else Host.Prefs.DeleteKey(AntialiasingKey);
        }
    }

    /// <summary>Anti-aliasing the next start opens the window with (the command line's --msaa turns it on for its run).</summary>
    public bool Antialiasing => AntialiasingOverride || (_antialiasing ?? false);

    /// <summary>The render scale that follows <paramref name="current"/> among <see cref="RenderScales"/>, from the highest back to the lowest.</summary>
    public static float NextRenderScale(float current)
    {
        foreach (var s in RenderScales)
            if (s > current + 0.001f) return s;
        return RenderScales[0];
    }

    /// <summary>Keeps the window's place and size for the next start (the window calls it as they change, windowed only).</summary>
    public void SaveWindow(int x, int y, int width, int height)
    {
        if (width < MinWindowWidth || height < MinWindowHeight || width > MaxWindowWidth || height > MaxWindowHeight) return;
        if (Math.Abs(x) > MaxWindowCoordinate || Math.Abs(y) > MaxWindowCoordinate) return;
        if (Window is { } w && w == (x, y, width, height)) return;
        Window = (x, y, width, height);
        var prefs = Host.Prefs;
        prefs.SetInt(WindowXKey, x);
        prefs.SetInt(WindowYKey, y);
        prefs.SetInt(WindowWidthKey, width);
        prefs.SetInt(WindowHeightKey, height);
    }

    // --- keys ---

    /// <summary>
    /// Puts an action on a key and keeps it; refused (false) for a key that cannot be taken or that
    /// another action has (<paramref name="holder"/>).
    /// </summary>
    public bool BindKey(BoundAction action, KeyCode key, out BoundAction? holder)
    {
        var keys = Host.Input.Bindings;
        if (!keys.TryBind(action, key, out holder)) return false;
        Host.Prefs.SetInt(KeyOf(action), (int)key);
        return true;
    }

    /// <summary>Every action back on its own key; the kept keys are forgotten.</summary>
    public void ResetKeys()
    {
        Host.Input.Bindings.Reset();
        for (int i = 0; i < KeyBindings.Count; i++) Host.Prefs.DeleteKey(KeyOf((BoundAction)i));
    }

    private void ReadKeys(PreferenceStore prefs)
    {
        var keys = _host!.Input.Bindings;
        var wanted = KeyBindings.Defaults.ToArray();
        bool any = false;
        for (int i = 0; i < wanted.Length; i++)
        {
            var action = (BoundAction)i;
            string name = KeyOf(action);
            if (!prefs.HasKey(name)) continue;
            int stored = prefs.GetInt(name, int.MinValue);
            if (stored < 0 || stored >= (int)KeyCode.Count || !KeyBindings.CanTake((KeyCode)stored))
            {
                Bad(name, prefs, "a key an action can take", KeyNames.Of(wanted[i]));
                continue;
            }
            wanted[i] = (KeyCode)stored;
            any = true;
        }
        if (!any) return;
        // Two actions on one key: the later goes back to its own key.
        for (int i = 0; i < wanted.Length; i++)
            for (int j = 0; j < i; j++)
            {
                if (wanted[j] != wanted[i]) continue;
                _host.Log.Log($"Settings: the stored \"{KeyOf((BoundAction)i)}\" ({KeyNames.Of(wanted[i])}) is {(BoundAction)j}'s key too; using {KeyNames.Of(KeyBindings.Defaults[i])}.");
                wanted[i] = KeyBindings.Defaults[i];
                break;
            }
        if (!keys.TrySetAll(wanted))
        {
            _host.Log.Log("Settings: the stored keys still share keys; every action is on its own key again.");
            keys.Reset();
        }
    }

    // --- reading what is stored ---

    private static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    private float ReadFloat(PreferenceStore prefs, string key, float min, float max, float fallback, string what)
    {
        if (!prefs.HasKey(key)) return fallback;
        float v = prefs.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        Bad(key, prefs, what, float.IsNaN(fallback) ? "the game's choice" : fallback.ToString("0.##", CultureInfo.InvariantCulture));
        return fallback;
    }

    private bool ReadBool(PreferenceStore prefs, string key)
    {
        if (!prefs.HasKey(key)) return false;
        int v = prefs.GetInt(key, int.MinValue);
        if (v is 0 or 1) return v == 1;
        Bad(key, prefs, "0 (off) or 1 (on)", "off");
        return false;
    }

    private (int, int, int, int)? ReadWindow(PreferenceStore prefs)
    {
        string[] keys = [WindowXKey, WindowYKey, WindowWidthKey, WindowHeightKey];
        int present = 0;
        foreach (var k in keys) if (prefs.HasKey(k)) present++;
        if (present == 0) return null;
        int x = prefs.GetInt(WindowXKey, int.MinValue), y = prefs.GetInt(WindowYKey, int.MinValue);
        int w = prefs.GetInt(WindowWidthKey, int.MinValue), h = prefs.GetInt(WindowHeightKey, int.MinValue);
        bool ok = present == keys.Length
            && Math.Abs((long)x) <= MaxWindowCoordinate && Math.Abs((long)y) <= MaxWindowCoordinate
            && w >= MinWindowWidth && w <= MaxWindowWidth && h >= MinWindowHeight && h <= MaxWindowHeight;
        if (ok) return (x, y, w, h);
        _host!.Log.Log($"Settings: the stored window place and size ({Shown(prefs, WindowXKey)}, {Shown(prefs, WindowYKey)}, {Shown(prefs, WindowWidthKey)} x {Shown(prefs, WindowHeightKey)}) cannot be a window's; using the default window.");
        return null;
    }

    private void Bad(string key, PreferenceStore prefs, string what, string used)
        => _host!.Log.Log($"Settings: the stored \"{key}\" ({Shown(prefs, key)}) is not {what}; using {used}.");

    /// <summary>A stored value as it reads in a log line, whatever its kind.</summary>
    private static string Shown(PreferenceStore prefs, string key)
    {
        if (!prefs.HasKey(key)) return "missing";
        foreach (var kv in prefs.Entries())
        {
            if (kv.Key != key) continue;
            return kv.Value switch
            {
                float f => f.ToString("R", CultureInfo.InvariantCulture),
                int i => i.ToString(CultureInfo.InvariantCulture),
                string s => "\"" + (s.Length > 40 ? s[..40] + "..." : s) + "\"",
                var o => o.ToString() ?? "",
            };
        }
        return "missing";
    }
}
