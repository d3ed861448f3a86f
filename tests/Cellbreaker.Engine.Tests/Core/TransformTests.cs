/*
 * Checks how a transform combines its local pose with its parent's, and how reparenting, Euler
 * conversion and cached world data behave. Each test builds its own host and objects, changes
 * poses through properties and reads the result back without running a frame, so changes must be
 * visible at once. Positions are compared by distance through one helper, because rotation maths
 * leaves small float errors.
 */
namespace Cellbreaker.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_world_position_follows_parent_rotation_and_scale()
    {
        var host = TestHost.Create();
        var parent = new GameObject(host, "p").transform;
        var child = new GameObject(host, "c").transform;
        // Passing false keeps the local pose, so the offset set next is measured in the parent's
        // space.
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 2);
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        // Forward (+Z) turned 90 degrees of yaw points along +X.
        Near(new Vector3(14, 0, 0), child.position);
        // The offset 2 is scaled to 4 and turned onto +X, giving 10 + 4 = 14 above. The direction
        // stays one unit long, because scale must not stretch it.
        Near(new Vector3(1, 0, 0), child.forward);
        Near(new Vector3(0, 0, 2), child.localPosition);
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_and_detach_frees_children()
    {
        var host = TestHost.Create();
        var a = new GameObject(host, "a").transform;
        var b = new GameObject(host, "b").transform;
        a.position = new Vector3(1, 2, 3);
        b.position = new Vector3(-4, 0, 0);
        b.eulerAngles = new Vector3(0, 45, 0);
        // Without the second argument the world pose is kept, so the local pose has to be
        // recomputed against b's offset and 45 degree yaw.
        a.SetParent(b);
        Near(new Vector3(1, 2, 3), a.position);
        b.DetachChildren();
        Assert.Null(a.parent);
        Assert.Equal(0, b.childCount);
        Near(new Vector3(1, 2, 3), a.position);
    }

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 200f, 10f)]
    [InlineData(350f, 0f, 45f)]
    [InlineData(0f, 0f, 270f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var host = TestHost.Create();
        var t = new GameObject(host, "t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var back = t.eulerAngles;
        // Different angle triples can describe one rotation, so the test rebuilds a rotation from
        // the angles read back and compares that, not the three numbers.
        var again = MathUtil.FromEuler(back);
        Assert.True(MathUtil.Angle(t.rotation, again) < 0.05f, $"{back}");
        Assert.InRange(back.X, 0f, 360f);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        var host = TestHost.Create();
        var a = new GameObject(host, "a").transform;
        var b = new GameObject(host, "b").transform;
        b.SetParent(a);
        // b already hangs under a, so accepting this call would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Cached_world_matrix_and_renderer_box_follow_a_parent_that_moves_and_stay_put_otherwise()
    {
        var host = TestHost.Create();
        var parent = new GameObject(host, "p").transform;
        var child = new GameObject(host, "c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 2);
        var box = child.gameObject.AddComponent<Cellbreaker.Engine.Rendering.MeshRenderer>();
        box.meshSize = new Vector3(1, 1, 4);

        // These first reads fill the caches; without them a stale matrix or box could not show up
        // after the parent moves.
        Near(new Vector3(0, 0, 2), child.localToWorldMatrix.Translation);
        Near(new Vector3(0, 0, 2), box.bounds.center);
        int seen = child.worldVersion;
        // Reading again with nothing moved must leave the version alone, so the version can serve
        // as a sign of real change.
        _ = child.localToWorldMatrix;
        Assert.Equal(seen, child.worldVersion);

        // Only the parent is touched: the child's cached matrix and box must still move with it.
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        Assert.NotEqual(seen, child.worldVersion);
        Near(new Vector3(12, 0, 0), child.localToWorldMatrix.Translation);
        Near(new Vector3(12, 0, 0), box.bounds.center);
        // The long side of the box now runs along x.
        Near(new Vector3(2, 0.5f, 0.5f), box.bounds.extents);

        // Resizing the shape alone moves the box too.
        box.meshSize = new Vector3(1, 1, 8);
        Near(new Vector3(4, 0.5f, 0.5f), box.bounds.extents);
    }
}
