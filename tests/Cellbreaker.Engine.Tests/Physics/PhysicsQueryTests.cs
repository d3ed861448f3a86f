/*
 * Checks rays, sphere casts, overlap tests and closest-point queries against small scenes. Many
 * tests share the Corridor layout, a row of boxes along +X, and compare the collider names or
 * distances that come back. Several run no physics step, so queries must see colliders as soon as
 * they are made. Expected distances follow from box faces, which lie half a size away from the
 * centre given to Box.
 */
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Engine.Tests.Physics.PhysicsFixture;

namespace Cellbreaker.Engine.Tests.Physics;

public class PhysicsQueryTests
{
    /// <summary>Along +X from the origin: a trigger at 2, a "Props" crate at 4, a wall at 6, a far wall at 10.</summary>
    private static Host Corridor()
    {
        // The near faces are at x = 1.5, 3.5, 5.5 and 9.5, in the order zone, crate, wall, far
        // wall.
        var host = CreateHost();
        var zone = Box(host, "Zone", new Vector3(2f, 0, 0), new Vector3(1f, 2f, 2f));
        zone.isTrigger = true;
        Box(host, "Crate", new Vector3(4f, 0, 0), new Vector3(1f, 1f, 1f), LayerMask.NameToLayer("Props"));
        Box(host, "Wall", new Vector3(6f, 0, 0), new Vector3(1f, 4f, 4f));
        Box(host, "FarWall", new Vector3(10f, 0, 0), new Vector3(1f, 4f, 4f));
        return host;
    }

    /// <summary>
    /// The query's own trigger setting wins over the world's flag, which counts only under
    /// UseGlobal: with the flag off, UseGlobal passes the zone and finds the crate, while Collide
    /// still finds the zone. The mask applies besides, so leaving out "Props" moves the hit on to
    /// the wall.
    /// </summary>
    public static IEnumerable<object[]> RayCases() => new[]
    {
        // mask, triggers, world reports triggers, expected first hit
        new object[] { PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true, "Zone" },
        new object[] { PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, true, "Crate" },
        new object[] { PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, false, "Crate" },
        new object[] { PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Collide, false, "Zone" },
        new object[] { ~LayerMask.GetMask("Props"), QueryTriggerInteraction.Ignore, true, "Wall" },
        new object[] { LayerMask.GetMask("Props"), QueryTriggerInteraction.Collide, true, "Crate" },
        new object[] { LayerMask.GetMask("Player", "Enemy"), QueryTriggerInteraction.Collide, true, "" },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_reports_the_nearest_collider_its_mask_and_trigger_setting_allow(int mask, QueryTriggerInteraction triggers, bool worldTriggers, string expected)
    {
        var host = Corridor();
        host.Physics.queriesHitTriggers = worldTriggers;

        bool hit = host.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var info, 100f, mask, triggers);

        Assert.Equal(expected != "", hit);
        // A missed ray must leave the collider null, which is turned here into the value the table
        // uses for no hit.
        Assert.Equal(expected, info.collider?.name ?? "");
    }

    [Fact]
    public void Ray_hit_carries_point_normal_distance_and_body()
    {
        var host = CreateHost();
        Ground(host);
        var crate = Crate(host, new Vector3(0, 0.5f, 5f), Vector3.One);
        host.Step(host.Time.fixedDeltaTime);

        // The direction has length 2 on purpose. The distance must still be 4.5 in world units,
        // from z = 0 to the crate's face, and not a multiple of the direction's length.
        Assert.True(host.Physics.Raycast(new Vector3(0, 0.5f, 0), new Vector3(0, 0, 2f), out var hit));
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 4.5f), hit.point) < 1e-3f);
        Assert.True(Vector3.Dot(hit.normal, -Vector3.UnitZ) > 0.999f);
        Assert.Same(crate, hit.rigidbody);
        Assert.Same(crate.transform, hit.transform);

        Assert.True(host.Physics.Raycast(new Vector3(3, 5, 3), -Vector3.UnitY, out var down, 10f));
        Assert.Equal("Ground", down.collider!.name);
        Assert.Equal(5f, down.distance, 3);
        Assert.True(Vector3.Dot(down.normal, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void Ray_stops_short_at_max_distance_and_ignores_a_collider_it_starts_inside()
    {
        var host = Corridor();
        // The zone's face is at 1.5, so 1.4 falls short and 1.6 reaches it. The second answer also
        // needs triggers to be reported by default, since the zone is all there is within that
        // range.
        Assert.False(host.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 1.4f));
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 1.6f));
        // Starts at the centre of the wall, which spans 5.5 to 6.5. The wall must not be reported,
        // neither at distance 0 nor at its far side.
        Assert.True(host.Physics.Raycast(new Vector3(6f, 0, 0), Vector3.UnitX, out var hit, 100f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("FarWall", hit.collider!.name);
    }

    [Fact]
    public void Ignore_raycast_layer_is_skipped_by_default_but_not_by_an_explicit_mask()
    {
        var host = CreateHost();
        Box(host, "Glass", new Vector3(0, 0, 3f), Vector3.One, LayerMask.NameToLayer("Ignore Raycast"));
        // The overload without a mask must leave this layer out, while AllLayers includes it.
        Assert.False(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, PhysicsWorld.AllLayers));
    }

    [Fact]
    public void Ray_all_lists_every_hit_nearest_first_and_non_alloc_caps_at_the_buffer()
    {
        var host = Corridor();
        var all = host.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Zone", "Crate", "Wall", "FarWall" }, Array.ConvertAll(all, h => h.collider!.name));

        // Three solid colliders lie on the ray once triggers are ignored, but the buffer holds
        // two. The return value is the number written, not the number found, and the two kept must
        // be the nearest.
        var buffer = new RaycastHit[2];
        int n = host.Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitX), buffer, 100f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(2, n);
        Assert.Equal("Crate", buffer[0].collider!.name);
        Assert.Equal("Wall", buffer[1].collider!.name);
    }

    [Fact]
    public void Sphere_cast_touches_what_a_thin_ray_would_pass_beside()
    {
        var host = CreateHost();
        // The post spans z from 0.4 to 0.8. A ray along z = 0 passes 0.4 beside it, but a sphere
        // of radius 0.5 cannot.
        var post = Box(host, "Post", new Vector3(5f, 0, 0.6f), new Vector3(0.4f, 2f, 0.4f));
        Assert.False(host.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f));

        Assert.True(host.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var hit, 20f));
        Assert.Same(post, hit.collider);
        // The ball's edge meets the post's near corner edge at z = 0.4.
        Assert.InRange(hit.point.X, 4.79f, 4.81f);
        // Contact comes when the sphere's centre is 0.5 from the edge at x = 4.8, z = 0.4. That is
        // sqrt(0.25 - 0.16) = 0.3 before the edge, so the expected travel is 4.5.
        Assert.InRange(hit.distance, 4.3f, 4.8f);
    }

    [Fact]
    public void Overlap_sphere_finds_colliders_in_reach_by_layer_and_check_sphere_agrees()
    {
        var host = CreateHost();
        Box(host, "Near", new Vector3(1.5f, 0, 0), Vector3.One);
        Box(host, "Enemy", new Vector3(0, 0, -1.5f), Vector3.One, LayerMask.NameToLayer("Enemy"));
        Box(host, "Far", new Vector3(5f, 0, 0), Vector3.One);
        var ball = Ball(host, new Vector3(-1.2f, 0, 0), 0.3f, "Ball");
        ball.useGravity = false;

        // The two near boxes have faces at distance 1 and the ball's surface is at 0.9, all within
        // 1.1; the far box begins at 4.5.
        var all = host.Physics.OverlapSphere(Vector3.Zero, 1.1f);
        Assert.Equal(new[] { "Ball", "Enemy", "Near" }, Names(all));

        var only = host.Physics.OverlapSphere(Vector3.Zero, 1.1f, LayerMask.GetMask("Enemy"));
        Assert.Equal(new[] { "Enemy" }, Names(only));

        var buffer = new Collider[2];
        // Three colliders are in reach, so the count must stop at the buffer's length.
        Assert.Equal(2, host.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1.1f, buffer));
        // The far box ends at z = 0.5. From 0.9 the sphere reaches back to 0.4 and touches it;
        // from 1.2 it reaches only 0.7.
        Assert.True(host.Physics.CheckSphere(new Vector3(5f, 0, 0.9f), 0.5f));
        Assert.False(host.Physics.CheckSphere(new Vector3(5f, 0, 1.2f), 0.5f));
    }

    [Fact]
    public void Queries_follow_a_body_after_it_moves_and_a_static_after_it_is_moved()
    {
        var host = CreateHost();
        Ground(host);
        var crate = Crate(host, new Vector3(0, 0.5f, 0), Vector3.One);
        var sign = Box(host, "Sign", new Vector3(10f, 2f, 0), Vector3.One);
        crate.velocity = new Vector3(0, 0, 0);
        // The crate is moved through its Rigidbody and the static sign through its transform;
        // queries must follow both.
        crate.position = new Vector3(0, 0.5f, 20f);
        sign.transform.position = new Vector3(-10f, 2f, 0);
        Run(host, 0.1f);

        Assert.True(host.Physics.Raycast(new Vector3(0, 5, 20f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(crate, hit.rigidbody);
        // The old place is checked as well as the new one, so a stale copy left behind would fail
        // the test.
        Assert.False(host.Physics.CheckBox(new Vector3(10f, 2f, 0), new Vector3(0.4f)));
        Assert.True(host.Physics.CheckBox(new Vector3(-10f, 2f, 0), new Vector3(0.4f)));
    }

    [Fact]
    public void A_collider_made_this_frame_is_found_before_any_physics_step()
    {
        var host = CreateHost();
        Box(host, "Static", new Vector3(0, 0, 3f), Vector3.One);
        Ball(host, new Vector3(0, 0, -3f), 0.5f, "Body");

        // No step has run, so both a static collider and one with a Rigidbody must be known to
        // queries straight after creation.
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var a, 10f));
        Assert.Equal("Static", a.collider!.name);
        Assert.True(host.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var b, 10f));
        Assert.Equal("Body", b.collider!.name);
    }

    [Fact]
    public void Closest_point_and_bounds_of_each_shape()
    {
        var host = CreateHost();
        var box = Box(host, "Box", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        // A turn of 45 degrees points a vertical edge along X. With half sizes of 1, that edge is
        // sqrt(2) from the centre, which is both the closest point and the extent expected below.
        box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var go = new GameObject(host, "Cap");
        var cap = go.AddComponent<CapsuleCollider>();
        cap.height = 3f;
        cap.radius = 0.5f;

        // A point inside the box is its own closest point.
        Assert.Equal(new Vector3(0, 1.5f, 0), box.ClosestPoint(new Vector3(0, 1.5f, 0)));
        var onBox = box.ClosestPoint(new Vector3(5f, 1f, 0));
        Assert.Equal(MathF.Sqrt(2f), onBox.X, 3);
        Assert.Equal(MathF.Sqrt(2f), box.bounds.extents.X, 3);
        // The capsule's height includes its round ends, so the vertical extent is 3 / 2 and not
        // 1.5 plus the radius.
        Assert.Equal(new Vector3(0.5f, 1.5f, 0.5f), cap.bounds.extents);
        // The straight part of the capsule reaches up to 1.5 - 0.5 = 1, so at this height the
        // nearest point is still straight out to the side.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1f, 0), cap.ClosestPoint(new Vector3(3f, 1f, 0))) < 1e-4f);
    }

    /// <summary>
    /// Sorted by name because the overlap tests promise no order; the ordinal comparer keeps the
    /// result the same in any culture.
    /// </summary>
    private static string[] Names(Collider[] colliders)
    {
        var names = Array.ConvertAll(colliders, c => c.name);
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }
}
