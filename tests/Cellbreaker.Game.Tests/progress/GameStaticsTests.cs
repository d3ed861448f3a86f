/*
 * Checks that GameStatics.ResetAll returns the level, mission and player selections to 0 after
 * they were changed; the constructor runs the same reset first, so values from earlier tests
 * cannot leak in.
 */
namespace Cellbreaker.Game.Tests.progress;

[Collection("GameStatics")]
public sealed class GameStaticsTests
{
    public GameStaticsTests() => GameStatics.ResetAll();

    [Fact]
    public void Reset_puts_the_menu_choices_back_to_their_start_of_app_values()
    {
        LevelSelection.LevelSelect = 7;
        MissionSelection.MissionSelect = 2;
        PlayerSelection.SelectCount = 5;

        GameStatics.ResetAll();

        Assert.Equal(0, LevelSelection.LevelSelect);
        Assert.Equal(0, MissionSelection.MissionSelect);
        Assert.Equal(0, PlayerSelection.SelectCount);
    }
}
