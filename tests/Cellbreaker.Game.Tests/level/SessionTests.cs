/*
 * Plays several hosts in one process and checks that nothing passes from one to another. State is
 * reached through calls such as MenuState.Of(host), so each test gives its hosts different values
 * and reads them back later. Two tests also play a game alone first and demand the same positions
 * when it runs beside another, once in lockstep on one thread and once on two threads. That
 * comparison rests on a fixed step and on input that depends only on the frame number.
 */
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
        // The player comes first and the tags follow in a set order, so two lists can be compared
        // place by place.
        var list = new List<Vector3> { Setup(host).player!.transform.position };
        foreach (var tag in new[] { "Enemy", "police", "army", "civilian" })
            foreach (var go in host.FindGameObjectsWithTag(tag)) list.Add(go.transform.position);
        return list;
    }

    private static void Walk(Host host, int frame)
    {
        // W is held for frames 0 to 89 of every 120, and D for frames 151 to 199 of every 200.
        // With nothing but the frame number deciding, each run gets the same keys.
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
        // Built by hand to differ from the first host in seed, level and look sensitivity, so
        // anything shared between them would show in the first one's play.
        var b = new Host(new HostOptions { Seed = 5, RethrowExceptions = true });
        MenuState.Of(b).LevelSelect = 3;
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

        var (ta, tb) = (TrackerState.Of(a), TrackerState.Of(b));
        Assert.Equal((1, 3), (MenuState.Of(a).LevelSelect, MenuState.Of(b).LevelSelect));
        Assert.Same(setupA.GetComponent<GamePlay>(), ta.Tracker);
        Assert.Same(Setup(b).GetComponent<GamePlay>(), tb.Tracker);
        Assert.Equal(0f, a.Input.LookSensitivityX);
        // Compared exactly, with no tolerance: one stray random draw or shared flag from the other
        // game would move somebody.
        Assert.Equal(expected, Positions(a));

        // A report and a death in one game leave the other one's counters and flags alone.
        int policeA = ta.Tracker!.Police_Count, policeB = tb.Tracker!.Police_Count;
        setupA.gameObject.SendMessage("PoliceKilled");
        Assert.NotEqual(policeA, ta.Tracker.Police_Count);
        KillPlayer(setupA);
        // Gives the end of the level time to come up after the death. Both games step on, so a
        // flag that leaked would have its effect in the other one as well.
        for (int i = 0; i < 150; i++) { a.Step(Dt); b.Step(Dt); }
        // A death may bring up the offer to skip the level before the game over dialogue, so
        // either panel counts as lost.
        static bool LevelLost(GameSetup s) => s.EndFlow.gameOverDialogue!.activeSelf || s.EndFlow.GotoNextLevelPanel!.activeSelf;
        Assert.True(LevelLost(setupA));
        Assert.False(LevelLost(Setup(b)));
        Assert.False(LevelState.Of(b).gameOver);
        Assert.Equal(policeB, tb.Tracker.Police_Count);
    }

    [Fact]
    public void Each_host_keeps_its_own_state_whichever_was_made_or_stepped_last()
    {
        var first = NewHost();
        MenuState.Of(first).LevelSelect = 4;
        FightState.Of(first).fightMode = true;
        // Made after the first host was changed, so it would start with 4 and true if the state
        // were shared.
        var second = NewHost();
        Assert.Equal(0, MenuState.Of(second).LevelSelect);
        Assert.False(FightState.Of(second).fightMode);

        first.Step(Dt);
        second.Step(Dt);
        Assert.Equal(4, MenuState.Of(first).LevelSelect);
        Assert.True(FightState.Of(first).fightMode);
        Assert.Equal(0, MenuState.Of(second).LevelSelect);
        Assert.Same(MenuState.Of(first), MenuState.Of(first));
        Assert.NotSame(MenuState.Of(first), MenuState.Of(second));
    }

    /// <summary>What one game on its own thread ends with.</summary>
    private sealed record Outcome(List<Vector3> Positions, int LevelSelect, int MissionSelect, int Police, bool Lost, bool FightMode, bool Traffic, float Look);

    /// <summary>
    /// Builds and plays city level <paramref name="level"/> on the calling thread: the first game walks,
    /// fights and reports a policeman, the second loses its player, stops its traffic and turns its look up.
    /// With a barrier, every frame waits for the other thread's, so both games step at the same time.
    /// </summary>
    private static Outcome Play(int level, Barrier? together)
    {
        // Each thread signals once before building, once before each of the 300 frames and once at
        // the end. Both must signal equally often, or one would be left waiting for the other.
        together?.SignalAndWait();
        var (host, setup) = Playing(level);
        bool first = level == 1;
        // The two games take different values throughout, so a value that crossed over could not
        // pass for the right one.
        MenuState.Of(host).MissionSelect = first ? 2 : 4;
        if (first) FightState.Of(host).fightMode = true;
        else
        {
            TrafficState.Of(host).TrafficCanMove = false;
            host.Input.LookSensitivityX = 0.75f;
        }
        for (int i = 0; i < 300; i++)
        {
            together?.SignalAndWait();
            if (first) Walk(host, i);
            if (first && i == 100) setup.gameObject.SendMessage("PoliceKilled");
            if (!first && i == 50) KillPlayer(setup);
            host.Step(Dt);
        }
        // Holds the reading back until both games have taken their last step.
        together?.SignalAndWait();
        return new Outcome(Positions(host), MenuState.Of(host).LevelSelect, MenuState.Of(host).MissionSelect, TrackerState.Of(host).Tracker!.Police_Count,
            setup.EndFlow.gameOverDialogue!.activeSelf || setup.EndFlow.GotoNextLevelPanel!.activeSelf, FightState.Of(host).fightMode, TrafficState.Of(host).TrafficCanMove, host.Input.LookSensitivityX);
    }

    [Fact]
    public void Two_level_hosts_stepped_on_two_threads_at_once_do_not_touch_each_other()
    {
        // Played one after the other with no barrier, these give the results the threaded games
        // must match.
        var aloneA = Play(1, null);
        var aloneB = Play(3, null);

        using var together = new Barrier(2);
        Outcome? a = null, b = null;
        Exception? failed = null;
        void Run(int level, Action<Outcome> keep)
        {
            // A failed game leaves the barrier, or the other thread would wait for its signal
            // forever. The first exception is kept to be rethrown on the test's own thread.
            try { keep(Play(level, together)); }
            catch (Exception ex) { failed ??= ex; together.RemoveParticipant(); }
        }
        var threads = new[]
        {
            new Thread(() => Run(1, o => a = o)),
            new Thread(() => Run(3, o => b = o)),
        };
        foreach (var t in threads) t.Start();
        // The time limit turns a deadlock into a failed test instead of a run that hangs.
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(2)), "a game's thread never finished");
        if (failed is not null) throw new InvalidOperationException("a game's thread failed", failed);

        Assert.Equal((1, 3), (a!.LevelSelect, b!.LevelSelect));
        Assert.Equal((2, 4), (a.MissionSelect, b.MissionSelect));
        Assert.Equal((true, false), (a.Traffic, b.Traffic));
        Assert.Equal((0f, 0.75f), (a.Look, b.Look));
        Assert.False(a.Lost);
        Assert.True(b.Lost);
        // Record equality compares the lists by reference, so two equal lists would still differ.
        // The lone game's list is put in to even out that field, and the positions are compared
        // item by item on their own.
        Assert.Equal(aloneA, a with { Positions = aloneA.Positions });
        Assert.Equal(aloneA.Positions, a.Positions);
        Assert.Equal(aloneB, b with { Positions = aloneB.Positions });
        Assert.Equal(aloneB.Positions, b.Positions);
    }
}
