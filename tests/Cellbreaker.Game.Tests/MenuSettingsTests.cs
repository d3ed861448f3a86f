/*
 * Follows a setting from the panel's controls through PlayerSettings into the preferences, the
 * sound mix and the input, and back again in a second host. Menu tests use a MenuFixture, with a
 * folder on disk where a restart is played through; the validation and render scale tests use a
 * bare host and call PlayerSettings.Ensure, which reads the preferences, so stored values have to
 * be written before it. Level tests reach the panel the way a player does, through the back key
 * and the pause dialogue's settings button, and they step the host by hand after each action.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// The settings panel: what the player sets is in effect at once and is still there after the game
/// starts again; a stored value that cannot be a setting costs one log line and the default; in a
/// level it opens over the pause, and the back key closes it before the pause.
/// </summary>
public sealed class MenuSettingsTests : IDisposable
{
    /// <summary>
    /// One folder for each test case, made in the constructor and removed in Dispose. Both fixtures
    /// of the restart test share it, which is how the second one finds what the first one saved.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cellbreaker-tests", "settings-" + Guid.NewGuid().ToString("N"));

    public MenuSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Leaves the main menu running with the settings open. The frame after ShowSettings lets the
    /// panel come up before its controls are used.
    /// </summary>
    private static SettingsPanel OpenOnMainMenu(MenuFixture f)
    {
        f.Start(MenuScenes.MainMenu);
        f.Component<MainMenu>().ShowSettings();
        f.Frame();
        return f.Component<SettingsPanel>();
    }

    /// <summary>
    /// Searches the whole tree below the panel and fails with the control's name, which says more
    /// than a null reference would.
    /// </summary>
    private static Button Control(SettingsPanel panel, string name)
        => panel.transform.FindDeep(name)?.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException(name + " is not on the settings panel");

    [Fact]
    public void What_the_panel_sets_acts_at_once_and_is_kept_across_a_restart()
    {
        var first = new MenuFixture(_dir);
        var panel = OpenOnMainMenu(first);
        // Assigning a slider's value takes the same path as dragging it: the change reaches
        // PlayerSettings at once, with no apply step. The mouse look slider is not the scale
        // itself, as its 1 stands for a scale of 2.
        panel.musicVolume!.value = 0.3f;
        panel.effectsVolume!.value = 0.6f;
        panel.mouseLook!.value = 1f;
        first.Press(Control(panel, "InvertY"));
        first.Press(Control(panel, "Fullscreen"));
        first.Press(Control(panel, "RenderScale"));
        first.Press(Control(panel, "Antialiasing"));
        first.Press(Control(panel, "FrameCounter"));
        first.Press(Control(panel, "ColourSafe"));
        first.Press(Control(panel, "Captions"));
        first.Press(Control(panel, "TextSize"));
        // The window's place and size have no control on the panel, so they are saved directly;
        // they must survive the restart along with the rest.
        PlayerSettings.Of(first.Host).SaveWindow(40, 60, 1600, 900);

        // In effect before the panel closes.
        Assert.Equal(0.3f, first.Host.Mix.MusicVolume, 4);
        Assert.Equal(0.6f, first.Host.Mix.EffectsVolume, 4);
        Assert.Equal(2f, first.Host.Input.LookScale, 4);
        Assert.True(first.Host.Input.InvertLookY);
        Assert.Equal("ON", panel.invertYValue!.text);
        // One press on a choice not yet made selects 50%, which the second host reads back as 0.5.
        Assert.Equal("50%", panel.renderScaleValue!.text);
        Assert.Equal(("ON", "ON", "LARGE"), (panel.colourSafeValue!.text, panel.captionsValue!.text, panel.textSizeValue!.text));
        Assert.Equal(PlayerSettings.LargeTextScale, EventSystem.For(first.Host).TextScale);
        // Anti-aliasing is the exception to "at once": the choice is stored, and the panel tells
        // the player that it waits for the next start.
        Assert.Equal("Anti-aliasing changes when the game starts again.", panel.note!.text);
        // Ends the first run before the second fixture opens the same folder. Nothing else here
        // waits for the file, so the restart depends on Quit having written it.
        first.Host.Quit();

        var again = new MenuFixture(_dir);
        var restored = OpenOnMainMenu(again);
        var s = PlayerSettings.Of(again.Host);
        // Tuples compare exactly, with no tolerance, so the floats that passed through sliders and
        // the file are rounded to four places first.
        Assert.Equal((0.3f, 0.6f, 2f, true, true, 0.5f, true, true),
            (Round(s.MusicVolume), Round(s.EffectsVolume), Round(s.MouseLook), s.InvertY, s.Fullscreen, s.RenderScaleChoice, s.AntialiasingChoice, s.FrameCounter));
        Assert.Equal((40, 60, 1600, 900), s.Window);
        Assert.Equal((true, true, true), (s.ColourSafe, s.Captions, s.LargeText));
        Assert.Equal(PlayerSettings.LargeTextScale, EventSystem.For(again.Host).TextScale);
        // Put into the mix and the input as the game starts, and shown where the player left them.
        Assert.Equal(0.3f, again.Host.Mix.MusicVolume, 4);
        Assert.Equal(2f, again.Host.Input.LookScale, 4);
        Assert.True(again.Host.Input.InvertLookY);
        Assert.Equal(1f, restored.mouseLook!.value, 4);
        Assert.Equal(1f, again.Component<MainMenu>().Sensitivity!.value, 4);
        Assert.Equal("30%", restored.musicValue!.text);
        Assert.Equal("2.00x", restored.mouseLookValue!.text);
        // Everything the panel wrote has to pass the checks made on loading; a single rejected
        // value would show up here as a log line.
        Assert.DoesNotContain(again.Host.Log.Lines, l => l.StartsWith("Settings:", StringComparison.Ordinal));
        again.Host.Quit();
    }

    private static float Round(float v) => MathF.Round(v, 4);

    /// <summary>
    /// Each row is wrong in its range or in its type: 7 is too loud, 3 is neither 0 nor 1, and
    /// "loud" is text where a number belongs. NaN has a row of its own because it compares false
    /// with both ends of a range, so a check written as "below the minimum or above the maximum"
    /// would let it through. The log shows text in quotes.
    /// </summary>
    public static TheoryData<string, object, string> BadValues => new()
    {
        // key, what is stored, what the log line says was stored
        { PlayerSettings.MusicVolumeKey, 7f, "(7)" },
        { PlayerSettings.EffectsVolumeKey, "loud", "(\"loud\")" },
        { PlayerSettings.MouseLookKey, float.NaN, "(NaN)" },
        { PlayerSettings.MouseLookKey, 0f, "(0)" },
        { PlayerSettings.InvertYKey, 3, "(3)" },
        { PlayerSettings.FullscreenKey, 1.5f, "(1.5)" },
        { PlayerSettings.RenderScaleKey, 0.1f, "(0.1)" },
        { PlayerSettings.AntialiasingKey, "yes", "(\"yes\")" },
        { PlayerSettings.ColourSafeKey, 2, "(2)" },
        { PlayerSettings.CaptionsKey, "on", "(\"on\")" },
        { PlayerSettings.LargeTextKey, 1.25f, "(1.25)" },
        { PlayerSettings.WindowWidthKey, 99999, "99999" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_stored_value_that_cannot_be_a_setting_is_logged_once_and_the_default_used(string key, object stored, string shown)
    {
        // A bare host, because PlayerSettings has to read these values for the first time in
        // Ensure, after they are all in place.
        var host = NewHost();
        // A sound window beside it, so a bad width is the window's fault alone.
        host.Prefs.SetInt(PlayerSettings.WindowXKey, 10);
        host.Prefs.SetInt(PlayerSettings.WindowYKey, 20);
        host.Prefs.SetInt(PlayerSettings.WindowWidthKey, 1280);
        host.Prefs.SetInt(PlayerSettings.WindowHeightKey, 720);
        // And one good setting, which is kept.
        host.Prefs.SetFloat(key == PlayerSettings.MusicVolumeKey ? PlayerSettings.EffectsVolumeKey : PlayerSettings.MusicVolumeKey, 0.5f);
        // The value is stored under its own type, since a wrong type is part of what is tested. It
        // comes after the good window, so the width row replaces 1280 with 99999.
        switch (stored)
        {
            case int i: host.Prefs.SetInt(key, i); break;
            case float v: host.Prefs.SetFloat(key, v); break;
            case string t: host.Prefs.SetString(key, t); break;
        }

        var s = PlayerSettings.Ensure(host);

        // Exactly one line, even for the window, where four numbers are stored and one of them is
        // bad.
        var line = Assert.Single(host.Log.Lines, l => l.StartsWith("Settings:", StringComparison.Ordinal));
        Assert.Contains(shown, line);
        Assert.DoesNotContain('\n', line);
        // Null for the scale and for anti-aliasing means that the player has made no choice, which
        // differs from choosing a value equal to the default.
        var defaults = (Music: 1f, Effects: 1f, Look: 1f, InvertY: false, Fullscreen: false, Scale: (float?)null, Aa: (bool?)null);
        // The good 0.5 sits in the music volume, except in the row that spoils that key, where it
        // sits in the effects volume. Either way it must survive the bad neighbour.
        var expected = key switch
        {
            PlayerSettings.MusicVolumeKey => defaults with { Effects = 0.5f },
            _ => defaults with { Music = 0.5f },
        };
        Assert.Equal(expected, (s.MusicVolume, s.EffectsVolume, s.MouseLook, s.InvertY, s.Fullscreen, s.RenderScaleChoice, s.AntialiasingChoice));
        // The window is accepted or dropped as a whole: a width of 99999 gives null, even though
        // the place and the height are good.
        Assert.Equal(key == PlayerSettings.WindowWidthKey ? null : (10, 20, 1280, 720), s.Window);
        // Holds for the two bad mouse look rows as well: neither NaN nor 0 may reach the input,
        // where a scale of 0 would stop the view from turning.
        Assert.Equal(1f, host.Input.LookScale);
        // Nothing stored is lost: the bad value waits, untouched, for the player's next choice.
        Assert.True(host.Prefs.HasKey(key));
    }

    [Theory]
    // command line, player's choice, the build's settings file: the render scale drawn
    [InlineData(null, null, 1f, 1f)]
    [InlineData(null, null, 0.8f, 0.8f)]
    [InlineData(null, 0.5f, 0.8f, 0.5f)]
    [InlineData(0.75f, 0.5f, 0.8f, 0.75f)]
    public void The_render_scale_is_the_command_lines_then_the_players_then_the_builds(float? commandLine, float? choice, float build, float drawn)
    {
        // The build's value and the command line's are assigned after Ensure, so RenderScale has
        // to weigh the three when it is read. With 0.75, 0.5 and 0.8 the command line's 0.75 wins;
        // without it the player's 0.5 does, and the 0.8 counts only when both are null.
        var host = NewHost();
        if (choice is float c) host.Prefs.SetFloat(PlayerSettings.RenderScaleKey, c);
        var s = PlayerSettings.Ensure(host);
        s.RenderScaleDefault = build;
        s.RenderScaleOverride = commandLine;
        Assert.Equal(drawn, s.RenderScale, 4);
    }

    // --- in a level ---

    private static (Host Host, GameSetup Setup, SettingsPanel Panel) SettingsOverPause(Vector2 screen)
    {
        // Sets the screen size before anything opens, pauses with the back key, then presses the
        // settings button found inside the pause dialogue. The step after the press lets the panel
        // come up before it is looked for.
        var (host, setup) = Playing(2);
        host.Input.ScreenSize = screen;
        Tap(host, KeyCode.Escape);
        Assert.True(setup.Panels.pauseDialogue!.activeSelf);
        var open = setup.Panels.pauseDialogue.transform.FindDeep("SettingsButton")!.GetComponent<Button>()!;
        open.Press();
        host.Step(Dt);
        var panel = host.FindObjectOfType<SettingsPanel>()!;
        Assert.True(panel.gameObject.activeInHierarchy);
        return (host, setup, panel);
    }

    [Fact]
    public void In_a_level_the_back_key_closes_the_settings_then_the_pause()
    {
        var (host, setup, panel) = SettingsOverPause(new Vector2(1280, 720));
        // The clock stands still under the pause, and closing the settings must not start it
        // again; only the second back key brings it to 1.
        Assert.Equal(0f, host.Time.timeScale);

        Tap(host, KeyCode.Escape);
        Assert.False(panel.gameObject.activeSelf);
        Assert.True(setup.Panels.pauseDialogue!.activeSelf);
        Assert.Equal(0f, host.Time.timeScale);

        Tap(host, KeyCode.Escape);
        Assert.False(setup.Panels.pauseDialogue.activeSelf);
        Assert.False(LevelState.Of(host).pauseActive);
        Assert.Equal(1f, host.Time.timeScale);
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    public void Every_control_of_the_settings_and_the_keys_is_on_screen_clear_of_the_others_and_answers_at_its_centre(int width, int height, bool keys)
    {
        var (host, _, panel) = SettingsOverPause(new Vector2(width, height));
        if (keys)
        {
            // The keys panel is opened from within the settings panel and needs a step of its own
            // before its controls are measured.
            panel.keys!.Open();
            host.Step(Dt);
        }
        var root = keys ? panel.keys!.transform : panel.transform;
        // The settings' own: three sliders, nine buttons and close; the keys': one a key, reset and back.
        var controls = root.GetComponentsInChildren<Selectable>().Where(c => keys || c.GetComponentInParent<KeysPanel>() is null).ToArray();
        // The exact count also guards the loops below, which would pass without checking anything
        // if the search found no controls.
        Assert.Equal(keys ? KeyBindings.Count + 2 : 13, controls.Length);
        var rects = controls.Select(c => (c.name, Rect: c.rectTransform.GetScreenRect())).ToArray();
        foreach (var (name, r) in rects)
        {
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{name} runs off the screen: {r}");
            // The ray may land on something inside the control, so a hit on a child counts too.
            // The control is looked up by name, so the names under the root have to be unique for
            // the right one to be compared.
            var hit = EventSystem.For(host).Raycast(r.center);
            Assert.True(hit is not null && hit.transform.IsChildOf(controls.First(c => c.name == name).transform), $"{name} is covered at its centre");
        }
        // Starting j at i + 1 compares each pair once and never a control with itself; 13 controls
        // make 78 pairs.
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(rects[i].Rect.Overlaps(rects[j].Rect), $"{rects[i].name} overlaps {rects[j].name}");
    }

    [Fact]
    public void The_music_volume_set_over_the_pause_reaches_the_levels_music_at_once()
    {
        var (host, _, panel) = SettingsOverPause(new Vector2(1280, 720));
        // The level's music source sits on the GameManager object. It has to be playing and on the
        // Music channel, or a change to the mix's music volume would prove nothing about what is
        // heard.
        var music = host.Find("GameManager")!.GetComponent<Engine.Audio.AudioSource>()!;
        Assert.True(music.isPlaying);
        Assert.Equal(Engine.Audio.AudioChannel.Music, music.channel);

        panel.musicVolume!.value = 0.25f;

        Assert.Equal(0.25f, host.Mix.MusicVolume, 4);
        // The new volume is in the preferences straight away, without closing the panel, and the
        // effects volume stays at 1.
        Assert.Equal(0.25f, host.Prefs.GetFloat(PlayerSettings.MusicVolumeKey), 4);
        Assert.Equal(1f, host.Mix.EffectsVolume);
    }
}
