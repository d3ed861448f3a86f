/*
 * Drives built levels step by step to check the cars that go round chains of points: that they
 * keep to the road and clear of loop cars, stop for a body in front of them, and let the shared
 * traffic go when wrecked. Each test starts a level with Playing and clears the streets, so that
 * only a body it places itself stands in a car's way. It then steps the host and compares
 * positions. The flag read through TrafficState belongs to the host and not to one car, so the
 * tests watch a second car beside the first.
 */
using Cellbreaker.Engine.Navigation;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.city;

/// <summary>The traffic on chains of points that every level puts out beside its spline loops.</summary>
public sealed class ChainTrafficTests
{
    /// <summary>
    /// Levels are numbered from 1 but stored from 0, hence level - 1. Passing true takes in
    /// inactive children as well.
    /// </summary>
    private static NavMeshMovementTraffic[] Chain(GameSetup setup, int level)
        => setup.Levels[level - 1]!.GetComponentsInChildren<NavMeshMovementTraffic>(true);

    /// <summary>The player and everyone else off the streets, so nothing stands in the traffic's way.</summary>
    private static void ClearStreets(Host host, GameSetup setup)
    {
        setup.player!.transform.position = new Vector3(-200f, 0f, -200f);
        foreach (var tag in new[] { "Enemy", "army", "guards", "civilian", "police" })
            foreach (var person in People(host, tag)) person.gameObject.SetActive(false);
    }

    /// <summary>How far <paramref name="at"/> lies inside the nearest block's kerb (negative: out on the road).</summary>
    private static float IntoBlock(Vector3 at)
    {
        // Block centres form a grid starting half a pitch in from -half. From a centre to its kerb
        // is the pitch less one road width, halved.
        float half = CityStreets.HalfSize, edge = (CityStreets.Pitch - CityStreets.RoadWidth) / 2f;
        float worst = float.MinValue;
        for (int bx = 0; bx < CityStreets.Blocks; bx++)
            for (int bz = 0; bz < CityStreets.Blocks; bz++)
            {
                float cx = -half + (bx + 0.5f) * CityStreets.Pitch, cz = -half + (bz + 0.5f) * CityStreets.Pitch;
                // The smaller axis margin is the depth inside one block, positive only when both
                // are; the largest over the blocks belongs to the nearest. With an edge of 15,
                // say, a point 14 off centre in X and 3 in Z gives min(1, 12) = 1, and one 17 off
                // in X gives -2.
                worst = MathF.Max(worst, MathF.Min(edge - MathF.Abs(at.X - cx), edge - MathF.Abs(at.Z - cz)));
            }
        return worst;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(10)]
    public void Chain_cars_go_round_their_block_in_its_lane_never_onto_the_kerb_nor_into_a_loop_car(int level)
    {
        var (host, setup) = Playing(level);
        ClearStreets(host, setup);
        var movers = Chain(setup, level);
        Assert.Equal(TrafficChains.CarsPerChain, movers.Length);
        // Chain cars carry a CvilianCarAI too, so the filter on movement has to leave them out: a
        // car measured against itself would bring nearest down to 0.
        var loopCars = setup.Levels[level - 1]!.GetComponentsInChildren<CvilianCarAI>().Where(c => c.movement is not null).ToArray();
        var travelled = new float[movers.Length];
        var last = movers.Select(m => m.transform.position).ToArray();
        var points = movers.Select(_ => new HashSet<int>()).ToArray();
        float worst = float.MinValue, nearest = float.MaxValue;
        for (int f = 0; f < 60 * 60; f++)
        {
            host.Step(Dt);
            for (int i = 0; i < movers.Length; i++)
            {
                var at = movers[i].transform.position;
                // Summed step by step, because a car that has gone right round ends near its start
                // and the straight distance would read almost nothing.
                travelled[i] += Vector3.Distance(at, last[i]);
                last[i] = at;
                // Only distinct values are kept, so a car stuck partway round ends with fewer than
                // the four demanded below.
                points[i].Add(movers[i].pointCount);
                // The car's side reaches the kerb when its centre comes within half its width.
                worst = MathF.Max(worst, IntoBlock(at) + CarKit.Width / 2f);
                foreach (var car in loopCars) nearest = MathF.Min(nearest, Vector3.Distance(at, car.transform.position));
            }
        }
        // Round the block (168 m) at a crawl in a little under a minute.
        Assert.All(travelled, t => Assert.True(t > 150f, $"a chain car drove only {t:0} m in a minute"));
        Assert.All(points, p => Assert.Equal(4, p.Count));
        Assert.True(worst < 0f, $"a chain car ran {worst:0.00} m onto a block");
        Assert.True(nearest > CarKit.Width + 1f, $"a chain car came within {nearest:0.0} m of a loop car");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chain_car_waits_for_someone_standing_in_its_way_and_drives_on_once_they_are_gone(bool player)
    {
        var (host, setup) = Playing(1);
        // Picked before ClearStreets switches the civilians off; he is switched on again below
        // when he is the one in the way.
        var passerBy = People(host, "civilian")[0].gameObject;
        ClearStreets(host, setup);
        var movers = Chain(setup, 1);
        var (a, b) = (movers[0], movers[1]);
        Seconds(host, 1f);
        var someone = player ? setup.player! : passerBy;
        if (!player)
        {
            someone.SetActive(true);
            // With his brains and agent off he stays where he is put, instead of walking or
            // running out of the car's way.
            foreach (var brain in someone.GetComponents<Behaviour>().Where(x => x is Pedestrian or CivillianAI or NavMeshAgent)) brain.enabled = false;
        }
        someone.transform.position = a.transform.position + a.transform.forward * 5f;
        someone.GetComponent<Cellbreaker.Engine.Physics.Rigidbody>()!.WakeUp();
        Seconds(host, 1f);
        var waited = a.transform.position;
        Seconds(host, 15f);

        // It stands short of them all the while, without pushing into them.
        Assert.True(Vector3.Distance(waited, a.transform.position) < 0.2f, "the car drove into someone standing in its way");
        // Measured from the car's centre on the flat, so half its length reaches the bumper and
        // 0.5 m is the gap that must remain.
        Assert.True(Vector3.Distance(a.transform.position with { Y = 0f }, someone.transform.position with { Y = 0f }) > CarKit.Length / 2f + 0.5f);
        var yielding = a.GetComponent<TrafficYield>()!;
        // The player holds all the chain traffic at its next points; anyone else only this car.
        Assert.Equal(player, yielding.holding);
        Assert.Equal(!player, TrafficState.Of(host).TrafficCanMove);
        var otherAt = b.transform.position;
        Seconds(host, 2f);
        // The second car must stand still when the player blocks the first, and must have moved on
        // when it is only a passer-by.
        Assert.Equal(player, Vector3.Distance(otherAt, b.transform.position) < 0.1f);

        someone.transform.position = new Vector3(-150f, 0f, -150f);
        someone.GetComponent<Cellbreaker.Engine.Physics.Rigidbody>()!.WakeUp();
        Seconds(host, 2f);
        Assert.True(Vector3.Distance(waited, a.transform.position) > 2f, "the car never drove on");
        Assert.True(TrafficState.Of(host).TrafficCanMove);
        Assert.True(Vector3.Distance(otherAt, b.transform.position) > 2f, "the rest of the traffic never drove on");
    }

    [Fact]
    public void A_chain_car_wrecked_while_it_holds_the_traffic_counts_once_and_lets_the_traffic_go()
    {
        var (host, setup) = Playing(4);
        ClearStreets(host, setup);
        var movers = Chain(setup, 4);
        var a = movers[0];
        Seconds(host, 1f);
        setup.player!.transform.position = a.transform.position + a.transform.forward * 5f;
        Seconds(host, 1f);
        Assert.False(TrafficState.Of(host).TrafficCanMove);
        var tracker = Tracker(host);
        int before = ObjectiveKinds.Car.Count(tracker);
        setup.player.transform.position = new Vector3(-200f, 0f, -200f);
        // Blown up in the same frame the player steps away.
        var grenade = new GameObject(host, "Grenade").AddComponent<GrenadeFunctionality>();
        grenade.transform.position = a.transform.position + a.transform.right * 2.5f;
        // No step runs between the player's leaving and the blast, so the grenade goes off with
        // the hold still on.
        grenade.Explode();
        Seconds(host, 1f);

        Assert.True(a.GetComponent<CvilianCarAI>()!.isWrecked);
        Assert.Equal(before + 1, ObjectiveKinds.Car.Count(tracker));
        Assert.True(TrafficState.Of(host).TrafficCanMove);
        Assert.False(a.GetComponent<NavMeshAgent>()!.enabled);
        var other = movers[1].transform.position;
        Seconds(host, 2f);
        Assert.True(Vector3.Distance(other, movers[1].transform.position) > 2f, "the traffic stayed held by a wreck");
    }
}
