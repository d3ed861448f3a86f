/*
 * Builds small traffic scenes inside a level-1 host and steps them frame by frame to check how
 * cars follow a chain of points. Each test makes its own host, parents point objects under a chain
 * transform, and hands that chain to the helper that assembles a car. The cars then move only as
 * the host is stepped, and the assertions read their position, agent and current point index. The
 * go-ahead flag is looked up through the host, so cars in one host share it.
 */
using Cellbreaker.Engine.Navigation;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.city;

/// <summary>Traffic movers on their chain of points, and the go-ahead they share.</summary>
public sealed class TrafficTests
{
    /// <summary>
    /// The agent is added before the mover, and the chain is assigned before the caller steps the
    /// host, so both are in place by the mover's first frame.
    /// </summary>
    private static NavMeshMovementTraffic Mover(Host host, Transform chain, Vector3 at, string name)
    {
        var car = new GameObject(host, name);
        car.transform.position = at;
        car.AddComponent<NavMeshAgent>().speed = 6f;
        var mover = car.AddComponent<NavMeshMovementTraffic>();
        mover.MovingPoints_ = chain;
        return mover;
    }

    [Fact]
    public void A_mover_goes_round_its_chain_and_wraps_to_the_first_point()
    {
        var (host, _) = Playing(1);
        var chain = new GameObject(host, "Chain").transform;
        var points = new[] { new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, -20f) };
        for (int i = 0; i < points.Length; i++)
        {
            var p = new GameObject(host, "P" + i).transform;
            p.SetParent(chain, false);
            // Set after parenting, as a world position; child order under the chain gives the
            // order of visits.
            p.position = points[i];
        }
        var mover = Mover(host, chain, points[0], "Mover");
        var seen = new List<int>();
        for (int i = 0; i < 60 * 40; i++)
        {
            host.Step(Dt);
            // Logs an index only when it changes, so a run reads like 1, 2, 0, 1 rather than one
            // entry per frame.
            if (seen.Count == 0 || seen[^1] != mover.pointCount) seen.Add(mover.pointCount);
        }
        // Past the first point at once, then on to the second, third and round again.
        Assert.True(seen.Count >= 4, "points visited: " + string.Join(",", seen));
        Assert.Contains(2, seen);
        // With 1, 2, 0, 1 the first 2 sits at index 1 and the entry after it is 0, the wrap.
        Assert.Equal(0, seen[seen.IndexOf(2) + 1 < seen.Count ? seen.IndexOf(2) + 1 : 0]);
    }

    [Fact]
    public void Pausing_one_mover_stops_every_mover_re_steering_but_halts_only_its_own_car()
    {
        var (host, _) = Playing(1);
        var chain = new GameObject(host, "Chain").transform;
        for (int i = 0; i < 2; i++) new GameObject(host, "P" + i).transform.SetParent(chain, false);
        chain.GetChild(0).position = new Vector3(0f, 0f, 20f);
        chain.GetChild(1).position = new Vector3(0f, 0f, -20f);
        var a = Mover(host, chain, new Vector3(-2f, 0f, -8f), "A");
        var b = Mover(host, chain, new Vector3(2f, 0f, -8f), "B");
        // Under way to the first point (each is sent there a frame after it starts).
        Frames(host, 3);
        a.PauseMovement();
        Assert.False(TrafficState.Of(host).TrafficCanMove);
        Assert.True(a.agent!.isStopped);
        Assert.False(b.agent!.isStopped);
        // Read after the pause, so the comparison below covers only frames in which the shared
        // flag is off.
        var steering = b.agent.destination;
        var from = b.transform.position;
        Frames(host, 20);
        // B drives on toward where it was last sent, but is sent nowhere new.
        Assert.Equal(steering, b.agent.destination);
        Assert.NotEqual(from, b.transform.position);
        b.ResumeMovement();
        Assert.True(TrafficState.Of(host).TrafficCanMove);
        Assert.False(b.agent.isStopped);
    }

    [Fact]
    public void A_mover_far_from_the_world_origin_sets_off_straight_for_its_first_point()
    {
        var (host, _) = Playing(1);
        var chain = new GameObject(host, "Chain").transform;
        // Start and both points share this x, so any sideways movement is a detour.
        var lane = CityStreets.Pitch + LevelTraffic.LaneOffset;
        foreach (var z in new[] { 90f, 10f })
        {
            var p = new GameObject(host, "P").transform;
            p.SetParent(chain, false);
            p.position = new Vector3(lane, 0f, z);
        }
        var start = new Vector3(lane, 0f, 60f);
        var mover = Mover(host, chain, start, "Far");
        float worst = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.Step(Dt);
            var moved = mover.transform.position - start;
            // Ahead is +z; the world's origin lies behind and to the left.
            worst = MathF.Max(worst, MathF.Max(MathF.Abs(moved.X), -moved.Z));
        }
        Assert.True(worst < 0.05f, $"the mover strayed {worst:0.00} m off the way to its first point");
        // A parked car would also score zero stray, so progress is checked separately.
        Assert.True(mover.transform.position.Z > start.Z + 1f, "the mover never set off");
    }

    [Fact]
    public void A_mover_with_no_points_stands_still_without_throwing()
    {
        var (host, _) = Playing(1);
        var mover = Mover(host, new GameObject(host, "Empty").transform, new Vector3(0f, 0f, -8f), "Lonely");
        Frames(host, 30);
        Assert.Empty(mover.targertArray);
    }
}
