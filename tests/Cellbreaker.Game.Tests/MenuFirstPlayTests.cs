/*
 * Checks where Play on the main menu leads within two seconds: to the tutorial, registered here as
 * an empty scene, while FirstPlay is 0, and to mission selection once it is 1.
 */
namespace Cellbreaker.Game.Tests;

public sealed class MenuFirstPlayTests
{
    [Theory]
    [InlineData(0, TutorialScene.Name)]
    [InlineData(1, MenuScenes.MissionSelection)]
    public void Play_on_the_main_menu_runs_the_tutorial_until_it_has_been_played(int firstPlay, string expected)
    {
        var f = new MenuFixture();
        f.Prefs.SetInt(ProgressKeys.FirstPlay, firstPlay);
        f.Host.Scenes.Register(TutorialScene.Name, _ => { });
        f.Start(MenuScenes.MainMenu);
        f.Host.FindObjectOfType<MainMenu>()!.btn_play();
        f.Seconds(2f);
        Assert.Equal(expected, f.SceneName);
    }
}
