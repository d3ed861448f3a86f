using Cellbreaker.Engine.Kit;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// Puts each level's cars on its streets: traffic, special and police road cars driving loops
/// round the blocks beside the crossing (as many as the objectives ask for and one spare of each
/// kind asked for), and on levels that ask for police cars a hunting police car with officers.
/// </summary>
internal static class LevelTraffic
{
    public const string TrafficName = "Traffic";
    public const string HunterName = "HuntingPoliceCar";

    /// <summary>The lane's centre lies this far from the street's centre line.</summary>
    public const float LaneOffset = CityStreets.RoadWidth / 4f;

    public const int OfficersPerHunter = 2;

    public static void Build(Host host, GameObject?[] levels, Objectives objectives, FightKit kit, Transform prison, Transform hulk)
    {
        var cars = CarKit.Create();
        for (int level = 1; level <= levels.Length; level++)
        {
            var layout = levels[level - 1];
            if (layout is null) continue;
            var record = level <= objectives._Level.Length ? objectives._Level[level - 1] ?? new Level() : new Level();
            Populate(host, layout.transform, level, record, cars, kit, prison, hulk);
        }
    }

    /// <summary>Cars of each kind on the layout's loops: the count asked for, plus a spare when any is asked.</summary>
    public static int RoadCars(int asked) => asked > 0 ? asked + 1 : 0;

    public static void Populate(Host host, Transform layout, int level, Level record, CarKit cars, FightKit kit, Transform prison, Transform hulk)
    {
        var group = SceneParts.Group(host, layout, TrafficName).transform;
        var loops = Loops(host, group, layout.position);
        // A quiet car or two on every street, asked for or not, keeps the city alive.
        var kinds = new List<CarKit.Kind>();
        for (int i = 0; i < Math.Max(RoadCars(record.Terafic_Cars), 1); i++) kinds.Add(CarKit.Kind.Traffic);
        for (int i = 0; i < RoadCars(record.Special_Cars); i++) kinds.Add(CarKit.Kind.Special);
        for (int i = 0; i < RoadCars(record.Police_Cars); i++) kinds.Add(CarKit.Kind.Police);

        // Spread evenly over the loops, each loop's cars evenly along it, so none runs into another.
        for (int i = 0; i < kinds.Count; i++)
        {
            var loop = loops[i % loops.Length];
            int onLoop = (kinds.Count - 1 - i % loops.Length) / loops.Length + 1;
            int slot = i / loops.Length;
            float along = loop.length * slot / onLoop;
            cars.RoadCar(host, group, kinds[i], kinds[i] + "Car" + (i + 1), loop, along, level * 10 + i);
        }

        TrafficChains.Build(host, group, layout.position, level, cars);
        if (record.Police_Cars > 0) Hunter(host, group, layout, level, cars, kit, prison, hulk);
        Pedestrians(host, group, layout, level, record, kit);
    }

    /// <summary>Passers-by on every level, more where the objectives ask for civilians.</summary>
    public static int PedestriansFor(Level record) => record.Civillians > 0 ? 4 : 3;

    /// <summary>
    /// Passers-by spread along the sidewalk walk round the crossing, each strolling it from where
    /// it stands until the player or a fight sends it running.
    /// </summary>
    private static void Pedestrians(Host host, Transform group, Transform layout, int level, Level record, FightKit kit)
    {
        var walk = layout.Find(LevelEnemies.WalkPathName);
        if (walk is null || walk.childCount < 2) return;
        var points = new Vector3[walk.childCount];
        for (int i = 0; i < points.Length; i++) points[i] = walk.GetChild(i).position;
        int count = PedestriansFor(record);
        for (int i = 0; i < count; i++)
        {
            // Half a stretch on from a corner, so none starts out on the crossing's road.
            int at = (i * points.Length / count + 2) % points.Length;
            var here = walk.GetChild(at).localPosition;
            var next = walk.GetChild((at + 1) % points.Length).localPosition;
            var heading = next - here;
            float yaw = MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI;
            var slot = SceneParts.Group(host, group, "PedestrianSlot" + (i + 1)).transform;
            var person = EnemyTemplates.Build(host, slot, EnemyTemplates.Kind.Civilian, EnemyTemplates.Brain.Pedestrian, here, yaw, kit, level * 100 + 70 + i);
            person.name = "Pedestrian";
            person.GetComponent<Pedestrian>()!.points = points;
        }
    }

    /// <summary>A loop round each block beside the crossing that lies inside the city, in the lane nearer the block.</summary>
    private static SplinePath[] Loops(Host host, Transform group, Vector3 crossing)
    {
        var list = new List<SplinePath>(4);
        float half = CityStreets.Pitch / 2f;
        float inset = half - LaneOffset;
        for (int q = 0; q < 4; q++)
        {
            float dx = (q & 1) == 0 ? 1f : -1f, dz = (q & 2) == 0 ? 1f : -1f;
            var centre = crossing + new Vector3(dx * half, 0f, dz * half);
            if (MathF.Abs(centre.X) > CityStreets.HalfSize || MathF.Abs(centre.Z) > CityStreets.HalfSize) continue;
            var go = SceneParts.Group(host, group, "Loop" + list.Count);
            var path = go.AddComponent<SplinePath>();
            path.closed = true;
            path.mode = SplineMode.Linear;
            // Round the block anticlockwise seen from above; two loops never share a lane.
            path.points.Add(centre + new Vector3(-inset, 0f, -inset));
            path.points.Add(centre + new Vector3(inset, 0f, -inset));
            path.points.Add(centre + new Vector3(inset, 0f, inset));
            path.points.Add(centre + new Vector3(-inset, 0f, inset));
            list.Add(path);
            if (list.Count == 2) break;
        }
        return list.ToArray();
    }

    /// <summary>A police car two blocks out that drives at the player and lets out its officers.</summary>
    private static void Hunter(Host host, Transform group, Transform layout, int level, CarKit cars, FightKit kit, Transform prison, Transform hulk)
    {
        var crossing = layout.position;
        // Down a street into town, in its lane, heading for the crossing: from the west unless that
        // side of the crossing lies outside the city, as it does for a crossing at the east edge,
        // or the level's beams cross the west street (it stops for good near the player, and would
        // stop among them).
        float reach = CityStreets.Pitch - 6f;
        var beams = LevelEnemies.Beams(level);
        bool westBeams = beams != Vector2.Zero && Vector2.Dot(Vector2.Normalize(beams), new Vector2(-1f, 0f)) > 0.99f;
        var dir = MathF.Abs(crossing.X - reach) <= CityStreets.HalfSize && !westBeams ? new Vector3(-1f, 0f, 0f) : new Vector3(1f, 0f, 0f);
        var at = dir * reach + new Vector3(0f, 0f, LaneOffset);
        float yaw = dir.X < 0f ? 90f : 270f;
        var car = cars.Hunter(host, group, HunterName, at, yaw, prison, hulk);
        var ai = car.GetComponent<EnemyCarAI>()!;
        var officers = new GameObject?[OfficersPerHunter];
        for (int i = 0; i < officers.Length; i++)
        {
            var side = i == 0 ? -1.8f : 1.8f;
            var slot = SceneParts.Group(host, group, "OfficerSlot" + (i + 1)).transform;
            var officer = EnemyTemplates.Build(host, slot, EnemyTemplates.Kind.Police, EnemyTemplates.Brain.Posted,
                at + new Vector3(0f, 0f, side), yaw, kit, level * 100 + 50 + i);
            officer.SetActive(false);
            officers[i] = officer;
        }
        ai.policeOfficers = officers;
    }
}
