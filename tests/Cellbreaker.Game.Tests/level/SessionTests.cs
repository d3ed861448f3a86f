using Cellbreaker.Engine.Input;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.level;

/// <summary>Two games in one process: each host keeps its own menus' choices, level flags and counters.</summary>
public sealed class SessionTests
{
    private const int Frames = 240;

    /// <summary>Where the player and every person of the level stand, in a fixed order.</summary>
    private static List<Vector3> Positions(Host host)
    {
        var list = new List<Vector3> { Setup(host).player!.transform.position };
        foreach (var tag in new[] { "Enemy", "police", "army", "civilian" })
            foreach (var go in host.FindGameObjectsWithTag(tag)) list.Add(go.transform.position);
        return list;
    }

    private static void Walk(Host host, int frame)
    {
        host.Input.SetKey(KeyCode.W, frame % 120 < 90);
        host.Input.SetKey(KeyCode.D, frame % 200 > 150);
    }

    [Fact]
    public void Two_level_hosts_stepped_in_lockstep_play_as_each_does_alone()
    {
        var (alone, _) = Playing(1);
        for (int i = 0; i < Frames; i++) { Walk(alone, i); alone.Step(Dt); }
        var expected = Positions(alone);

        var (a, setupA) = Playing(1);
        var b = new Host(new HostOptions { Seed = 5, RethrowExceptions = true });
        LevelSelection.LevelSelect = 3;
        GameScenes.RegisterAll(b);
        b.Scenes.LoadScene(GameScenes.CityLevels);
        b.Step(Dt);
        Setup(b).btn_Play();
        b.Input.LookSensitivityX = 0.75f;

        for (int i = 0; i < Frames; i++)
        {
            Walk(a, i);
            a.Step(Dt);
            b.Step(Dt);
        }

        var sa = GameSession.Of(a);
        var sb = GameSession.Of(b);
        Assert.Equal((1, 3), (sa.LevelSelect, sb.LevelSelect));
        Assert.Same(setupA.GetComponent<GamePlay>(), sa.Tracker);
        Assert.Same(Setup(b).GetComponent<GamePlay>(), sb.Tracker);
        Assert.Equal(0f, a.Input.LookSensitivityX);
        Assert.Equal(expected, Positions(a));

        // A report and a death in one game leave the other one's counters and flags alone.
        int policeA = sa.Tracker!.Police_Count, policeB = sb.Tracker!.Police_Count;
        setupA.gameObject.SendMessage("PoliceKilled");
        Assert.NotEqual(policeA, sa.Tracker.Police_Count);
        KillPlayer(setupA);
        for (int i = 0; i < 150; i++) { a.Step(Dt); b.Step(Dt); }
        static bool LevelLost(GameSetup s) => s.EndFlow.gameOverDialogue!.activeSelf || s.EndFlow.GotoNextLevelPanel!.activeSelf;
        Assert.True(LevelLost(setupA));
        Assert.False(LevelLost(Setup(b)));
        Assert.False(sb.gameOver);
        Assert.Equal(policeB, sb.Tracker.Police_Count);
    }

    [Fact]
    public void The_class_wide_names_reach_the_host_that_was_made_or_stepped_last()
    {
        var first = NewHost();
        LevelSelection.LevelSelect = 4;
        FightingSystem.fightMode = true;
        var second = NewHost();
        Assert.Equal(0, LevelSelection.LevelSelect);
        Assert.False(FightingSystem.fightMode);

        first.Step(Dt);
        Assert.Equal(4, LevelSelection.LevelSelect);
        using (second.Enter()) Assert.Equal(0, LevelSelection.LevelSelect);
        Assert.True(FightingSystem.fightMode);
    }
}
