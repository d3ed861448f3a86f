using Cellbreaker.Engine.Physics;
using static Cellbreaker.Engine.Tests.Physics.PhysicsFixture;

namespace Cellbreaker.Engine.Tests.Physics;

public sealed class PhysicsContactLayerTests
{
    private const int Touch = 12, Bodies = 8;

    /// <summary>A walker carrying a touch sphere on its own contact layer, which meets only the bodies' layer.</summary>
    private static (Rigidbody Walker, SphereCollider Touch, ContactLog Log) Toucher(Host host, Vector3 feet, string name)
    {
        var walker = Walker(host, feet, name: name);
        var sphere = walker.gameObject.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.6f;
        sphere.center = new Vector3(0, 1, 0);
        sphere.contactLayer = Touch;
        for (int layer = 0; layer < 32; layer++)
            if (layer != Bodies) host.Physics.IgnoreLayerCollision(Touch, layer);
        return (walker, sphere, walker.gameObject.AddComponent<ContactLog>());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(Bodies, true)]
    public void A_touch_volume_reports_only_what_its_contact_layer_meets(int visitorLayer, bool reported)
    {
        var host = CreateHost();
        Ground(host);
        var (_, _, log) = Toucher(host, Vector3.Zero, "Enemy");
        var visitor = Walker(host, new Vector3(0.75f, 0, 0), name: "Visitor");
        visitor.gameObject.layer = visitorLayer;
        Run(host, 0.3f);

        Assert.Equal(reported, log.Count("TriggerEnter:Visitor") == 1);
        // The ground is on layer 0 like the walker: only the solid capsule rests on it.
        Assert.Equal(0, log.Count("TriggerEnter:Ground"));
        Assert.True(log.Count("CollisionStay:Ground") > 0);
    }

    [Fact]
    public void Queries_still_see_a_shape_by_its_object_layer()
    {
        var host = CreateHost();
        var (_, touch, _) = Toucher(host, Vector3.Zero, "Enemy");
        Run(host, 0.05f);
        var hits = new Collider[8];
        int n = host.Physics.OverlapSphereNonAlloc(new Vector3(0, 1, 0), 0.1f, hits, 1 << 0);
        Assert.Contains(touch, hits.Take(n));
        n = host.Physics.OverlapSphereNonAlloc(new Vector3(0, 1, 0), 0.1f, hits, 1 << Touch);
        Assert.Equal(0, n);
    }

    [Fact]
    public void One_trigger_among_many_partners_reports_each_enter_and_exit_once()
    {
        // A wide zone over a crowd: every walker's pair hangs on the zone's one list of pairs.
        var host = CreateHost();
        Ground(host);
        var zone = Box(host, "Zone", new Vector3(0, 1, 0), new Vector3(12, 2, 12));
        zone.isTrigger = true;
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var walkers = new List<Rigidbody>();
        for (int i = 0; i < 30; i++)
            walkers.Add(Walker(host, new Vector3(-5f + (i % 6) * 2f, 0, -5f + (i / 6) * 2f), name: "W" + i));
        Run(host, 0.2f);
        Assert.Equal(30, zoneLog.Count("TriggerEnter:W"));

        // Half leave in an order unlike the one they came in; then the rest are removed.
        for (int i = 0; i < 30; i += 2) walkers[i].transform.position += new Vector3(40f, 0, 0);
        Run(host, 0.2f);
        Assert.Equal(15, zoneLog.Count("TriggerExit:W"));
        for (int i = 29; i >= 1; i -= 2) walkers[i].gameObject.SetActive(false);
        Run(host, 0.1f);
        Assert.Equal(30, zoneLog.Count("TriggerExit:W"));
        for (int i = 0; i < 30; i++)
        {
            Assert.Equal(1, zoneLog.Events.Count(e => e == "TriggerEnter:W" + i));
            Assert.Equal(1, zoneLog.Events.Count(e => e == "TriggerExit:W" + i));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Limbs_packed_into_one_cell_are_not_walked_past_one_another(int visitors)
    {
        // Fifty touch volumes on one spot, as a crowd pressed round the player puts them: they
        // never meet each other, so the broad phase passes over their run whole, yet every body
        // among them still meets every one.
        const int limbs = 50;
        var host = CreateHost();
        var centre = new Vector3(0.9f, 1f, 0.9f);
        for (int i = 0; i < limbs; i++) Kinematic(host, "Limb" + i, centre, Touch, trigger: true);
        var logs = new List<ContactLog>();
        for (int i = 0; i < visitors; i++) logs.Add(Kinematic(host, "Visitor" + i, centre, Bodies, trigger: false).gameObject.AddComponent<ContactLog>());
        for (int layer = 0; layer < 32; layer++)
            if (layer != Bodies) host.Physics.IgnoreLayerCollision(Touch, layer);
        Run(host, 0.02f);

        foreach (var log in logs) Assert.Equal(limbs, log.Count("TriggerEnter:Limb"));
        int entries = limbs + visitors;
        // Each body walks past every limb it meets; each limb walks past its own run once.
        Assert.InRange(host.Physics.LastStepCounts.Candidates, visitors * limbs, visitors * limbs + 2 * entries);
    }

    private static SphereCollider Kinematic(Host host, string name, Vector3 at, int layer, bool trigger)
    {
        var go = new GameObject(host, name) { layer = layer };
        go.transform.position = at;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.4f;
        sphere.isTrigger = trigger;
        go.AddComponent<Rigidbody>().isKinematic = true;
        return sphere;
    }
}
