using System.Globalization;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// The settings panel, on the main menu and over the pause panel: the volumes, the mouse look and
/// its vertical sense, full screen, the render quality, the frame counter, the colour-safe markers,
/// the sound captions and the text size. Each control writes
/// the player's settings as it moves, and they take effect and are kept at once.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public Slider? musicVolume;
    public Slider? effectsVolume;
    /// <summary>The mouse look in halvings and doublings of the pad's own scale (0: as it is set).</summary>
    public Slider? mouseLook;

    public Text? musicValue;
    public Text? effectsValue;
    public Text? mouseLookValue;
    public Text? invertYValue;
    public Text? fullscreenValue;
    public Text? renderScaleValue;
    public Text? antialiasingValue;
    public Text? frameCounterValue;
    public Text? colourSafeValue;
    public Text? captionsValue;
    public Text? textSizeValue;
    /// <summary>Says when a quality choice waits for the next start or the command line holds it.</summary>
    public Text? note;

    public AudioClip? buttonSound;

    /// <summary>The keys of play, opened over the panel; the back key and CLOSE see to it first.</summary>
    public KeysPanel? keys;

    private PlayerSettings? _player;
    private bool _shownFullscreen, _shownCounter;

    // A control may move before the panel has ever been shown (the main menu's look slider).
    private PlayerSettings _settings => _player ??= PlayerSettings.Ensure(Host);

    public override void OnEnable() => Refresh();

    // F11, Alt+Enter and F3 change these while the panel is up.
    public override void Update()
    {
        if (_settings.Fullscreen != _shownFullscreen || _settings.FrameCounter != _shownCounter) Refresh();
    }

    /// <summary>Opens the panel (the pause panel's Settings).</summary>
    public void Open()
    {
        Click();
        gameObject.SetActive(true);
    }

    /// <summary>CLOSE and the back key: a key being awaited is let be first, then the keys' panel, then this one.</summary>
    public void Close()
    {
        var k = keys;
        if (k is not null && !k.IsDestroyed && k.gameObject.activeSelf)
        {
            if (!k.CancelWait()) k.Close();
            return;
        }
        Click();
        gameObject.SetActive(false);
    }

    public void MusicVolumeChanged()
    {
        if (!IsAlive(musicVolume)) return;
        _settings.MusicVolume = musicVolume!.value;
        Show(musicValue, Percent(_settings.MusicVolume));
    }

    public void EffectsVolumeChanged()
    {
        if (!IsAlive(effectsVolume)) return;
        _settings.EffectsVolume = effectsVolume!.value;
        Show(effectsValue, Percent(_settings.EffectsVolume));
    }

    public void MouseLookChanged()
    {
        if (!IsAlive(mouseLook)) return;
        _settings.MouseLook = FromSlider(mouseLook!.value);
        Show(mouseLookValue, Times(_settings.MouseLook));
    }

    public void ToggleInvertY()
    {
        Click();
        _settings.InvertY = !_settings.InvertY;
        Refresh();
    }

    public void ToggleFullscreen()
    {
        Click();
        _settings.Fullscreen = !_settings.Fullscreen;
        Refresh();
    }

    public void NextRenderScale()
    {
        Click();
        _settings.RenderScaleChoice = PlayerSettings.NextRenderScale(_settings.RenderScaleChoice ?? _settings.RenderScaleDefault);
        Refresh();
    }

    public void ToggleAntialiasing()
    {
        Click();
        _settings.AntialiasingChoice = !(_settings.AntialiasingChoice ?? false);
        Refresh();
    }

    public void ToggleFrameCounter()
    {
        Click();
        _settings.FrameCounter = !_settings.FrameCounter;
        Refresh();
    }

    public void ToggleColourSafe()
    {
        Click();
        _settings.ColourSafe = !_settings.ColourSafe;
        Refresh();
    }

    public void ToggleCaptions()
    {
        Click();
        _settings.Captions = !_settings.Captions;
        Refresh();
    }

    public void ToggleTextSize()
    {
        Click();
        _settings.LargeText = !_settings.LargeText;
        Refresh();
    }

    /// <summary>The slider's place for a mouse look scale: halvings and doublings, so 1 sits in the middle.</summary>
    public static float ToSlider(float scale) => MathF.Log2(Math.Clamp(scale, PlayerSettings.MinMouseLook, PlayerSettings.MaxMouseLook));

    public static float FromSlider(float value) => MathF.Pow(2f, value);

    /// <summary>Shows the settings as they are, moving no control's listener.</summary>
    public void Refresh()
    {
        var s = _settings;
        if (IsAlive(musicVolume)) musicVolume!.SetValueWithoutNotify(s.MusicVolume);
        if (IsAlive(effectsVolume)) effectsVolume!.SetValueWithoutNotify(s.EffectsVolume);
        if (IsAlive(mouseLook)) mouseLook!.SetValueWithoutNotify(ToSlider(s.MouseLook));
        Show(musicValue, Percent(s.MusicVolume));
        Show(effectsValue, Percent(s.EffectsVolume));
        Show(mouseLookValue, Times(s.MouseLook));
        Show(invertYValue, OnOff(s.InvertY));
        Show(fullscreenValue, OnOff(s.Fullscreen));
        Show(renderScaleValue, Percent(s.RenderScaleChoice ?? s.RenderScaleDefault));
        Show(antialiasingValue, s.AntialiasingChoice ?? false ? "4x MSAA" : "OFF");
        Show(frameCounterValue, OnOff(s.FrameCounter));
        Show(colourSafeValue, OnOff(s.ColourSafe));
        Show(captionsValue, OnOff(s.Captions));
        Show(textSizeValue, s.LargeText ? "LARGE" : "NORMAL");
        Show(note, Note(s));
        _shownFullscreen = s.Fullscreen;
        _shownCounter = s.FrameCounter;
    }

    private static string Note(PlayerSettings s)
    {
        if (s.RenderScaleOverride is float forced && forced != (s.RenderScaleChoice ?? s.RenderScaleDefault))
            return "This run keeps the render scale it was started with (" + Percent(forced) + ").";
        if (s.AntialiasingInUse != s.Antialiasing) return "Anti-aliasing changes when the game starts again.";
        return "";
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static string Times(float v) => v.ToString("0.00", CultureInfo.InvariantCulture) + "x";

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static void Show(Text? text, string value)
    {
        if (text is not null && !text.IsDestroyed && text.text != value) text.text = value;
    }

    private void Click()
    {
        if (buttonSound is not null) Host.Audio.Play(buttonSound, 1f, false);
    }
}
