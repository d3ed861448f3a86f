/*
 * Presses Escape on the menu screens through simulated input and checks which scene is active and
 * whether the open panel has closed. A case builds a MenuFixture, starts a scene, opens at most
 * one panel through Open, Show or Press, and then calls TapBack. Saved markers and the ads object
 * must be set up before the scene starts, and frames must be stepped after each change so that the
 * screens can react to it.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// The back key on the menu screens: whatever is open on top of a screen closes first, and only
/// a screen with nothing open goes back.
/// </summary>
public sealed class MenuBackKeyTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another. Without the release frame, a second
    /// tap would look like the same key still held down and not like a new press.
    /// </summary>
    private static void TapBack(MenuFixture f)
    {
        f.Host.Input.SetKey(KeyCode.Escape, true);
        f.Frame();
        f.Host.Input.SetKey(KeyCode.Escape, false);
        f.Frame();
    }

    /// <summary>Opens what the case names on the screen and returns it (null for nothing).</summary>
    private static GameObject? Open(MenuFixture f, string what, AdsManagerWrapper ads) => what switch
    {
        "nothing" => null,
        "offer" => Show(ads.RewardPanel!),
        "no video" => Show(f.Host.Scenes.activeScene.name switch
        {
            MenuScenes.MainMenu => f.Component<MainMenu>().videoNotAvailable!,
            MenuScenes.PlayerSelection => f.Component<PlayerSelection>().video_not_available!,
            _ => f.Component<MissionSelection>().videoNotAvailable!,
        }),
        "settings" => Press(f, f.Component<MainMenu>().SettingsPanel!, "Settings"),
        "story" => Press(f, null, "StoryButton"),
        _ => throw new ArgumentException(what),
    };

    /// <summary>
    /// Activates the panel directly, so a case does not depend on the conditions under which the
    /// game itself would open it.
    /// </summary>
    private static GameObject Show(GameObject panel)
    {
        panel.SetActive(true);
        return panel;
    }

    /// <summary>
    /// A null panel means the story, whose object is looked up after the button has been pressed.
    /// </summary>
    private static GameObject Press(MenuFixture f, GameObject? panel, string button)
    {
        f.Press(f.Object(button).GetComponent<Button>()!);
        return panel ?? f.Component<MissionStory>().gameObject;
    }

    /// <summary>
    /// Where the last value equals the first, the press must close the panel and stay; the two
    /// "nothing" rows step back from character to mission selection and from there to the main
    /// menu. The main menu has no such row because there the key opens the exit question, which has
    /// its own test.
    /// </summary>
    [Theory]
    [InlineData(MenuScenes.MissionSelection, "nothing", MenuScenes.MainMenu)]
    [InlineData(MenuScenes.MissionSelection, "offer", MenuScenes.MissionSelection)]
    [InlineData(MenuScenes.MissionSelection, "no video", MenuScenes.MissionSelection)]
    [InlineData(MenuScenes.MissionSelection, "story", MenuScenes.MissionSelection)]
    [InlineData(MenuScenes.PlayerSelection, "nothing", MenuScenes.MissionSelection)]
    [InlineData(MenuScenes.PlayerSelection, "offer", MenuScenes.PlayerSelection)]
    [InlineData(MenuScenes.PlayerSelection, "no video", MenuScenes.PlayerSelection)]
    [InlineData(MenuScenes.MainMenu, "offer", MenuScenes.MainMenu)]
    [InlineData(MenuScenes.MainMenu, "settings", MenuScenes.MainMenu)]
    [InlineData(MenuScenes.MainMenu, "no video", MenuScenes.MainMenu)]
    public void The_back_key_closes_what_is_open_on_top_before_it_leaves_the_screen(string scene, string open, string after)
    {
        var f = new MenuFixture();
        f.AttachAds();
        // Every first-day gift already given: the daily bonus stays shut.
        foreach (var marker in new[] { "Coins_Rewarded_Given", "Levels_Rewarded_Given", "Monsters_Rewarded_Given", "RemoveAds_Rewarded_Given" })
            f.Prefs.SetInt(marker, 1);
        f.Prefs.SetInt("DONT_SHOW_AGAIN_", 0);
        f.Start(scene);
        var ads = f.ReadyAds();
        // The character screen offers its video on arrival; the case starts with it declined.
        if (ads.RewardPanel!.activeSelf) ads.RewardPanel.GetComponent<RewardedInterPanel>()!.Nothanks();
        f.Frames(2);
        var panel = Open(f, open, ads);
        f.Frame();

        TapBack(f);
        // Gives a scene change time to finish, so SceneName shows where the press finally led.
        f.Frames(2);

        Assert.Equal(after, f.SceneName);
        // Checks the whole hierarchy, so a panel hidden through its parent also counts as closed.
        if (panel is not null) Assert.False(panel.activeInHierarchy, $"{open} still open");
    }

    [Theory]
    [InlineData("offer")]
    [InlineData("video offer")]
    [InlineData("nothing")]
    public void On_a_mission_level_list_the_back_key_closes_an_open_offer_instead_of_leaving(string open)
    {
        var f = new MenuFixture();
        f.AttachAds();
        MenuScenes.Register(f.Host);
        LevelSelection? screen = null;
        // Builds a bare level list with just the LevelSelection component and its video panel. The
        // builder assigns screen, so it is null until the scene has loaded. The returned index is
        // kept because the expected way back is the scene one place lower.
        int index = f.Host.Scenes.Register("Levels", host =>
        {
            var canvas = MenuUi.Canvas(host, "Canvas").transform;
            screen = new GameObject(host, "LevelSelection").AddComponent<LevelSelection>();
            screen.watchVideoPanel = MenuUi.Stretch(canvas, "WatchVideo");
            screen.watchVideoPanel.SetActive(false);
        });
        f.Host.Scenes.LoadScene("Levels");
        f.Frame();
        var ads = f.ReadyAds();
        var panel = open switch
        {
            "offer" => Show(ads.RewardPanel!),
            "video offer" => Show(screen!.watchVideoPanel!),
            _ => null,
        };
        f.Frame();

        TapBack(f);

        // With nothing open, the first press has already left the list, so the second press below
        // must not run.
        if (panel is null)
        {
            Assert.Equal(f.Host.Scenes.NameOf(index - 1), f.SceneName);
            return;
        }
        Assert.False(panel.activeSelf);
        Assert.Equal("Levels", f.SceneName);
        // With it closed, the next press goes back.
        TapBack(f);
        Assert.Equal(f.Host.Scenes.NameOf(index - 1), f.SceneName);
    }

    /// <summary>
    /// The first press opens the exit question without quitting. The second closes it again, still
    /// on the main menu, so pressing back repeatedly does not confirm the exit.
    /// </summary>
    [Fact]
    public void On_the_main_menu_the_back_key_asks_before_quitting_and_asks_only_once()
    {
        var f = new MenuFixture();
        f.Prefs.SetInt("Coins_Rewarded_Given", 1);
        f.Start(MenuScenes.MainMenu);
        var menu = f.Component<MainMenu>();
        f.Frames(2);

        TapBack(f);
        Assert.True(menu.ExitPanel!.activeSelf);
        Assert.False(f.Host.App.QuitRequested);

        TapBack(f);
        Assert.False(menu.ExitPanel.activeSelf);
        Assert.Equal(MenuScenes.MainMenu, f.SceneName);
    }
}
