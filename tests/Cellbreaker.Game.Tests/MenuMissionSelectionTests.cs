/*
 * Checks how stored progress opens missions and levels, and what a press on a level button does.
 * The first test runs the real mission scene; the others build a small "Levels" scene holding a
 * LevelSelection and its buttons, so that button names can be chosen freely. MissionSelect and the
 * preferences must be set before that scene starts, because the screen reads and corrects them as
 * it comes up. A press then goes through the button's binding to OnBtnLevel, which sets
 * LevelSelect, shows the loading panel and changes scene after LoadDelay.
 */
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests;

public sealed class MenuMissionSelectionTests
{
    /// <summary>
    /// The value is clamped to 1..10 and written back: 12 becomes 10, while -3 and a missing key
    /// become 1. The same number goes into MissionOpen.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(12, 10)]
    [InlineData(-3, 1)]
    [InlineData(10, 10)]
    [InlineData(4, 4)]
    public void The_stored_city_level_is_clamped_and_opens_that_many_levels(int? stored, int open)
    {
        var f = new MenuFixture();
        if (stored is int level) f.Prefs.SetInt("CityLevel", level);

        f.Start(MenuScenes.MissionSelection);

        Assert.Equal(open, f.Prefs.GetInt("CityLevel"));
        Assert.Equal(open, MenuState.Of(f.Host).MissionOpen);
        var tiles = f.Component<MissionSelection>().levelsContent;
        // Tiles count from 0, so with 4 open the tiles 0 to 3 can be pressed and tile 4 is the
        // first closed one. A tile's first child is active just while the tile is closed.
        for (int i = 0; i < tiles.Length; i++)
        {
            Assert.Equal(i < open, tiles[i].GetComponent<Button>()!.IsInteractable());
            Assert.Equal(i >= open, tiles[i].transform.GetChild(0).gameObject.activeSelf);
        }
    }

    /// <summary>A mission's five level buttons named "Level1".."Level5", each bound with its own name.</summary>
    private static LevelSelection MissionLevels(MenuFixture f, string extraButton = "")
    {
        // Filled in by the builder below, which runs as f.Start loads the scene; the return relies
        // on that order.
        LevelSelection? screen = null;
        f.Host.Scenes.Register("Levels", host =>
        {
            var canvas = MenuUi.Canvas(host, "Canvas").transform;
            screen = new GameObject(host, "LevelSelection").AddComponent<LevelSelection>();
            screen.loading = MenuUi.Stretch(canvas, "Loading");
            screen.loading.SetActive(false);
            var names = new List<string> { "Level1", "Level2", "Level3", "Level4", "Level5" };
            // The extra button also lands in levelsContent, so a caller that wants only the five
            // there has to trim the array afterwards.
            if (extraButton.Length > 0) names.Add(extraButton);
            var buttons = new List<GameObject>();
            foreach (var name in names)
            {
                var button = MenuUi.Button(canvas, name, name, MenuUi.Center, Vector2.Zero, new Vector2(100f, 50f));
                button.Bind(screen, nameof(LevelSelection.OnBtnLevel), name);
                buttons.Add(button.gameObject);
            }
            screen.levelsContent = buttons.ToArray();
        });
        f.Start("Levels");
        return screen!;
    }

    /// <summary>
    /// Level 3 leaves the stored MissionOpen of 7 alone and missions 2 to 5 at 0. Level 5, the last
    /// of mission one, sets MissionOpen to 5 and opens five levels in each of those missions.
    /// </summary>
    [Theory]
    [InlineData("Level3", 3, 7)]
    [InlineData("Level5", 5, 5)]
    public void A_level_button_of_mission_one_picks_the_number_in_its_name(string button, int level, int missionOpen)
    {
        var f = new MenuFixture();
        MenuState.Of(f.Host).MissionSelect = 1;
        f.Prefs.SetInt("Mission1LevelOpen", 9);
        f.Prefs.SetInt("MissionOpen", 7);
        var screen = MissionLevels(f);
        // The stored 9 has already been cut to the five levels a mission has, before a button is
        // pressed.
        Assert.Equal(5, f.Prefs.GetInt("Mission1LevelOpen"));

        f.Press(f.Object(button).GetComponent<Button>()!);

        Assert.Equal(level, MenuState.Of(f.Host).LevelSelect);
        Assert.True(screen.loading!.activeSelf);
        Assert.Equal(missionOpen, f.Prefs.GetInt("MissionOpen"));
        for (int m = 2; m <= 5; m++) Assert.Equal(level == 5 ? 5 : 0, f.Prefs.GetInt($"Mission{m}LevelOpen"));
        // The two waits bracket the delay: 0.1 s short of it the scene is unchanged, and 0.1 s
        // past it the loading scene is up.
        f.Seconds(LevelSelection.LoadDelay - 0.1f);
        Assert.Equal("Levels", f.SceneName);
        f.Seconds(0.2f);
        Assert.Equal(MenuScenes.Loading, f.SceneName);
    }

    [Fact]
    public void A_level_button_without_a_number_in_its_name_chooses_nothing()
    {
        var f = new MenuFixture();
        MenuState.Of(f.Host).MissionSelect = 1;
        f.Prefs.SetInt("Mission1LevelOpen", 5);
        var screen = MissionLevels(f, extraButton: "Level");
        // Taken out of the screen's list once the scene is up; the button itself stays in the
        // scene and can still be pressed.
        screen.levelsContent = screen.levelsContent[..5];

        f.Press(f.Object("Level").GetComponent<Button>()!);
        // Waits a full second beyond the delay, so a scene change that was wrongly scheduled would
        // have happened by the time of the checks.
        f.Seconds(LevelSelection.LoadDelay + 1f);

        Assert.Equal(0, MenuState.Of(f.Host).LevelSelect);
        Assert.False(screen.loading!.activeSelf);
        Assert.Equal("Levels", f.SceneName);
        Assert.Single(f.Host.Log.Lines, l => l.StartsWith("LevelSelection: button 'Level'", StringComparison.Ordinal));
    }
}
