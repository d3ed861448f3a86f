using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// The screens' buttons for a player with a keyboard or gamepad: a focus that the arrows move
/// among the buttons in front, and a key that presses it; in play the keys stay the game's.
/// </summary>
public sealed class MenuKeyboardFocusTests
{
    private static void TapKey(MenuFixture f, KeyCode key)
    {
        f.Host.Input.SetKey(key, true);
        f.Frame();
        f.Host.Input.SetKey(key, false);
        f.Frame();
    }

    private static MenuFixture MainMenu(bool withBonus)
    {
        var f = new MenuFixture();
        if (!withBonus)
            foreach (var marker in new[] { "Coins_Rewarded_Given", "Levels_Rewarded_Given", "Monsters_Rewarded_Given", "RemoveAds_Rewarded_Given" })
                f.Prefs.SetInt(marker, 1);
        f.Prefs.SetInt("DONT_SHOW_AGAIN_", withBonus ? 1 : 0);
        // The tutorial has been played: Play leads to the city levels.
        f.Prefs.SetInt("FirstPlay", 1);
        KeyboardFocus.Ensure(f.Host);
        f.Start(MenuScenes.MainMenu);
        f.Seconds(1.5f);
        return f;
    }

    [Fact]
    public void The_first_key_shows_the_main_button_the_arrows_move_on_and_enter_presses()
    {
        var f = MainMenu(withBonus: false);
        var focus = f.Component<KeyboardFocus>();
        var menu = f.Component<MainMenu>();
        Assert.Null(focus.Focused);

        TapKey(f, KeyCode.DownArrow);
        Assert.Same(menu.play!.GetComponent<Button>(), focus.Focused);

        // Down from Play lands on one of the links along the bottom, not on something beside it.
        TapKey(f, KeyCode.DownArrow);
        var below = focus.Focused!;
        Assert.True(below.rectTransform.GetScreenRect().center.Y < menu.play.GetComponent<RectTransform>()!.GetScreenRect().yMin);

        // Back up and in.
        TapKey(f, KeyCode.UpArrow);
        Assert.Same(menu.play.GetComponent<Button>(), focus.Focused);
        TapKey(f, KeyCode.Return);
        f.Seconds(3f);
        Assert.Equal(MenuScenes.MissionSelection, f.SceneName);
        // A new screen starts without a focus.
        Assert.Null(focus.Focused);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow)]
    [InlineData(KeyCode.Tab)]
    [InlineData(KeyCode.LeftArrow)]
    public void Under_an_open_panel_only_its_own_buttons_take_the_focus(KeyCode key)
    {
        var f = MainMenu(withBonus: true);
        var focus = f.Component<KeyboardFocus>();
        var bonus = f.Component<DailyBonus>();
        Assert.True(bonus.dailyBonusUIObject!.activeSelf);

        for (int i = 0; i < 6; i++)
        {
            TapKey(f, key);
            Assert.NotNull(focus.Focused);
            Assert.True(focus.Focused!.transform.IsChildOf(bonus.dailyBonusUIObject.transform), $"{focus.Focused.name} is behind the panel");
        }
    }

    [Fact]
    public void A_lone_button_takes_the_key_at_once_and_a_pressed_one_no_longer_there_is_let_go()
    {
        var f = MainMenu(withBonus: false);
        var focus = f.Component<KeyboardFocus>();
        var menu = f.Component<MainMenu>();
        menu.ShowExit();
        f.Frame();
        // Quit and Stay, of one size: the first key only shows the focus, on Stay, the main action.
        TapKey(f, KeyCode.Return);
        Assert.Equal("No", focus.Focused?.name);
        Assert.True(menu.ExitPanel!.activeSelf);
        Assert.False(f.Host.App.QuitRequested);

        // A panel with a single button, laid over the button in focus: the focus lets go of what
        // is now behind it, and the panel's button is pressed with the first key.
        menu.ExitNo();
        f.Frame();
        TapKey(f, KeyCode.DownArrow);
        Assert.NotNull(focus.Focused);
        menu.videoNotAvailable!.SetActive(true);
        f.Frame();
        Assert.Null(focus.Focused);
        TapKey(f, KeyCode.Space);
        Assert.False(menu.videoNotAvailable.activeSelf);
    }

    [Fact]
    public void In_play_the_keys_are_the_games_and_behind_a_panel_they_are_the_panels()
    {
        var (host, setup) = Playing(1, p => p.SetInt(ProgressKeys.MainMenuFTUComplet, 1));
        var focus = KeyboardFocus.Ensure(host);
        Seconds(host, 1f);

        Tap(host, KeyCode.DownArrow);
        Tap(host, KeyCode.Return);
        Assert.Null(focus.Focused);
        Assert.False(LevelState.Of(host).pauseActive);

        // A panel that opens by itself while the player strikes with Enter is not answered by the strikes.
        setup.Pause();
        for (int i = 0; i < 4; i++) Tap(host, KeyCode.Return);
        Assert.True(setup.Panels.pauseDialogue!.activeSelf);
        Assert.True(LevelState.Of(host).pauseActive);

        Seconds(host, KeyboardFocus.PanelGuardSeconds);
        Tap(host, KeyCode.DownArrow);
        Assert.NotNull(focus.Focused);
        Assert.True(focus.Focused!.transform.IsChildOf(setup.Panels.pauseDialogue.transform));
        // Up once round the panel's buttons, back to Resume, and pressed.
        int buttons = setup.Panels.pauseDialogue.GetComponentsInChildren<Cellbreaker.Engine.UI.Button>().Length;
        for (int i = 0; i < buttons; i++) Tap(host, KeyCode.UpArrow);
        Assert.Equal("ResumeButton", focus.Focused!.name);
        Tap(host, KeyCode.Return);
        Assert.False(setup.Panels.pauseDialogue.activeSelf);
        Assert.Equal(1f, host.Time.timeScale);
    }

    [Fact]
    public void A_won_level_goes_on_to_the_next_with_the_keys_alone()
    {
        var (host, setup) = Playing(1, p => p.SetInt(ProgressKeys.MainMenuFTUComplet, 1));
        var focus = KeyboardFocus.Ensure(host);
        Seconds(host, 1f);
        setup.LevelFinish(0.5f);
        Seconds(host, 2f);
        Assert.True(setup.EndFlow.successDialogue!.activeInHierarchy);

        // The first key shows the main button, Next Level; the second presses it.
        Tap(host, KeyCode.DownArrow);
        Assert.Equal("Button_Next", focus.Focused?.name);
        Tap(host, KeyCode.Return);
        Frames(host, 3);
        Assert.Equal(2, MenuState.Of(host).LevelSelect);
        Assert.False(Setup(host).EndFlow.successDialogue!.activeInHierarchy);
        Assert.True(Setup(host).Panels.missionStatementDialogue!.activeInHierarchy);
    }

    [Fact]
    public void In_the_settings_the_focus_reaches_the_look_slider_and_left_and_right_move_it()
    {
        var f = MainMenu(withBonus: false);
        var focus = f.Component<KeyboardFocus>();
        var menu = f.Component<MainMenu>();
        menu.ShowSettings();
        f.Frame();
        var slider = menu.Sensitivity!;
        slider.value = 0.5f;

        for (int i = 0; i < 16 && focus.Focused != slider; i++) TapKey(f, KeyCode.DownArrow);
        Assert.Same(slider, focus.Focused);
        float before = slider.value;
        TapKey(f, KeyCode.RightArrow);
        Assert.True(slider.value > before, $"{slider.value} after {before}");
        Assert.Equal(SettingsPanel.FromSlider(slider.value), f.Host.Input.LookScale, 3);
        TapKey(f, KeyCode.LeftArrow);
        TapKey(f, KeyCode.LeftArrow);
        Assert.True(slider.value < before);
        Assert.Same(slider, focus.Focused);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void A_stray_key_during_the_tutorials_fly_over_does_not_skip_the_tutorial(KeyCode key)
    {
        var host = NewHost();
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(TutorialScene.Name);
        Frames(host, 2);
        Seconds(host, 1f);

        Tap(host, key);
        Seconds(host, 1f);

        Assert.Equal(TutorialScene.Name, host.Scenes.activeScene.name);
    }
}
