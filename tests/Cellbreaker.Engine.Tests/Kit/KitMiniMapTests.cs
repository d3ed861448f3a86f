/*
 * Tests the mini map's list of markers and its projection of world positions onto the map. A
 * marker joins its host's map when its component becomes active and leaves when it is disabled,
 * deactivated, removed or destroyed. Projection takes the offset from the centre on the ground
 * plane, turns it by the centre's yaw and divides it by the range, so 1 is the rim. It can refuse
 * a marker, so tests check the returned flag as well as the point.
 */
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Tests.Core;

namespace Cellbreaker.Engine.Tests.Kit;

public class KitMiniMapTests
{
    private readonly Host _host = TestHost.Create();
    /// <summary>
    /// Looked up on each use. Settings made through it, such as range, must persist, so one host
    /// has to get the same map back.
    /// </summary>
    private MiniMap Map => MiniMap.For(_host);

    private MiniMapMarker Marker(string name, Vector3 at)
    {
        var go = new GameObject(_host, name);
        go.transform.position = at;
        return go.AddComponent<MiniMapMarker>();
    }

    [Fact]
    public void MarkersJoinWhileEnabledAndActiveAndLeaveOtherwise()
    {
        var a = Marker("a", Vector3.Zero);
        var b = Marker("b", Vector3.Zero);
        var c = Marker("c", Vector3.Zero);
        Assert.Equal(new[] { a, b, c }, Map.Markers);

        // Two different ways to leave: the whole object goes inactive, or just the component is
        // disabled. Each is undone later by its own switch.
        a.gameObject.SetActive(false);
        b.enabled = false;
        Assert.Equal(new[] { c }, Map.Markers);

        a.gameObject.SetActive(true);
        c.Remove();   // outside a frame: removed at once
        Assert.Equal(new[] { a }, Map.Markers);

        b.enabled = true;
        // Destroying the object must also take its marker off the list, or the map would keep a
        // dead entry.
        _host.Destroy(a.gameObject);
        Assert.Equal(new[] { b }, Map.Markers);
    }

    [Fact]
    public void EachHostHasItsOwnMap()
    {
        Marker("mine", Vector3.Zero);
        var other = TestHost.Create();
        Assert.Single(Map.Markers);
        // The lookup is static, so this guards against one host's markers leaking into another's
        // map.
        Assert.Empty(MiniMap.For(other).Markers);
    }

    [Fact]
    public void HiddenMarkerStaysListedButIsNotDrawn()
    {
        var m = Marker("car", new Vector3(5, 0, 0));
        // Hiding affects only drawing; the marker keeps its place in the list, unlike one that is
        // disabled.
        m.Hide();
        Assert.Single(Map.Markers);
        Assert.False(Map.TryProject(m, out _, out _));
        m.Show();
        Assert.True(Map.TryProject(m, out _, out _));
    }

    [Theory]
    // centre yaw, marker offset (x, z), map point expected (x, y)
    [InlineData(0f, 0f, 30f, 0f, 0.5f)]
    [InlineData(0f, 30f, 0f, 0.5f, 0f)]
    [InlineData(90f, 30f, 0f, 0f, 0.5f)]     // facing +X: what lies in +X is up the map
    [InlineData(90f, 0f, 30f, -0.5f, 0f)]
    [InlineData(180f, 0f, 60f, 0f, -1f)]
    public void ProjectionTurnsTheWorldSoTheCentreFacesUp(float yaw, float dx, float dz, float mx, float my)
    {
        var centre = new GameObject(_host, "Player").transform;
        // A centre away from the origin shows that the offset is used, not the world position. The
        // marker's extra height of 3 must not affect the result.
        centre.position = new Vector3(100, 0, -50);
        centre.eulerAngles = new Vector3(0, yaw, 0);
        Map.center = centre;
        Map.range = 60f;
        var m = Marker("enemy", centre.position + new Vector3(dx, 3, dz));

        Assert.True(Map.TryProject(m, out var p, out _));
        // With yaw 90 the centre faces +X, so 30 units along +Z lie to its left: -30 / 60 = -0.5.
        // The last row lies exactly at the range and is still drawn.
        Assert.Equal(mx, p.X, 4);
        Assert.Equal(my, p.Y, 4);
    }

    [Fact]
    public void OutOfRangeMarkersAreDroppedUnlessClampedToTheRim()
    {
        Map.range = 50f;
        // No centre is set, so distance counts from the origin: 200 / 50 = 4, well past the rim.
        // Clamping shortens it to 1 and keeps the direction.
        var far = Marker("far", new Vector3(0, 0, 200));
        Assert.False(Map.TryProject(far, out _, out _));
        far.clampToEdge = true;
        Assert.True(Map.TryProject(far, out var p, out _));
        Assert.Equal(new Vector2(0, 1), p);
    }

    [Fact]
    public void RotatingIconShowsTheTargetsHeadingRelativeToTheCentre()
    {
        var centre = new GameObject(_host, "Player").transform;
        centre.eulerAngles = new Vector3(0, 30, 0);
        Map.center = centre;
        var m = Marker("car", new Vector3(1, 0, 1));
        m.transform.eulerAngles = new Vector3(0, 120, 0);
        // The icon angle is the target's yaw less the centre's: 120 - 30 = 90.
        m.rotateWithTarget = true;
        Assert.True(Map.TryProject(m, out _, out var deg));
        Assert.Equal(90f, deg, 3);
    }
}
