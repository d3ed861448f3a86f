/*
 * Checks that the death of an objective person moves the tracker's counter, the target count and
 * the cash exactly once, whichever way he dies. Fell brings a victim down by a named route,
 * including pairs in which a second cause strikes somebody already dead. The main theory reads the
 * tallies just after the fall, waits out the body's removal, and reads them again to catch a late
 * second count. The other tests cover real punches, a line that is already full and the counter
 * that city levels hide.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.level;

/// <summary>A person the objectives ask for is counted, paid for and removed once, at the moment it falls.</summary>
public sealed class KillCountTests
{
    [Fact]
    public void A_policeman_punched_down_on_level_1_is_on_the_list_at_once_and_his_body_goes_four_seconds_later()
    {
        var (host, setup) = Playing(1);
        var tracker = Tracker(host);
        var player = setup.player!;
        // Only somebody with EnemyAI will do, since the fight below depends on his waking at a
        // touch and squaring up.
        var cop = People(host, "Enemy").Find(p => p.GetComponent<EnemyAI>() is not null)!;
        Tap(host, KeyCode.Alpha1);

        // Face to face at arm's length: the touch wakes him and he squares up.
        var toPlayer = Vector3.Normalize((player.transform.position - cop.transform.position) with { Y = 0f });
        // The direction is flattened and of length one, so the player stands one metre off. He is
        // then turned along its opposite to face the policeman, as a punch has to be aimed.
        player.transform.position = cop.transform.position + toPlayer;
        player.transform.rotation = MathUtil.LookRotation(-toPlayer);
        Frames(host, 30);

        int frames = 0;
        host.Input.SetKey(KeyCode.Return, false);
        // Return is down on frames 0, 60, 120 and so on and up in between, so each counts as a new
        // press. The limit of 2400 frames, 40 seconds, stops the loop if no punch lands.
        while (cop.currentHealth2 > 0f && frames < 40 * 60)
        {
            // A press every second, as a player hammering the action button would.
            host.Input.SetKey(KeyCode.Return, frames % 60 == 0);
            host.Step(Dt);
            frames++;
        }
        host.Input.SetKey(KeyCode.Return, false);
        // Checked apart from the counts, so a fight that ran out of time is not mistaken for a
        // kill left uncounted.
        Assert.True(cop.currentHealth2 <= 0f, "the policeman never went down");
        host.Step(Dt);

        Assert.Equal("-Policemen 1 /3\n", LineText(tracker.ObjectivesIconParent!, "police"));
        Assert.Equal(1, tracker.Police_Count);
        Assert.False(cop.IsDestroyed);

        // Just over the four seconds the body lies. The counts are read again afterwards, because
        // removing him must not count him a second time.
        Seconds(host, 4.1f);
        Assert.True(cop.IsDestroyed);
        Assert.Equal(1, tracker.Police_Count);
        Assert.Equal("-Policemen 1 /3\n", LineText(tracker.ObjectivesIconParent!, "police"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    public void A_city_level_shows_no_prison_target_counter(int level)
    {
        var (host, setup) = Playing(level);
        var tracker = Tracker(host);
        // A kill is reported first, so that a counter which appears only once there is something
        // to count would be caught too.
        tracker.gameObject.SendMessage("PoliceKilled");
        host.Step(Dt);

        // The play controls must be up, or the hidden counter would prove nothing.
        Assert.True(setup.Hud.GamePlayObjects[0]!.activeInHierarchy);
        Assert.False(setup.Hud.targetText!.gameObject.activeInHierarchy);
    }

    /// <summary>What a bullet does to a person it strikes: his death by gunfire, which he must carry.</summary>
    private static void Gunfire(HealthManager person)
    {
        // Asserted by itself, so a person without the component fails here with a clear cause and
        // not as a null reference in the next line.
        var death = person.GetComponent<DeathEvent>();
        Assert.NotNull(death);
        death!.Dead(110);
    }

    /// <summary>How a person is brought down, by the paths the game's weapons and zones use.</summary>
    private static void Fell(Host host, GameSetup setup, string how, List<HealthManager> victims)
    {
        var first = victims[0];
        switch (how)
        {
            case "bar":
                first.ApplyDamage1(first.currentHealth2, "hand");
                break;
            case "kill zone":
            {
                // The zone is built 6 m away and reaches 1.5 m each way, so the player starts
                // outside it. After one step he is moved in, which makes the contact a fresh entry
                // into a volume the physics already knows.
                var zone = new GameObject(host, "KillZone");
                zone.transform.position = setup.player!.transform.position + new Vector3(0f, 1f, 6f);
                var volume = zone.AddComponent<BoxCollider>();
                volume.isTrigger = true;
                volume.size = new Vector3(3f, 3f, 3f);
                zone.AddComponent<DestroyEnemyOnColl>();
                host.Step(Dt);
                setup.player!.transform.position = zone.transform.position - new Vector3(0f, 1f, 0f);
                break;
            }
            case "bullet trigger":
            {
                // The shot starts 3 m off and is moved onto the victim a step later, for the same
                // reason as the zone. Being kinematic, it stays where it is put and does not fall.
                var shot = new GameObject(host, "Shot") { tag = "Bullet", layer = EnemyTemplates.ProjectileLayer };
                shot.transform.position = first.transform.position + new Vector3(0f, 1f, 3f);
                shot.AddComponent<SphereCollider>().radius = 0.1f;
                var body = shot.AddComponent<Rigidbody>();
                body.isKinematic = true;
                host.Step(Dt);
                shot.transform.position = first.transform.position + new Vector3(0f, 1f, 0f);
                break;
            }
            case "gunfire":
                Gunfire(first);
                break;
            case "bar, then gunfire":
                first.ApplyDamage1(first.currentHealth2, "hand");
                // Two frames let the first death be dealt with, so the second cause meets a man
                // already down and not one dying in the same frame.
                Frames(host, 2);
                Gunfire(first);
                break;
            case "gunfire, then bar":
                Gunfire(first);
                Frames(host, 2);
                first.ApplyDamage1(200f, "hand");
                break;
            case "body, then bar":
                first.ApplyDamage(200f, "hand");
                Frames(host, 2);
                first.ApplyDamage1(200f, "hand");
                break;
            default:
                // A misspelt route in a row of data fails here; otherwise nobody would fall and
                // the counts would take the blame.
                throw new ArgumentOutOfRangeException(nameof(how), how, null);
        }
    }

    [Fact]
    public void A_line_stops_at_full_when_more_fall_than_the_goal_asks()
    {
        // Level 3 asks for four policemen; spawners can send more, and each still counts and pays.
        var (host, _) = Playing(3);
        var tracker = Tracker(host);
        // Six reports arrive within one frame, two more than the goal. The counter must reach 6
        // while the line, redrawn on the next step, stays at 4 of 4.
        for (int i = 0; i < 6; i++) tracker.gameObject.SendMessage("PoliceKilled");
        host.Step(Dt);

        Assert.Equal(6, tracker.Police_Count);
        Assert.Equal("-Policemen 4 /4\n", LineText(tracker.ObjectivesIconParent!, "police"));
    }

    [Theory]
    [InlineData("bar", "Enemy", "Police_Count")]
    [InlineData("bar", "army", "Army_Person")]
    [InlineData("kill zone", "Enemy", "Police_Count")]
    [InlineData("bullet trigger", "army", "Army_Person")]
    [InlineData("bullet trigger", "guards", "Police_Count")]
    [InlineData("gunfire", "guards", "Police_Count")]
    [InlineData("bar, then gunfire", "guards", "Police_Count")]
    [InlineData("gunfire, then bar", "army", "Army_Person")]
    [InlineData("body, then bar", "Enemy", "Police_Count")]
    public void Every_death_of_an_objective_person_is_counted_paid_and_removed_once(string how, string tag, string counter)
    {
        // Level 3 has policemen, a guard and soldiers, and asks for four policemen and two soldiers.
        var (host, setup) = Playing(3, p => p.SetInt(ProgressKeys.CashPref, 100));
        var tracker = Tracker(host);
        var victims = People(host, tag);
        // The kill zone fells all who carry the tag, so they all stay in the list; the other
        // routes touch only the first, and n is then 1.
        if (how != "kill zone") victims = victims.GetRange(0, 1);
        // Guards the kill zone rows: with nobody to fell, n would be 0 and the checks below would
        // pass on nothing.
        Assert.NotEmpty(victims);
        int n = victims.Count;

        Fell(host, setup, how, victims);
        Frames(host, 2);

        Assert.Equal(n, Count(tracker, counter));
        Assert.Equal(n, TrackerState.Of(host).targetCount);
        // Each death pays 50 on top of the 100 stored at the start, so one victim leaves 150.
        Assert.Equal(100 + 50 * n, host.Prefs.GetInt(ProgressKeys.CashPref));
        Assert.All(victims, v => Assert.True(v.playerDead));

        Seconds(host, 4.1f);
        Assert.All(victims, v => Assert.True(v.IsDestroyed, v.name + " was not removed"));

        // Three more seconds after the removal give anything delayed a chance to count or pay
        // again.
        Seconds(host, 3f);
        Assert.Equal(n, Count(tracker, counter));
        Assert.Equal(n, TrackerState.Of(host).targetCount);
        Assert.Equal(100 + 50 * n, host.Prefs.GetInt(ProgressKeys.CashPref));
    }

    /// <summary>
    /// Finds the counter by its name, so it must be a public int field of GamePlay; renaming it, or
    /// making it a property, breaks the rows of data and not the build.
    /// </summary>
    private static int Count(GamePlay tracker, string counter) => (int)typeof(GamePlay).GetField(counter)!.GetValue(tracker)!;
}
