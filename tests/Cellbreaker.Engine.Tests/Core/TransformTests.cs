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
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 2);
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        // Forward (+Z) turned 90 degrees of yaw points along +X.
        Near(new Vector3(14, 0, 0), child.position);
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
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
