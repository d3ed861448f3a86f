/*
 * Checks what happens when props and people are hurt: when they break or die, what the mission
 * tracker counts and when they are removed. Most tests start a real level through Playing, pick a
 * target and call its damage method directly, so no aiming or animation is involved. The kill zone
 * and ragdoll tests build small scenes of their own instead. Removal is bracketed in time, with
 * one check shortly before the moment and one after it.
 */
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.UI;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests;

public sealed class PropsTests
{
    /// <summary>
    /// Two frames run before Play is pressed and one after it, so tests receive a level already in
    /// play. This method hides the imported one of the same name.
    /// </summary>
    private static (Host host, GameSetup setup) Playing(int level)
    {
        var host = Load(level);
        var setup = Setup(host);
        Frames(host, 2);
        setup.btn_Play();
        host.Step(Dt);
        return (host, setup);
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the requested time passes.
    /// </summary>
    private static void Seconds(Host host, float s) => Frames(host, (int)MathF.Ceiling(s / Dt));

    /// <summary>
    /// Levels count from 1 but the array from 0, so level 3 reads Levels[2].
    /// </summary>
    private static T[] InLayout<T>(GameSetup setup, int level) where T : Component
        => setup.Levels[level - 1]!.GetComponentsInChildren<T>();

    [Theory]
    [InlineData(false, 7)]
    [InlineData(true, 4)]
    public void A_bench_breaks_on_the_seventh_human_blow_or_the_fourth_monster_blow(bool monster, int blows)
    {
        var (host, setup) = Playing(3);
        var tracker = Tracker(host);
        var limb = setup.player!.GetComponentInChildren<HitDamage>()!;
        // The form must be set before UpdateDamageImpact, which refreshes the damage that is read
        // just below.
        PlayerState.Of(host).isTransformed = monster;
        limb.UpdateDamageImpact();
        int blow = (int)MathF.Floor(limb.playerHandDamage);
        var bench = Array.Find(InLayout<Obstacles>(setup, 3), o => o.CompareTag("bench"))!;

        // Deals all blows but the last. On 200 health, six of 30 leave 20 and three of 50 leave
        // 50, so the bench must still stand.
        for (int i = 1; i < blows; i++)
        {
            bench.Damage(blow);
            host.Step(Dt);
        }
        Assert.False(bench.IsDestroyed);
        Assert.Equal(0, tracker.Bench);
        Assert.Equal(PropKit.PropHealth - (blows - 1) * blow, (int)bench.GetComponentInChildren<Slider>()!.value);

        bench.Damage(blow);
        host.Step(Dt);
        Assert.True(bench.IsDestroyed);
        Assert.Equal(1, tracker.Bench);

        // The wreck stays; its debris is gone a second later.
        var wreck = host.Find("BenchWreck(Clone)")!;
        Assert.True(wreck.GetComponentsInChildren<OffDestroyedParts>().Length > 0);
        Seconds(host, 1.1f);
        Assert.True(wreck.activeSelf);
        Assert.Empty(wreck.GetComponentsInChildren<OffDestroyedParts>());
    }

    [Theory]
    [InlineData("bench", "Bench")]
    [InlineData("bin", "Bin")]
    [InlineData("Obstacles", "Points")]
    public void Every_prop_kind_reports_its_own_count(string tag, string counter)
    {
        var (host, setup) = Playing(10);
        var tracker = Tracker(host);
        var prop = Array.Find(InLayout<Obstacles>(setup, 10), o => o.CompareTag(tag))!;

        // One blow worth the full health breaks the prop at once, whatever its kind.
        prop.Damage(PropKit.PropHealth);
        host.Step(Dt);

        // The counter is looked up by field name, so renaming a field in GamePlay means changing
        // the test data too.
        Assert.Equal(1, (int)typeof(GamePlay).GetField(counter)!.GetValue(tracker)!);
    }

    [Fact]
    public void A_water_hose_counts_once_when_it_breaks_flies_off_and_is_hidden_five_seconds_later()
    {
        var (host, setup) = Playing(6);
        var tracker = Tracker(host);
        var hose = InLayout<WaterHose>(setup, 6)[0];
        var start = hose.transform.position;

        hose.TakeDamage(30);
        // Checked with no step in between: the hose counts within the TakeDamage call itself.
        Assert.Equal(1, tracker.Water_Pan);
        Seconds(host, 0.3f);
        Assert.True(hose.transform.position.Y > start.Y + 0.3f);
        Assert.Equal(1, Jets(host));

        // Blows on a hose already broken loose count nothing and set off no second jet.
        Seconds(host, 2f);
        int jets = Jets(host);
        hose.TakeDamage(30);
        hose.TakeDamage(30);
        Assert.Equal(1, tracker.Water_Pan);
        Assert.Equal(jets, Jets(host));
        Assert.Equal("-Water Hose(s) 1 /1\n", LineText(tracker.ObjectivesIconParent!, "water"));

        // Now about 4.8 s after the break, so the hose is still there; the next 0.3 s carries it
        // past five seconds.
        Seconds(host, 2.5f);
        Assert.True(hose.gameObject.activeSelf);
        Seconds(host, 0.3f);
        Assert.False(hose.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(3, "army", "Army_Person")]
    [InlineData(3, "guards", "Police_Count")]
    [InlineData(2, "civilian", "Civillians")]
    public void A_person_shot_once_is_counted_once_and_removed_two_seconds_later(int level, string tag, string counter)
    {
        var (host, setup) = Playing(level);
        var tracker = Tracker(host);
        // People leave their layout slots as they wake, so they are found by tag.
        var person = Array.ConvertAll(host.FindGameObjectsWithTag(tag), g => g.GetComponent<DeathEvent>()).First(d => d is not null)!;
        var health = person.GetComponent<HealthManager>()!;

        person.Dead(110);
        host.Step(Dt);
        Assert.Equal(1, Count(tracker, counter));
        Assert.False(health.enabled);
        Assert.Equal(0f, health.currentHealth2);

        // A second shot one second in must neither count again nor restart the removal: the person
        // is still there at about 1.8 s and gone by 2.1 s after the first shot.
        Seconds(host, 1f);
        person.Dead(110);
        Seconds(host, 0.8f);
        Assert.False(person.IsDestroyed);
        Assert.Equal(1, Count(tracker, counter));

        Seconds(host, 0.3f);
        Assert.True(person.IsDestroyed);
        Assert.Equal(1, Count(tracker, counter));
    }

    /// <summary>
    /// Counts jets that are not destroyed, whether or not they are active.
    /// </summary>
    private static int Jets(Host host) => host.AllObjects.Count(o => o.name == "WaterJet(Clone)" && !o.IsDestroyed);

    private static int Count(GamePlay tracker, string counter) => (int)typeof(GamePlay).GetField(counter)!.GetValue(tracker)!;

    [Fact]
    public void A_kill_zone_drops_the_policemen_still_standing_and_skips_the_dead()
    {
        var host = NewHost();
        host.Scenes.Register("Zone", _ => { });
        host.Scenes.LoadScene("Zone");

        var enemies = new HealthManager[3];
        for (int i = 0; i < enemies.Length; i++)
        {
            var e = new GameObject(host, "Police" + i) { tag = "Enemy" };
            // At x = 20, 23 and 26 they stand far outside the zone, which reaches only 2 units
            // from the origin, so they cannot die by touching it.
            e.transform.position = new Vector3(20f + 3f * i, 0f, 0f);
            e.AddComponent<Animator>();
            enemies[i] = e.AddComponent<HealthManager>();
            enemies[i].behaviour = HealthManager.BehaviourAction.enemy;
        }

        var zone = new GameObject(host, "KillZone");
        var volume = zone.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(4f, 4f, 4f);
        zone.AddComponent<DestroyEnemyOnColl>();

        var player = new GameObject(host, "Player") { tag = "Player" };
        player.transform.position = new Vector3(0f, 0f, -10f);
        var body = player.AddComponent<Rigidbody>();
        // Without gravity the body keeps to a straight line into the zone.
        body.useGravity = false;
        player.AddComponent<SphereCollider>().radius = 0.5f;

        Frames(host, 2);
        // Destroyed after the zone has had frames to start but before the player arrives, so the
        // zone must cope with an enemy that is already gone.
        host.Destroy(enemies[0].gameObject);
        Frames(host, 2);

        // From z = -10 the sphere of radius 0.5 meets the zone's near face at z = -2 after 7.5
        // units, or 0.75 s at this speed.
        body.velocity = new Vector3(0f, 0f, 10f);
        Frames(host, 60);

        Assert.True(enemies[0].IsDestroyed);
        Assert.Equal(0f, enemies[1].currentHealth);
        Assert.Equal(0f, enemies[2].currentHealth);
        Assert.True(enemies[1].playerDead);
        Assert.Contains("player Entered the trigger", host.Log.Lines);
    }

    [Fact]
    public void The_ragdoll_goes_limp_and_comes_back_to_animation()
    {
        var host = NewHost();
        host.Scenes.Register("Rag", _ => { });
        host.Scenes.LoadScene("Rag");
        var man = new GameObject(host, "Man");
        var own = man.AddComponent<Rigidbody>();
        var capsule = man.AddComponent<CapsuleCollider>();
        var animator = man.AddComponent<Animator>();
        var arm = new GameObject(host, "Arm");
        arm.transform.SetParent(man.transform, false);
        var limb = arm.AddComponent<Rigidbody>();
        var ragdoll = man.AddComponent<RagdollEffect>();
        host.Step(Dt);

        // The man's own body is counted along with the arm's, so both change together below.
        Assert.Equal(2, ragdoll.RigidBodies.Count);
        Assert.True(limb.isKinematic && own.isKinematic && capsule.enabled && animator.enabled);

        ragdoll.RagdollStatus(true);
        // Limp means that physics moves the bodies, while the capsule and the animator, which
        // would work against it, are off.
        Assert.False(limb.isKinematic || own.isKinematic || capsule.enabled || animator.enabled);

        ragdoll.RagdollStatus(false);
        Assert.True(limb.isKinematic && own.isKinematic && capsule.enabled && animator.enabled);
    }
}
