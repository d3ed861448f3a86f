/*
 * Checks distance-based travel along a SplinePath and the SplineFollower that rides it, in linear
 * and Catmull-Rom modes. Path and Follower build their objects on the host of the test instance,
 * so a test fixes way points, mode and looping before the host takes its first step. Path tests
 * then query the geometry directly, while follower tests advance the host in frames of Dt and read
 * the distance, the transform and the calls to onEndReached. xUnit makes a new instance for each
 * test case, so no host carries over.
 */
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Tests.Core;

namespace Cellbreaker.Engine.Tests.Kit;

public class KitSplineTests
{
    private const float Dt = 1f / 60f;
    private readonly Host _host = TestHost.Create();

    private SplinePath Path(bool closed, SplineMode mode, params Vector3[] points)
    {
        var path = new GameObject(_host, "Path").AddComponent<SplinePath>();
        path.points.AddRange(points);
        path.closed = closed;
        path.mode = mode;
        return path;
    }

    /// <summary>
    /// Two legs of 10, along +X and then +Z, so a distance up to 10 shows in X and the rest in Z.
    /// Closing it adds a diagonal of sqrt(200), about 14.142, for a lap of about 34.142.
    /// </summary>
    private static readonly Vector3[] Ell = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10) };

    /// <summary>
    /// A distance outside the path is clamped when it is open and wrapped when it is closed. At -2
    /// on the closed path the point is 2 back along the diagonal, so each axis reads 2 / sqrt(2) =
    /// 1.4142.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 5f, 0f)]
    [InlineData(false, 15f, 10f, 5f)]
    [InlineData(false, 25f, 10f, 10f)]   // past the end of an open path: its last point
    [InlineData(false, -3f, 0f, 0f)]
    [InlineData(true, 34.1421356f + 5f, 5f, 0f)] // one lap plus 5 around the closed triangle
    [InlineData(true, -2f, 1.4142136f, 1.4142136f)] // backwards from the start: on the closing leg
    public void LinearPositionByDistance(bool closed, float distance, float x, float z)
    {
        var path = Path(closed, SplineMode.Linear, Ell);
        var p = path.PositionAt(distance);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(z, p.Z, 3);
    }

    [Fact]
    public void LengthOfOpenAndClosedPaths()
    {
        Assert.Equal(20f, Path(false, SplineMode.Linear, Ell).length, 4);
        Assert.Equal(20f + MathF.Sqrt(200f), Path(true, SplineMode.Linear, Ell).length, 3);
        // A lone point has no leg to measure: the length is exactly 0, and a distance of 7 still
        // gives that point.
        Assert.Equal(0f, Path(false, SplineMode.Linear, new Vector3(3, 0, 3)).length);
        Assert.Equal(new Vector3(3, 0, 3), Path(false, SplineMode.Linear, new Vector3(3, 0, 3)).PositionAt(7f));
    }

    [Fact]
    public void CurvedPathPassesThroughEveryWayPointAndRunsLongerThanTheChords()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10) };
        foreach (var closed in new[] { false, true })
        {
            var path = Path(closed, SplineMode.CatmullRom, pts);
            // DistanceAtWayPoint turns an index into a distance and PositionAt turns it back, so
            // the round trip must land on the way point.
            for (int i = 0; i < pts.Length; i++)
                Assert.True(Vector3.Distance(pts[i], path.PositionAt(path.DistanceAtWayPoint(i))) < 1e-3f, $"closed={closed} point {i}");
            // The square has sides of 10: three chords open, four closed. The upper bound, 39 or
            // 52, catches a curve that overshoots or loops.
            float chords = closed ? 40f : 30f;
            Assert.True(path.length > chords, $"closed={closed}: {path.length}");
            Assert.True(path.length < chords * 1.3f, $"closed={closed}: {path.length}");
        }
    }

    [Fact]
    public void ChildrenAreTheWayPointsInChildOrder()
    {
        var path = new GameObject(_host, "Road").AddComponent<SplinePath>();
        path.mode = SplineMode.Linear;
        foreach (var p in new[] { new Vector3(0, 0, 5), new Vector3(0, 0, 15) })
        {
            var wp = new GameObject(_host, "wp");
            wp.transform.SetParent(path.transform);
            wp.transform.position = p;
        }
        Assert.Equal(2, path.pointCount);
        // The children lie at Z 5 and 15, so 4 along is Z 9: distance counts from the first way
        // point, not from the path object.
        Assert.Equal(new Vector3(0, 0, 9), path.PositionAt(4f));
    }

    private SplineFollower Follower(SplinePath path, float speed, bool loop)
    {
        var f = new GameObject(_host, "Car").AddComponent<SplineFollower>();
        f.path = path;
        f.speed = speed;
        f.loop = loop;
        return f;
    }

    [Fact]
    public void FollowerMovesAtItsSpeedAndFacesAlongThePath()
    {
        var f = Follower(Path(false, SplineMode.Linear, Ell), 6f, false);
        _host.RunFor(1f, Dt);
        Assert.Equal(6f, f.distance, 3);
        Assert.Equal(6f, f.transform.position.X, 3);
        Assert.True(Vector3.Distance(Vector3.UnitX, f.transform.forward) < 1e-3f);

        _host.RunFor(1f, Dt);   // 12 along: round the corner, heading +Z
        Assert.Equal(2f, f.transform.position.Z, 3);
        Assert.True(Vector3.Distance(Vector3.UnitZ, f.transform.forward) < 1e-3f);
    }

    [Fact]
    public void LoopingFollowerWrapsAndReportsEachLap()
    {
        var square = Path(true, SplineMode.Linear, new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10));
        var f = Follower(square, 10f, true);
        int laps = 0;
        f.onEndReached += _ => laps++;
        // 50 - 40 leaves 10, the second corner, after a single wrap. The looser tolerances allow
        // for rounding summed over 300 frames.
        _host.RunFor(5f, Dt);    // 50 along a 40 lap
        Assert.Equal(10f, f.distance, 2);
        Assert.Equal(1, laps);
        Assert.True(f.isMoving);
        Assert.Equal(new Vector3(10, 0, 0), f.transform.position, new Vec3Near(0.05f));
    }

    [Fact]
    public void OneWayFollowerStopsAtTheEndOnce()
    {
        var f = Follower(Path(false, SplineMode.Linear, Ell), 10f, false);
        int ends = 0;
        f.onEndReached += _ => ends++;
        // Four seconds at speed 10 would cover 40, twice the path's 20, so half of the run is
        // spent at the end, where the event must not repeat.
        _host.RunFor(4f, Dt);
        Assert.Equal(1, ends);
        Assert.False(f.isMoving);
        Assert.Equal(new Vector3(10, 0, 10), f.transform.position, new Vec3Near(1e-3f));
    }

    /// <summary>
    /// The index wraps over three points: 112 = 37 * 3 + 1 gives point 1, and -1 gives the last. No
    /// step runs, so StartAt must move the transform at once.
    /// </summary>
    [Theory]
    [InlineData(1, 10f, 0f)]
    [InlineData(112, 10f, 0f)]  // a start index past the path's points wraps instead of failing
    [InlineData(-1, 10f, 10f)]
    public void StartAtWayPointPlacesTheFollowerThere(int index, float x, float z)
    {
        var f = Follower(Path(false, SplineMode.Linear, Ell), 1f, true);
        f.StartAt(index);
        Assert.Equal(new Vector3(x, 0, z), f.transform.position, new Vec3Near(1e-3f));
    }

    [Fact]
    public void StoppedOrDisabledFollowerStaysPut()
    {
        var path = Path(false, SplineMode.Linear, Ell);
        var stopped = Follower(path, 5f, true);
        var disabled = Follower(path, 5f, true);
        stopped.Stop();
        // This frame runs while the second follower is still enabled, so it may cover 5 / 60 =
        // 0.083, hence the bound of 0.1 below.
        _host.Step(Dt);
        disabled.enabled = false;
        _host.RunFor(1f, Dt);
        Assert.Equal(0f, stopped.distance);
        Assert.True(disabled.distance < 0.1f);

        stopped.Resume();
        _host.RunFor(1f, Dt);
        // Exactly one second's travel: the time spent stopped is not made up after Resume.
        Assert.Equal(5f, stopped.distance, 2);
    }

    internal sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        private readonly float _tol;
        public Vec3Near(float tol) => _tol = tol;
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tol;
        /// <summary>
        /// Nearness is not transitive, so no finer hash would agree with Equals; a constant keeps
        /// near vectors from being told apart by hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
