/*
 * Drives the main menu scene end to end through a MenuFixture. Each test writes preferences or
 * registers extra scenes first, then starts the scene, since the menu takes its balance and its
 * Continue button from what is stored by then. Results are read back from the preferences, from
 * the components in the scene and from MenuState, which belongs to the host and so outlives a
 * scene change. Tests that change scene step a frame after LoadScene before they look at the new
 * one.
 */
using Cellbreaker.Engine.Input;

namespace Cellbreaker.Game.Tests;

public sealed class MenuMainMenuTests
{
    /// <summary>
    /// The null row leaves the key unset, which ends at 100 just as a stored 0 does. The -20 row
    /// pins the test as "equal to zero" and not "zero or less": a debt stays as it is.
    /// </summary>
    [Theory]
    [InlineData(null, 100)]
    [InlineData(0, 100)]
    [InlineData(-20, -20)]
    [InlineData(40, 40)]
    public void The_menu_tops_up_a_balance_of_exactly_zero(int? stored, int expected)
    {
        var f = new MenuFixture();
        if (stored is int cash) f.Prefs.SetInt("CashPref", cash);

        f.Start(MenuScenes.MainMenu);

        Assert.Equal(expected, f.Prefs.GetInt("CashPref"));
    }

    /// <summary>
    /// Either condition is enough. A Continue flag of 1 shows the button at city level 3; with the
    /// flag at 0 only a city level of exactly 1 shows it, so both 0 and 3 hide it.
    /// </summary>
    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(0, 1, true)]
    [InlineData(1, 3, true)]
    [InlineData(0, 0, false)]
    public void Continue_shows_after_a_level_was_entered_or_while_nothing_is_won(int continued, int cityLevel, bool shown)
    {
        var f = new MenuFixture();
        f.Prefs.SetInt("Continue", continued);
        f.Prefs.SetInt("CityLevel", cityLevel);

        f.Start(MenuScenes.MainMenu);

        Assert.Equal(shown, f.Component<MainMenu>().ContinueButton!.activeSelf);
    }

    [Fact]
    public void The_look_slider_scales_the_mouse_look_of_the_next_level_and_is_kept()
    {
        var f = new MenuFixture();
        TouchPad? pad = null;
        // The builder runs when the scene loads, so pad stays null until LoadScene("Level")
        // further down.
        f.Host.Scenes.Register("Level", host => pad = new GameObject(host, "LookPad").AddComponent<TouchPad>());
        f.Start(MenuScenes.MainMenu);
        var slider = f.Component<MainMenu>().Sensitivity!;
        // The middle of the slider is the mouse's own scale.
        Assert.Equal(0f, slider.value);
        Assert.Equal(1f, f.Host.Input.LookScale);

        slider.value = 1f;
        Assert.Equal(2f, f.Prefs.GetFloat(PlayerSettings.MouseLookKey), 4);
        f.Host.Scenes.LoadScene("Level");
        f.Frame();
        // A right-button drag of 10 pixels turns twice as far as the pad's own quarter degree a pixel.
        f.Host.Input.SetMouse(new Vector2(300f, 300f));
        // The button goes down a frame before the mouse moves, so the drag starts at 300 and the
        // next frame sees a step of exactly 10 pixels.
        f.Host.Input.SetKey(KeyCode.Mouse1, true);
        f.Frame();
        f.Host.Input.SetMouse(new Vector2(310f, 300f));
        f.Frame();
        Assert.Equal(10f * pad!.mouseDragScale * 2f, pad.output.X, 3);
        f.Host.Input.SetKey(KeyCode.Mouse1, false);

        // Loading the menu again builds a new MainMenu, so the slider is fetched afresh; its 1 can
        // only come from the stored scale of 2.
        f.Host.Scenes.LoadScene(MenuScenes.MainMenu);
        f.Frame();
        Assert.Equal(1f, f.Component<MainMenu>().Sensitivity!.value, 4);
    }

    [Fact]
    public void One_music_keeper_plays_across_the_menus_and_a_new_one_takes_over_after_a_level()
    {
        var f = new MenuFixture().Start(MenuScenes.MainMenu);
        var first = MenuState.Of(f.Host).Music;

        f.Host.Scenes.LoadScene(MenuScenes.MissionSelection);
        f.Frame();

        Assert.Same(first, MenuState.Of(f.Host).Music);
        Assert.Single(f.Host.AllObjects, o => o.name == "BackgroundMusic");
        // A play count of 1 shows that the second menu did not restart the clip on the keeper it
        // found.
        Assert.Equal(1, f.PlayedCount(MenuParts.MusicClip));

        // The level removes the keeper when it starts.
        f.Host.Destroy(f.Object("BackgroundMusic"));
        f.Host.Scenes.LoadScene(MenuScenes.MainMenu);
        f.Frame();

        // NotSame alone would also pass for null, so the next line asks for a living keeper too.
        // The count of 2 is one start for each keeper.
        Assert.NotSame(first, MenuState.Of(f.Host).Music);
        Assert.True(EngineObject.IsAlive(MenuState.Of(f.Host).Music));
        Assert.Equal(2, f.PlayedCount(MenuParts.MusicClip));
    }
}
