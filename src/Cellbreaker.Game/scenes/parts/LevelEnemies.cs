using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// Peoples each level's layout: the policemen, guards, soldiers and civilians its objectives ask
/// for (and one spare of each kind), the way points the wanderers stroll between, a patrol loop, a
/// sidewalk path for dormant walkers, and on some levels a laser corridor or a slow-motion zone.
/// </summary>
internal static class LevelEnemies
{
    public const string EnemiesName = "Enemies";
    public const string WayPointsName = "WayPoints";
    public const string PatrolName = "PatrolLoop";
    public const string WalkPathName = "WalkPath";
    public const string LasersName = "LaserCorridor";
    public const string SlowZoneName = "SlowMotionZone";

    /// <summary>Way points per layout: the wanderers draw from the first 16.</summary>
    public const int WayPointCount = 20;

    /// <summary>Levels with a laser corridor (their layout places it) and levels with a slow-motion zone.</summary>
    public static bool HasLasers(int level) => Beams(level) != Vector2.Zero;

    /// <summary>Where level <paramref name="level"/>'s laser corridor stands, from its crossing (zero: none).</summary>
    public static Vector2 Beams(int level) => level >= 1 && level <= CityLayouts.Count ? CityLayouts.ForLevel(level).Beams : Vector2.Zero;

    public static bool HasSlowZone(int level) => level is 4 or 7 or 10;

    private const int ZoneLayer = FightScene.ZoneLayer;
    private static readonly Color LaserColour = new(1f, 0.08f, 0.08f, 1f);
    private static readonly Color EmitterColour = new(0.2f, 0.2f, 0.22f, 1f);
    private static readonly Color SlowColour = new(0.3f, 0.55f, 1f, 0.28f);

    public static void Build(Host host, GameObject?[] levels, Objectives objectives, FightKit kit)
    {
        for (int level = 1; level <= levels.Length; level++)
        {
            var layout = levels[level - 1];
            if (layout is null) continue;
            var record = level <= objectives._Level.Length ? objectives._Level[level - 1] ?? new Level() : new Level();
            Populate(host, layout.transform, level, record, kit);
        }
    }

    public static void Populate(Host host, Transform layout, int level, Level record, FightKit kit)
    {
        var beams = Beams(level);
        WayPoints(host, layout, beams);
        var patrol = Patrol(host, layout, beams);
        var path = WalkPath(host, layout);
        var people = layout.Find(CityLayoutBuilder.People);
        var enemies = SceneParts.Group(host, layout, EnemiesName).transform;
        int variety = level * 100;

        // Policemen: wanderers, one on patrol, one dormant walker on level 1, a gunman and a guard later on.
        int police = record.Police_Count > 0 ? record.Police_Count + 1 : 0;
        for (int i = 0; i < police; i++)
        {
            var (at, yaw) = Spot(people, "PoliceSpot", i, police, 9f, beams);
            var kind = level >= 2 && i == police - 1 ? EnemyTemplates.Kind.Guard : EnemyTemplates.Kind.Police;
            var brain = i switch
            {
                1 => EnemyTemplates.Brain.Gunman,
                2 when level == 1 => EnemyTemplates.Brain.Walker,
                _ when kind == EnemyTemplates.Kind.Guard => EnemyTemplates.Brain.Posted,
                _ => EnemyTemplates.Brain.Wanderer,
            };
            EnemyTemplates.Build(host, Slot(host, enemies), kind, brain, at, yaw, kit, variety++, path, i == 0 ? patrol : null);
        }

        // Soldiers: posted fighters and riflemen, with a wanderer among them.
        int army = record.Army_Person > 0 ? record.Army_Person + 1 : 0;
        for (int i = 0; i < army; i++)
        {
            var (at, yaw) = Spot(people, "ArmySpot", i, army, 13f, beams);
            var brain = (i % 3) switch { 0 => EnemyTemplates.Brain.Gunman, 1 => EnemyTemplates.Brain.Posted, _ => EnemyTemplates.Brain.Wanderer };
            EnemyTemplates.Build(host, Slot(host, enemies), EnemyTemplates.Kind.Soldier, brain, at, yaw, kit, variety++);
        }

        // Civilians walk the sidewalk until someone lays a hand on them.
        int civilians = record.Civillians > 0 ? record.Civillians + 1 : 0;
        for (int i = 0; i < civilians; i++)
        {
            var (at, yaw) = Spot(people, "CivilianSpot", i, civilians, 17f, beams);
            EnemyTemplates.Build(host, Slot(host, enemies), EnemyTemplates.Kind.Civilian, EnemyTemplates.Brain.Walker, at, yaw, kit, variety++, path);
        }

        if (beams != Vector2.Zero) Lasers(host, layout, beams);
        if (HasSlowZone(level)) SlowZone(host, layout);
    }

    /// <summary>
    /// Each enemy waits in a holder of its own: it leaves its parent as it wakes, and the layout's
    /// own children stay put while the layout is shown.
    /// </summary>
    private static Transform Slot(Host host, Transform enemies)
        => SceneParts.Group(host, enemies, "Slot" + enemies.childCount).transform;

    /// <summary>
    /// Where the i-th person of a kind stands: at the layout's marker when it has one, kept on the
    /// streets (ring markers far out fall into the blocks) and out of the beams' stretch, facing the crossing.
    /// </summary>
    private static (Vector3 At, float Yaw) Spot(Transform? people, string name, int i, int count, float radius, Vector2 beams)
    {
        Vector3 at;
        var marker = people?.Find(name + (i + 1));
        if (marker is not null) at = marker.localPosition;
        else
        {
            float angle = (i + 0.25f) * MathF.Tau / Math.Max(count, 1);
            at = new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
        }
        at = BeamCorridor.Clear(beams, OnStreet(at));
        float yaw = MathF.Atan2(-at.X, -at.Z) * 180f / MathF.PI;
        return (at, yaw);
    }

    /// <summary>Moves a point beside the crossing onto the nearer of its two streets.</summary>
    internal static Vector3 OnStreet(Vector3 p)
    {
        float lane = CityStreets.RoadWidth / 2f - 1.5f;
        float reach = CityStreets.RoadWidth / 2f + CityStreets.SidewalkWidth;
        if (MathF.Abs(p.X) <= reach || MathF.Abs(p.Z) <= reach) return new Vector3(p.X, 0f, p.Z);
        return MathF.Abs(p.X) >= MathF.Abs(p.Z)
            ? new Vector3(p.X, 0f, Math.Clamp(p.Z, -lane, lane))
            : new Vector3(Math.Clamp(p.X, -lane, lane), 0f, p.Z);
    }

    /// <summary>
    /// Way points along the four streets out of the crossing; down the beams' street they stop
    /// short of them, so no wanderer strolls across or waits among them.
    /// </summary>
    private static void WayPoints(Host host, Transform layout, Vector2 beams)
    {
        var group = SceneParts.Group(host, layout, WayPointsName).transform;
        for (int i = 0; i < WayPointCount; i++)
        {
            int dir = i % 4;
            float side = (i / 4) % 2 == 0 ? -2.5f : 2.5f;
            var street = dir switch { 0 => new Vector2(0f, 1f), 1 => new Vector2(1f, 0f), 2 => new Vector2(0f, -1f), _ => new Vector2(-1f, 0f) };
            float along = BeamCorridor.Short(beams, street, 5f + 4f * (i / 4));
            var p = dir switch
            {
                0 => new Vector3(side, 0f, along),
                1 => new Vector3(along, 0f, -side),
                2 => new Vector3(-side, 0f, -along),
                _ => new Vector3(-along, 0f, side),
            };
            SceneParts.Marker(host, group, "Point" + (i + 1), p).tag = Tags.Point;
        }
    }

    /// <summary>A closed loop up one street and back down the other side, its corners clear of the beams.</summary>
    private static Transform Patrol(Host host, Transform layout, Vector2 beams)
    {
        var group = SceneParts.Group(host, layout, PatrolName).transform;
        var corners = new[] { new Vector3(3f, 0f, 4f), new Vector3(3f, 0f, 24f), new Vector3(-3f, 0f, 24f), new Vector3(-3f, 0f, 4f), new Vector3(-14f, 0f, -3f), new Vector3(-3f, 0f, -3f) };
        for (int i = 0; i < corners.Length; i++) SceneParts.Marker(host, group, "Patrol" + (i + 1), BeamCorridor.Clear(beams, corners[i]));
        return group;
    }

    /// <summary>A loop round the crossing on the sidewalk corners, for the dormant walkers.</summary>
    private static SplinePath WalkPath(Host host, Transform layout)
    {
        var go = SceneParts.Group(host, layout, WalkPathName);
        var path = go.AddComponent<SplinePath>();
        path.closed = true;
        path.mode = SplineMode.Linear;
        float e = CityStreets.RoadWidth / 2f + CityStreets.SidewalkWidth / 2f;
        float far = 22f;
        // Round the four sidewalk corners of the crossing, out along each street and back.
        var loop = new[]
        {
            new Vector3(e, 0f, e), new Vector3(e, 0f, far), new Vector3(-e, 0f, far), new Vector3(-e, 0f, e),
            new Vector3(-far, 0f, e), new Vector3(-far, 0f, -e), new Vector3(-e, 0f, -e), new Vector3(-e, 0f, -far),
            new Vector3(e, 0f, -far), new Vector3(e, 0f, -e), new Vector3(far, 0f, -e), new Vector3(far, 0f, e),
        };
        for (int i = 0; i < loop.Length; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % loop.Length];
            for (int k = 0; k < 4; k++) SceneParts.Marker(host, go.transform, "Step" + (i * 4 + k), Vector3.Lerp(a, b, k / 4f));
        }
        return path;
    }

    /// <summary>
    /// Three beams across the street at <paramref name="beams"/> from the crossing, kerb to kerb:
    /// low, waist and head high going out from the crossing.
    /// </summary>
    private static void Lasers(Host host, Transform layout, Vector2 beams)
    {
        var group = SceneParts.Group(host, layout, LasersName, new Vector3(beams.X, 0f, beams.Y)).transform;
        // The group's own x runs down the street, away from the crossing.
        var d = Vector2.Normalize(beams);
        group.localEulerAngles = new Vector3(0f, MathF.Atan2(-d.Y, d.X) * 180f / MathF.PI, 0f);
        float half = CityStreets.RoadWidth / 2f;
        float[] heights = { 0.35f, 1.0f, 1.55f };
        for (int i = 0; i < heights.Length; i++)
        {
            float x = (i - 1) * BeamCorridor.Spacing;
            var beam = SceneParts.Shape(host, group, "Laser" + (i + 1), MeshShape.Box, new Vector3(x, heights[i], 0f), new Vector3(0.05f, 0.05f, 2f * half), LaserColour).gameObject;
            beam.tag = Tags.HealthLight;
            beam.layer = ZoneLayer;
            var box = beam.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(0.2f, 0.2f, 2f * half);
            SceneParts.Shape(host, group, "Emitter" + (i + 1) + "A", MeshShape.Box, new Vector3(x, heights[i], half + 0.1f), new Vector3(0.2f, 0.2f, 0.2f), EmitterColour);
            SceneParts.Shape(host, group, "Emitter" + (i + 1) + "B", MeshShape.Box, new Vector3(x, heights[i], -half - 0.1f), new Vector3(0.2f, 0.2f, 0.2f), EmitterColour);
        }
    }

    /// <summary>A glowing square on the street west of the crossing where time runs slow.</summary>
    private static void SlowZone(Host host, Transform layout)
    {
        var zone = SceneParts.Shape(host, layout, SlowZoneName, MeshShape.Box, new Vector3(-18f, 1.2f, 0f), new Vector3(7f, 2.4f, CityStreets.RoadWidth - 1f), SlowColour).gameObject;
        zone.tag = Tags.SlowMotion;
        zone.layer = ZoneLayer;
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(7f, 2.4f, CityStreets.RoadWidth - 1f);
    }
}
