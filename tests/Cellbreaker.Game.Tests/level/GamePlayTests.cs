/*
 * Tests the objective tracker on a bare manager object, without loading a level. `Fixture` builds
 * it with one record; the tests then send it the messages that report kills and broken props, or
 * set the shared target count directly. A win goes in two steps: the report that completes the
 * totals raises `Won` at once, and a later frame takes it up, lowers it and marks the level
 * finished. That is why the tests run a few frames between a report and the check of `LevelState`.
 */
using Cellbreaker.Engine.UI;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.level;

public sealed class GamePlayTests
{
    /// <summary>A bare "GameManager" with the controller and the tracker, and one objective record.</summary>
    private static (Host Host, GameObject Manager, GamePlay Tracker) Fixture(Level record, Action<Host, GamePlay>? designer = null)
    {
        var host = NewHost();
        MenuState.Of(host).LevelSelect = 1;
        var manager = new GameObject(host, "GameManager") { tag = "GameManager" };
        GamePlay tracker;
        // The tracker's fields are filled inside the construction scope and the first step runs
        // after it has closed, so the tracker starts with its record in place. `designer` comes
        // last and may replace what was set above it.
        using (host.BeginConstruction())
        {
            manager.AddComponent<GameSetup>();
            tracker = manager.AddComponent<GamePlay>();
            tracker.levelDiscription = GamePlay.LevelDiscription.City;
            tracker.m_Objectives = new Objectives { _Level = new[] { record } };
            designer?.Invoke(host, tracker);
        }
        host.Step(Dt);
        return (host, manager, tracker);
    }

    /// <summary>
    /// Sent by name, so each string has to match the method that receives it.
    /// </summary>
    public static TheoryData<string> Messages => new()
    {
        "PoliceKilled", "ArmyPersonKilled", "CivillianKilled", "CarDestroyed", "SpecialCarDestroyed",
        "PoliceCarDestroyed", "BenchDestroyed", "BinDestroyed", "BoxDestroyed", "WaterHoseDestroyed",
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void With_every_total_zero_the_first_report_of_any_kind_wins(string message)
    {
        // A new `Level` asks for nothing, so its totals are met from the start; it still takes a
        // report to have them compared.
        var (host, manager, tracker) = Fixture(new Level());

        manager.SendMessage(message);
        Assert.True(tracker.Won);
        Frames(host, 3);

        // The win has been taken up: `Won` is down again, and the single log line shows that the
        // following frames did not finish the level a second time.
        Assert.True(TrackerState.Of(host).trackerOnce);
        Assert.False(tracker.Won);
        Assert.True(LevelState.Of(host).isLevelFinish);
        Assert.Single(host.Log.Lines, l => l == "Level Finished");
    }

    [Fact]
    public void A_second_report_in_the_frame_of_the_win_does_not_take_the_win_away()
    {
        // Two policemen and one soldier are needed. After one of each a policeman is still
        // missing, so the level must go on.
        var (host, manager, tracker) = Fixture(new Level { Police_Count = 2, Army_Person = 1 });
        manager.SendMessage("PoliceKilled");
        manager.SendMessage("ArmyPersonKilled");
        Frames(host, 3);
        Assert.False(LevelState.Of(host).isLevelFinish);

        // The winning report and one more before the next physics step.
        manager.SendMessage("PoliceKilled");
        manager.SendMessage("PoliceKilled");
        // Three police reports were sent, yet the count reads 1: it started over at the win. The
        // late report alone falls short of the total of 2, and the win already raised must stand
        // all the same.
        Assert.Equal(1, tracker.Police_Count);
        Frames(host, 3);

        Assert.True(LevelState.Of(host).isLevelFinish);
        Assert.Single(host.Log.Lines, l => l == "Level Finished");
    }

    /// <summary>
    /// Live enemies come first: 2 enemies and 5 cars give 2. Without them each car counts two, so 4
    /// cars give 8. With neither, the designer's 7 stays. Hidden enemies do not count: 3 of them
    /// and 1 car give 2.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, 7, 3)]
    [InlineData(0, 4, 0, 7, 8)]
    [InlineData(0, 0, 0, 7, 7)]
    [InlineData(2, 5, 0, 7, 2)]
    [InlineData(0, 0, 3, 7, 7)]
    [InlineData(0, 1, 3, 7, 2)]
    public void Targets_are_the_live_enemies_or_else_two_per_enemy_car(int enemies, int cars, int hiddenEnemies, int designer, int expected)
    {
        var (host, _, tracker) = Fixture(new Level { Police_Count = 1 });
        for (int i = 0; i < enemies; i++) _ = new GameObject(host, "Enemy" + i) { tag = "Enemy" };
        for (int i = 0; i < cars; i++) _ = new GameObject(host, "Car" + i) { tag = "EnemyCar" };
        for (int i = 0; i < hiddenEnemies; i++) new GameObject(host, "Hidden" + i) { tag = "Enemy" }.SetActive(false);
        tracker.maxTarget = designer;

        // The result is both returned and stored in `maxTarget`, overwriting the value set just
        // above unless nothing was found.
        Assert.Equal(expected, tracker.CountTargets());
        Assert.Equal(expected, tracker.maxTarget);
    }

    [Fact]
    public void The_prison_goal_shows_the_key_then_the_door_of_the_layout_in_play_with_each_banner_once()
    {
        var keys = new GameObject[3];
        var doors = new GameObject[3];
        GameObject banner = null!;
        var (host, _, tracker) = Fixture(new Level { Police_Count = 5 }, (h, g) =>
        {
            // Level 2 plays layout 1, its own.
            MenuState.Of(h).LevelSelect = 2;
            // Replaces the one-record array of `Fixture`, as level 2 needs an index 1.
            g.m_Objectives = new Objectives { _Level = new Level[2] };
            g.levelDiscription = GamePlay.LevelDiscription.Prison;
            for (int i = 0; i < 3; i++)
            {
                keys[i] = new GameObject(h, "Key" + i);
                keys[i].SetActive(false);
                doors[i] = new GameObject(h, "Door" + i);
                doors[i].SetActive(false);
                // Made before the tracker's first step, which is how `maxTarget` is already 3
                // without a call to `CountTargets`.
                _ = new GameObject(h, "Guard" + i) { tag = "Enemy" };
            }
            g.keys = keys;
            g.destinations = doors;
            banner = new GameObject(h, "InstText");
            banner.AddComponent<Text>();
            banner.SetActive(false);
            g.InstText = banner;
        });
        var text = banner.GetComponent<Text>()!;
        Assert.Equal(3, tracker.maxTarget);

        // Reaching the target total shows the key; one more, 4 of 3, shows the door. Only index 1
        // may light up, the layout of level 2.
        TrackerState.Of(host).targetCount = 3;
        Frames(host, 3);
        Assert.True(banner.activeSelf);
        Assert.Equal("Get new weapon!", text.text);
        Assert.Equal(new[] { false, true, false }, keys.Select(k => k.activeSelf));
        Assert.All(doors, d => Assert.False(d.activeSelf));

        // Hidden by hand while the count stays at 3. If the tracker showed its banner on every
        // frame, it would come back here.
        banner.SetActive(false);
        Frames(host, 3);
        Assert.False(banner.activeSelf);

        TrackerState.Of(host).targetCount = 4;
        Frames(host, 3);
        Assert.True(banner.activeSelf);
        Assert.Equal("Reach to the door !", text.text);
        Assert.Equal(new[] { false, true, false }, doors.Select(d => d.activeSelf));

        banner.SetActive(false);
        Frames(host, 3);
        Assert.False(banner.activeSelf);
        Assert.Equal("Reach to the door !", text.text);
    }
}
