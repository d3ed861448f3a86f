/*
 * Follows HealthManager's two pools to death and checks the trigger zones that hurt the player or
 * slow time. ApplyDamage1 drains the bar, currentHealth2, and ApplyDamage drains currentHealth; a
 * step has to follow before the death, the count and the cash are read. The tests that count kills
 * call Manager first, since the tracker it builds holds the totals. The zone tests use a bare
 * player and trigger boxes, and end a contact by disabling the box, which is what lets time return
 * to normal.
 */
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Game.Tests.FightFixture;

namespace Cellbreaker.Game.Tests;

public sealed class FightHealthTests
{
    [Fact]
    public void A_kill_through_the_bar_is_counted_and_paid_at_once_and_the_body_goes_four_seconds_later()
    {
        var host = NewHost();
        var (_, tracker) = Manager(host);
        // Starting from 200 shows that the reward of 50 is added to the cash rather than replacing
        // it.
        host.Prefs.SetInt(ProgressKeys.CashPref, 200);
        var enemy = Enemy(host, EnemyTemplates.Kind.Police, EnemyTemplates.Brain.Wanderer, new Vector3(0, 0, 5));
        var health = enemy.GetComponent<HealthManager>()!;
        Frames(host, 2);

        // Below zero on the bar, not only at zero.
        health.ApplyDamage1(60f, "hand");
        // The second blow takes the bar from 40 to -20 with no step in between, so the value is
        // not clamped at zero.
        health.ApplyDamage1(60f, "hand");
        Assert.NotNull(health.slider);
        Assert.Equal(-20f, health.currentHealth2);
        host.Step(Dt);

        Assert.True(health.playerDead);
        Assert.Equal(1, TrackerState.Of(host).targetCount);
        Assert.Equal(250, host.Prefs.GetInt(ProgressKeys.CashPref));
        Assert.Equal("Untagged", enemy.tag);
        Assert.False(enemy.GetComponent<EnemyAI>()!.enabled);
        Assert.Equal(1, tracker.Police_Count);

        // With the step above this is just over 3.8 seconds after the death, and the next wait
        // carries it past 4.2, so the removal is bracketed around four.
        Seconds(host, 3.8f);
        Assert.False(enemy.IsDestroyed);

        Seconds(host, 0.4f);
        Assert.True(enemy.IsDestroyed);

        // Well after the body is gone, the count and the cash must not have moved again.
        Seconds(host, 5f);
        Assert.Equal(1, tracker.Police_Count);
        Assert.Equal(1, TrackerState.Of(host).targetCount);
        Assert.Equal(250, host.Prefs.GetInt(ProgressKeys.CashPref));
    }

    [Theory]
    [InlineData("Police", "PoliceKilled")]
    [InlineData("Guard", "PoliceKilled")]
    [InlineData("Soldier", "ArmyPersonKilled")]
    [InlineData("Civilian", "CivillianKilled")]
    public void The_kill_report_follows_the_enemy_tag(string kind, string message)
    {
        var host = NewHost();
        var enemy = Enemy(host, Enum.Parse<EnemyTemplates.Kind>(kind), EnemyTemplates.Brain.Posted, new Vector3(0, 0, 5));
        host.Step(Dt);
        // Read from an unhurt enemy after one step: the message is settled before any death.
        // Police and guards share one.
        Assert.Equal(message, enemy.GetComponent<HealthManager>()!.MessageToSend);
    }

    [Fact]
    public void A_body_death_plays_the_death_and_is_counted_paid_and_removed_once()
    {
        var host = NewHost();
        var (_, tracker) = Manager(host);
        var enemy = Enemy(host, EnemyTemplates.Kind.Soldier, EnemyTemplates.Brain.Posted, new Vector3(0, 0, 5));
        var health = enemy.GetComponent<HealthManager>()!;
        Frames(host, 2);

        // More than the full 100 in one blow, on the body's pool this time, so the bar plays no
        // part in this death.
        health.ApplyDamage(150f, "hand");
        host.Step(Dt);
        Assert.True(health.playerDead);
        Assert.Equal(1, enemy.GetComponent<Cellbreaker.Engine.Animation.Animator>()!.GetInteger("deathMode"));
        Assert.Equal(1, tracker.Army_Person);
        // A later bar kill cannot count it again.
        health.ApplyDamage1(200f, "hand");
        // The late blow falls on the other pool while the dead body still waits to be removed, and
        // six seconds outlast that wait; a second payment would make the cash 100.
        Seconds(host, 6f);

        Assert.Equal(1, TrackerState.Of(host).targetCount);
        Assert.Equal(1, tracker.Army_Person);
        Assert.Equal(50, host.Prefs.GetInt(ProgressKeys.CashPref));
        Assert.True(enemy.IsDestroyed);
    }

    /// <summary>
    /// The shake and the panel both start switched off, so finding them on later proves the laser
    /// did it. Gravity is off because these scenes have no ground and the player would fall out of
    /// the zone.
    /// </summary>
    private static (HealthManager Player, CameraShake Shake, GameObject Panel) PlayerInZones(Host host)
    {
        var pivot = new GameObject(host, "Pivot");
        var shake = pivot.AddComponent<CameraShake>();
        shake.enabled = false;
        var panel = new GameObject(host, "LaserLightPanel");
        panel.SetActive(false);

        var player = Target(host, "Player", new Vector3(0, 0.9f, 0), HealthManager.BehaviourAction.player);
        var body = player.gameObject.AddComponent<Rigidbody>();
        body.useGravity = false;
        player.LaserLightPanel = panel;
        return (player, shake, panel);
    }

    /// <summary>
    /// The tag picks the effect. Placed at height 1, the box spans -0.5 to 2.5 and is 0.5 wide each
    /// way from its centre, so it encloses a standing capsule of radius 0.3 at the same spot.
    /// </summary>
    private static BoxCollider Zone(Host host, string tag, Vector3 at)
    {
        var go = new GameObject(host, tag) { tag = tag, layer = FightScene.ZoneLayer };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1f, 3f, 1f);
        return box;
    }

    [Fact]
    public void The_first_laser_stops_time_and_shows_the_panel_and_leaving_the_beam_starts_time_again()
    {
        var host = NewHost(ground: false);
        var (player, shake, panel) = PlayerInZones(host);
        // The player settles for a few frames before the beam appears around him.
        Frames(host, 3);

        var laser = Zone(host, "healthlight", new Vector3(0, 1f, 0));
        Frames(host, 3);

        Assert.Equal(90f, player.currentHealth);
        Assert.Equal(0f, host.Time.timeScale);
        Assert.True(panel.activeSelf);
        Assert.True(FightState.Of(host).laserOnce);
        Assert.True(shake.enabled);
        Assert.Equal(1, host.App.VibrationCount);

        // Frozen, nothing moves; the beam going away still ends the contact, and time runs again.
        Frames(host, 30);
        Assert.Equal(90f, player.currentHealth);
        laser.enabled = false;
        // No step runs between switching the beam off and this check, so disabling the collider
        // must itself end the contact and restart time.
        Assert.Equal(1f, host.Time.timeScale);
        Assert.Equal(0.02f, host.Time.fixedDeltaTime);

        // A second contact hurts and shakes but neither freezes nor shows the panel again.
        panel.SetActive(false);
        laser.enabled = true;
        Frames(host, 3);
        // Time runs during this contact, yet three frames inside the beam cost 10 only once: the
        // damage is per contact, not per frame.
        Assert.Equal(80f, player.currentHealth);
        Assert.Equal(1f, host.Time.timeScale);
        Assert.False(panel.activeSelf);
        Assert.Equal(2, host.App.VibrationCount);

        // Two scaled seconds later the shake is off and reset.
        Seconds(host, 2.1f);
        Assert.False(shake.enabled);
        Assert.Equal(1f, shake.shakeDuration);
    }

    [Fact]
    public void A_laser_or_a_slow_zone_only_acts_on_the_player_and_a_person_leaving_a_trigger_leaves_time_alone()
    {
        var host = NewHost(ground: false);
        var enemy = Target(host, "Enemy", new Vector3(10, 0.9f, 0));
        enemy.gameObject.AddComponent<Rigidbody>().useGravity = false;
        var (player, _, _) = PlayerInZones(host);
        Frames(host, 2);

        var slow = Zone(host, "slowMotion", new Vector3(0, 1f, 0));
        Frames(host, 2);
        Assert.Equal(0.2f, host.Time.timeScale, 3);
        // The fixed step shrinks with the time scale, 0.02 × 0.2 = 0.004, so physics still runs as
        // often per real second.
        Assert.Equal(0.004f, host.Time.fixedDeltaTime, 5);

        var other = Zone(host, "healthlight", new Vector3(10, 1f, 0));
        // Ten frames at a fifth of the speed are about 0.033 scaled seconds, some eight fixed
        // steps, which gives the beam time to act on the enemy if it were going to.
        Frames(host, 10);
        Assert.Equal(100f, enemy.currentHealth);
        Assert.Equal(0.2f, host.Time.timeScale, 3);

        // A beam leaving the enemy leaves the slow motion alone.
        other.enabled = false;
        Frames(host, 2);
        Assert.Equal(0.2f, host.Time.timeScale, 3);
        Assert.Equal(100f, player.currentHealth);

        // This time the player is the one whose contact ends, so normal speed returns.
        slow.enabled = false;
        Frames(host, 2);
        Assert.Equal(1f, host.Time.timeScale);
        Assert.Equal(0.02f, host.Time.fixedDeltaTime);
    }

    [Fact]
    public void Stepping_into_the_slow_zone_says_so_on_screen_with_captions_off_each_time_it_starts()
    {
        var host = NewHost(ground: false);
        // Captions stay off (the default): the zone's words do not wait for them.
        Assert.False(PlayerSettings.Ensure(host).Captions);
        PlayerInZones(host);
        Frames(host, 2);
        var captions = SoundCaptions.Of(host);

        var slow = Zone(host, "slowMotion", new Vector3(0, 1f, 0));
        Frames(host, 2);
        // The lines are read only after an explicit refresh, here and below.
        captions.Refresh();
        Assert.Equal(0.2f, host.Time.timeScale, 3);
        Assert.Equal(SoundCaptions.SlowMotionZone, Assert.Single(Lines(captions)));

        // Real seconds, not the world's slowed ones: it is gone after four, though the zone holds.
        Frames(host, (int)(SoundCaptions.SlowMotionSeconds / Dt) + 2);
        // At 0.2 speed only about 0.8 scaled seconds have passed, so words timed by the world's
        // clock would still be showing. The two extra frames cover rounding in the division.
        captions.Refresh();
        Assert.Empty(Lines(captions));

        // Out and back in: said again.
        slow.enabled = false;
        Frames(host, 2);
        slow.enabled = true;
        Frames(host, 2);
        captions.Refresh();
        Assert.Equal(SoundCaptions.SlowMotionZone, Assert.Single(Lines(captions)));
    }

    /// <summary>
    /// Copies the texts into a list at once, so a later refresh does not change what was read.
    /// </summary>
    private static List<string> Lines(SoundCaptions c) => Enumerable.Range(0, c.lineCount).Select(i => c.GetLine(i).text).ToList();
}
