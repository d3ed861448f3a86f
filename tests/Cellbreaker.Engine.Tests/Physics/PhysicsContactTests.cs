/*
 * Checks which trigger and collision callbacks objects receive, how often and in what order.
 * Scenes come from PhysicsFixture, and a ContactLog added to one or both parties records callbacks
 * as text, which the tests count by prefix after running some steps. The cases cover passing
 * through a zone, losing a collider while inside it, limbs that belong to a body, ignored pairs
 * and layers, and support taken from under a sleeping body. Two small behaviours at the end check
 * that contacts find handlers that are inherited or that handle a single phase.
 */
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Engine.Tests.Physics.PhysicsFixture;

namespace Cellbreaker.Engine.Tests.Physics;

public class PhysicsContactTests
{
    /// <summary>
    /// The zone spans x from 2.5 to 3.5 and the walker's radius is 0.3, so they overlap while the
    /// walker's centre is between 2.2 and 3.8. With speed 0 the walker stays where a test puts it,
    /// since Drive keeps cancelling horizontal motion.
    /// </summary>
    private static (Host Host, Rigidbody Walker, BoxCollider Zone) WalkerAndZone(float speed)
    {
        var host = CreateHost();
        Ground(host);
        var zone = Box(host, "Zone", new Vector3(3f, 1f, 0), new Vector3(1f, 2f, 2f));
        zone.isTrigger = true;
        var walker = Walker(host, Vector3.Zero);
        walker.gameObject.AddComponent<Drive>().Velocity = new Vector3(speed, 0, 0);
        return (host, walker, zone);
    }

    [Fact]
    public void Walking_through_a_trigger_enters_once_stays_and_exits_once_on_both_sides()
    {
        var (host, walker, zone) = WalkerAndZone(2f);
        var walkerLog = walker.gameObject.AddComponent<ContactLog>();
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();

        // 4 s at 2 m/s cover 8 m. The overlap is 1.6 m long, so it lasts about 0.8 s or 40 steps,
        // well over the 10 stays asked for.
        Run(host, 4f);

        Assert.Equal(1, walkerLog.Count("TriggerEnter:Zone"));
        Assert.Equal(1, walkerLog.Count("TriggerExit:Zone"));
        Assert.True(walkerLog.Count("TriggerStay:Zone") > 10);
        Assert.Equal(1, zoneLog.Count("TriggerEnter:Walker"));
        Assert.Equal(1, zoneLog.Count("TriggerExit:Walker"));
        // The log keeps arrival order, so comparing first indexes proves the enter came before the
        // exit.
        Assert.True(walkerLog.Events.IndexOf("TriggerEnter:Zone") < walkerLog.Events.IndexOf("TriggerExit:Zone"));
        // A trigger never pushes: the walker went straight through.
        Assert.True(walker.position.X > 7f);
        Assert.Equal(0, walkerLog.Count("CollisionEnter:Zone"));
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("destroy collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void Losing_the_trigger_while_inside_reports_one_exit(string how)
    {
        var (host, walker, zone) = WalkerAndZone(0f);
        walker.position = new Vector3(3f, 0, 0);
        var walkerLog = walker.gameObject.AddComponent<ContactLog>();
        Run(host, 0.2f);
        Assert.Equal(1, walkerLog.Count("TriggerEnter:Zone"));

        // Four ways for the zone to vanish without the walker moving. The exit must still arrive,
        // and the collider passed to it must still give its name, since the log builds its entry
        // from that even after a destroy.
        switch (how)
        {
            case "disable collider": zone.enabled = false; break;
            case "destroy collider": host.Destroy(zone); break;
            case "deactivate object": zone.gameObject.SetActive(false); break;
            default: host.Destroy(zone.gameObject); break;
        }
        Run(host, 0.5f);

        Assert.Equal(1, walkerLog.Count("TriggerExit:Zone"));
        Assert.Equal(1, walkerLog.Count("TriggerEnter:Zone"));
        // The walker also stands on the ground, whose collision entries share this log, so they
        // are filtered out before looking at the last trigger event. That last event being the
        // exit means no stay followed it.
        var triggerEvents = walkerLog.Events.FindAll(e => e.StartsWith("Trigger", StringComparison.Ordinal));
        Assert.Equal("TriggerExit:Zone", triggerEvents[^1]);
    }

    [Fact]
    public void Re_enabling_a_trigger_around_a_walker_enters_again()
    {
        var (host, walker, zone) = WalkerAndZone(0f);
        walker.position = new Vector3(3f, 0, 0);
        var log = walker.gameObject.AddComponent<ContactLog>();
        Run(host, 0.1f);
        // The zone is off for several steps, so the pair ends and must begin anew: enter, exit,
        // enter. The walker never moves, so the second enter cannot come from crossing the border.
        zone.enabled = false;
        Run(host, 0.1f);
        zone.enabled = true;
        Run(host, 0.1f);

        Assert.Equal(2, log.Count("TriggerEnter:Zone"));
        Assert.Equal(1, log.Count("TriggerExit:Zone"));
    }

    [Fact]
    public void Trigger_on_a_limb_reports_to_the_limb_and_to_the_body_it_belongs_to()
    {
        var host = CreateHost();
        Ground(host);
        var walker = Walker(host, Vector3.Zero);
        var hand = new GameObject(host, "Hand") { tag = "hand" };
        hand.transform.SetParent(walker.transform, false);
        // The fist reaches x = 0.6 and the target begins at 0.55, so they overlap by 5 cm. The
        // walker's own capsule ends at 0.3 and stays clear, so what the body hears about the
        // target can come only through the limb.
        hand.transform.localPosition = new Vector3(0.5f, 1.2f, 0);
        var fist = hand.AddComponent<SphereCollider>();
        fist.radius = 0.1f;
        fist.isTrigger = true;
        var handLog = hand.AddComponent<ContactLog>();
        var bodyLog = walker.gameObject.AddComponent<ContactLog>();
        var target = Box(host, "Target", new Vector3(0.75f, 1.2f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        var targetLog = target.gameObject.AddComponent<ContactLog>();

        Run(host, 0.1f);

        // The hand has no Rigidbody of its own; its collider must find the one on its parent.
        Assert.Same(walker, fist.attachedRigidbody);
        Assert.Equal(1, handLog.Count("TriggerEnter:Target"));
        Assert.Equal(1, bodyLog.Count("TriggerEnter:Target"));
        // The target is told of the limb's collider, not of the body that owns it.
        Assert.Equal(1, targetLog.Count("TriggerEnter:Hand"));
        // The limb never touches its own body's capsule.
        Assert.Equal(0, bodyLog.Count("TriggerEnter:Walker"));
    }

    [Fact]
    public void Static_trigger_and_static_collider_never_report_each_other()
    {
        var host = CreateHost();
        var ground = Ground(host);
        // The zone reaches down to y = -1 and so overlaps the ground. Neither has a Rigidbody, and
        // such a pair must stay silent.
        var zone = Box(host, "Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        zone.isTrigger = true;
        var log = zone.gameObject.AddComponent<ContactLog>();
        var groundLog = ground.gameObject.AddComponent<ContactLog>();

        Run(host, 0.2f);

        Assert.Empty(log.Events);
        Assert.Empty(groundLog.Events);
    }

    [Fact]
    public void Landing_crate_reports_collision_enter_with_an_upward_normal_then_exit_when_lifted()
    {
        var host = CreateHost();
        var ground = Ground(host);
        var crate = Crate(host, new Vector3(0, 2.5f, 0), Vector3.One);
        // With Minimum the lower bounciness of the two surfaces counts, so 0 here rules out a
        // rebound whatever the ground has. A bounce would add further enters and exits and break
        // the exact counts below.
        crate.GetComponent<BoxCollider>()!.sharedMaterial = new PhysicsMaterial { bounciness = 0f, bounceCombine = PhysicsMaterialCombine.Minimum };
        var crateLog = crate.gameObject.AddComponent<ContactLog>();
        var groundLog = ground.gameObject.AddComponent<ContactLog>();

        Run(host, 2f);

        Assert.Equal(1, crateLog.Count("CollisionEnter:Ground"));
        Assert.Equal(1, groundLog.Count("CollisionEnter:Crate"));
        // The normal points towards the object that receives the callback: up for the crate, down
        // for the ground.
        Assert.True(Vector3.Dot(crateLog.LastNormal, Vector3.UnitY) > 0.99f, $"normal {crateLog.LastNormal}");
        Assert.True(Vector3.Dot(groundLog.LastNormal, -Vector3.UnitY) > 0.99f, $"normal {groundLog.LastNormal}");
        // Fell 2 m: met the ground at about 6.3 m/s.
        Assert.InRange(crateLog.LastRelativeVelocity.Length(), 5.5f, 7f);
        // In the ground's callback, gameObject and rigidbody name the other party, the crate.
        Assert.Same(crate.gameObject, groundLog.LastCollision!.gameObject);
        Assert.Same(crate, groundLog.LastCollision.rigidbody);
        // The crate lies still for over a second by now; resting, or falling asleep, must not
        // count as leaving.
        Assert.Equal(0, crateLog.Count("CollisionExit"));

        // Moving the body straight to a new place, with no motion in between, must still end the
        // contact for both sides.
        crate.position = new Vector3(0, 5f, 0);
        Run(host, 0.1f);
        Assert.Equal(1, crateLog.Count("CollisionExit:Ground"));
        Assert.Equal(1, groundLog.Count("CollisionExit:Crate"));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Ignored_pairs_and_layers_let_a_crate_fall_through_the_ground(bool ignorePair, bool ignoreLayers, bool rests)
    {
        var host = CreateHost();
        var ground = Ground(host);
        ground.gameObject.layer = LayerMask.NameToLayer("Ground");
        var crate = Crate(host, new Vector3(0, 1f, 0), Vector3.One);
        crate.gameObject.layer = LayerMask.NameToLayer("Props");
        var log = crate.gameObject.AddComponent<ContactLog>();
        if (ignorePair) host.Physics.IgnoreCollision(crate.GetComponent<BoxCollider>()!, ground);
        // The third case can pass only if 10 and 11 are the numbers of the two layers looked up by
        // name above, so they must change together.
        if (ignoreLayers) host.Physics.IgnoreLayerCollision(10, 11);

        Run(host, 1.5f);

        if (rests)
        {
            Assert.InRange(crate.position.Y, 0.48f, 0.52f);
            // The default material may let the crate bounce, so more than one enter is accepted.
            Assert.True(log.Count("CollisionEnter:Ground") >= 1);
        }
        else
        {
            // 1.5 s of free fall covers about 11 m. The slab's underside is at -1, so below -3 the
            // crate is clearly through.
            Assert.True(crate.position.Y < -3f, $"crate at {crate.position}");
            Assert.Empty(log.Events);
        }
    }

    [Fact]
    public void Ignoring_a_resting_pair_reports_exit_and_lets_it_fall()
    {
        var host = CreateHost();
        var ground = Ground(host);
        var crate = Crate(host, new Vector3(0, 0.5f, 0), Vector3.One);
        var log = crate.gameObject.AddComponent<ContactLog>();
        Run(host, 1.5f);
        Assert.True(crate.IsSleeping());

        // The crate is asleep, so ignoring the pair has to wake it, or it would hang in the air.
        // The colliders are given in the opposite order to the test above, so the order must not
        // matter.
        host.Physics.IgnoreCollision(ground, crate.GetComponent<BoxCollider>()!);
        Run(host, 1f);

        Assert.Equal(1, log.Count("CollisionExit:Ground"));
        Assert.True(crate.position.Y < -1f);
    }

    [Fact]
    public void Crate_stacked_on_a_sleeping_crate_falls_when_the_bottom_one_is_destroyed()
    {
        var host = CreateHost();
        Ground(host);
        var bottom = Crate(host, new Vector3(0, 0.5f, 0), Vector3.One, "Bottom");
        var top = Crate(host, new Vector3(0, 1.5f, 0), Vector3.One, "Top");
        Run(host, 2f);
        Assert.True(top.IsSleeping() && bottom.IsSleeping());
        Assert.InRange(top.position.Y, 1.47f, 1.52f);

        // The top crate is asleep and nothing touches it directly; losing its support has to wake
        // it. The 1 m fall takes about 0.45 s, leaving a second to settle.
        host.Destroy(bottom.gameObject);
        Run(host, 1.5f);

        Assert.InRange(top.position.Y, 0.47f, 0.52f);
    }

    /// <summary>Handles trigger entries only; its subclass adds nothing of its own.</summary>
    private class EnterCounter : Behaviour
    {
        public int Enters;
        public override void OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>
    /// The override sits in the base class, so a search for handlers that looked only at methods
    /// declared by the component's own type would miss it.
    /// </summary>
    private sealed class InheritedEnterCounter : EnterCounter { }

    /// <summary>Handles only a collision's stay, no enter or exit.</summary>
    private sealed class StayCounter : Behaviour
    {
        public int Stays;
        /// <summary>
        /// Without an enter or exit handler beside it, this shows that stays are delivered even
        /// when the object listens to no other phase.
        /// </summary>
        public override void OnCollisionStay(Collision collision) => Stays++;
    }

    [Fact]
    public void Contacts_reach_every_handler_of_the_hook_even_one_inherited_or_alone_on_its_phase()
    {
        var host = CreateHost();
        Ground(host);
        var walker = Walker(host, Vector3.Zero);
        var inherited = walker.gameObject.AddComponent<InheritedEnterCounter>();
        var own = walker.gameObject.AddComponent<EnterCounter>();
        var zone = Box(host, "Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        zone.isTrigger = true;
        // Starts 0.1 above the ground and far outside the zone. It lands after about 0.14 s, which
        // leaves most of the half second for stays.
        var crate = Crate(host, new Vector3(5, 0.6f, 0), Vector3.One);
        var stays = crate.gameObject.AddComponent<StayCounter>();

        Run(host, 0.5f);

        Assert.Equal(1, inherited.Enters);
        Assert.Equal(1, own.Enters);
        Assert.True(stays.Stays > 0, "a collision handler for the stay alone hears the crate resting on the ground");
    }
}
