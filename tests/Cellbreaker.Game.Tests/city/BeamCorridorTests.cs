using Cellbreaker.Engine.Kit;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.city;

/// <summary>
/// The red beams across a street: nothing a player goes for stands among them or beside them, and
/// no car backs up into them. The corridor is measured off the beams the level built.
/// </summary>
public sealed class BeamCorridorTests
{
    /// <summary>Room wanted past the outer beams: the monster's body is 1.2 m broad, and a fight swings it about.</summary>
    private const float Room = 2f;

    public static TheoryData<int> LaserLevels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= CityObjectives.LevelCount; level++)
            if (LevelEnemies.HasLasers(level)) data.Add(level);
        return data;
    }

    /// <summary>The beams as built: their middle, the way down their street from the crossing, and how far they reach along and across it.</summary>
    private sealed record Corridor(Vector3 Crossing, Vector3 Mid, Vector3 Down, float Along, float Across)
    {
        public Vector3 Right => new(Down.Z, 0f, -Down.X);

        /// <summary>Whether <paramref name="p"/> lies among or beside the beams, on the road or either sidewalk.</summary>
        public bool Near(Vector3 p, float room)
        {
            var d = p - Mid;
            return MathF.Abs(Vector3.Dot(d, Down)) < Along + room && MathF.Abs(Vector3.Dot(d, Right)) < Across + CityStreets.SidewalkWidth;
        }

        /// <summary>Whether <paramref name="p"/> lies down the beams' street, past the crossing's corner.</summary>
        public bool DownTheStreet(Vector3 p)
        {
            var d = p - Crossing;
            return Vector3.Dot(d, Down) > CityStreets.RoadWidth / 2f && MathF.Abs(Vector3.Dot(d, Right)) < Across + CityStreets.SidewalkWidth;
        }
    }

    private static Corridor Measure(Transform layout)
    {
        var beams = layout.Find(LevelEnemies.LasersName)!.GetComponentsInChildren<Cellbreaker.Engine.Physics.BoxCollider>()
            .Where(b => b.gameObject.CompareTag(Tags.HealthLight)).ToArray();
        Assert.Equal(3, beams.Length);
        var crossing = layout.position with { Y = 0f };
        var mid = (beams.Aggregate(Vector3.Zero, (s, b) => s + b.transform.position) / beams.Length) with { Y = 0f };
        var down = Vector3.Normalize(mid - crossing);
        float along = beams.Max(b => MathF.Abs(Vector3.Dot(b.transform.position - mid, down)) + b.size.X / 2f);
        float across = beams.Max(b => b.size.Z / 2f);
        return new Corridor(crossing, mid, down, along, across);
    }

    [Theory]
    [MemberData(nameof(LaserLevels))]
    public void Nothing_a_player_goes_for_stands_among_the_beams_or_beside_them_and_no_spawner_or_hunting_car_comes_through_them(int level)
    {
        var host = Load(level);
        var setup = Setup(host);
        Frames(host, 2);
        var layout = setup.Levels[level - 1]!.transform;
        var corridor = Measure(layout);

        var found = new List<string>();
        void Near(string what, Transform t)
        {
            if (corridor.Near(t.position, Room)) found.Add($"{what} {t.name} at {t.position - corridor.Crossing}");
        }
        void Check(string what, Transform? group)
        {
            Assert.NotNull(group);
            for (int i = 0; i < group!.childCount; i++) Near(what, group.GetChild(i));
        }
        // Everyone where he first stands (a post among the beams; the passers-by and the dormant
        // walkers stroll the whole sidewalk round the crossing), the props on the kerbs beside them (a target, or a bench narrowing the
        // sidewalk round them), the wanderers' way points and the patrol's corners.
        int people = 0;
        foreach (var person in host.FindObjectsOfType<HealthManager>())
        {
            if (person.behaviour != HealthManager.BehaviourAction.enemy || person.GetComponent<Pedestrian>() is not null || person.GetComponent<SplineFollower>() is not null) continue;
            people++;
            Near("person", person.transform);
        }
        Assert.True(people > 0);
        Check("prop", layout.Find(LevelProps.PropsName));
        Check("way point", layout.Find(LevelEnemies.WayPointsName));
        Check("patrol corner", layout.Find(LevelEnemies.PatrolName));
        // The hunting police car stops for good wherever it reaches the player: it must not come in down the beams' street.
        foreach (var hunter in layout.GetComponentsInChildren<EnemyCarAI>(true))
            if (corridor.DownTheStreet(hunter.transform.position)) found.Add($"hunting car {hunter.name} down the beams' street at {hunter.transform.position - corridor.Crossing}");
        foreach (var spawner in layout.GetComponentsInChildren<Spawner>(true))
            if (corridor.DownTheStreet(spawner.transform.position)) found.Add($"spawner {spawner.name} down the beams' street at {spawner.transform.position - corridor.Crossing}");
        Assert.True(found.Count == 0, $"level {level}: " + string.Join("; ", found));
    }

    [Theory]
    [MemberData(nameof(LaserLevels))]
    public void No_lane_carries_cars_through_the_beams_toward_the_crossing_where_a_car_stopped_in_the_fight_would_back_them_up_into_them(int level)
    {
        var host = Load(level);
        var setup = Setup(host);
        Frames(host, 2);
        var layout = setup.Levels[level - 1]!.transform;
        var corridor = Measure(layout);

        // The road cars' loops, and the chain cars' corners in the order they drive them.
        var lanes = layout.GetComponentsInChildren<SplinePath>(true).Select(p => p.points.ToList()).ToList();
        foreach (var mover in layout.GetComponentsInChildren<NavMeshMovementTraffic>(true))
        {
            var chain = mover.MovingPoints_!;
            lanes.Add(Enumerable.Range(0, chain.childCount).Select(i => chain.GetChild(i).position).ToList());
        }
        Assert.NotEmpty(lanes);

        var found = new List<string>();
        int through = 0;
        foreach (var lane in lanes)
        {
            for (int i = 0; i < lane.Count; i++)
            {
                var a = lane[i] with { Y = 0f };
                var b = lane[(i + 1) % lane.Count] with { Y = 0f };
                // A stretch of lane that passes within a car's length of the beams.
                bool passes = false;
                for (int k = 0; k <= 100 && !passes; k++) passes = corridor.Near(Vector3.Lerp(a, b, k / 100f), CarKit.Length);
                if (!passes) continue;
                through++;
                if (Vector3.Dot(b - a, corridor.Down) <= 0f) found.Add($"{a - corridor.Crossing} to {b - corridor.Crossing}");
            }
        }
        Assert.True(through > 0, $"level {level}: no lane crosses the beams' street, so this check sees nothing");
        Assert.True(found.Count == 0, $"level {level}: lanes through the beams toward the crossing: " + string.Join("; ", found));
    }
}
