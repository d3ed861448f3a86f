using System.Collections.Immutable;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// Builds one level's layout root: road blocks marking its crossing, and the markers where the
/// level's enemies, cars and props will stand, as many of each as its objectives ask for.
/// </summary>
internal static class CityLayoutBuilder
{
    public const string People = "People";
    public const string Cars = "Cars";
    public const string Props = "Props";

    public static GameObject Build(Host host, Transform parent, CityLayout layout, Level? record)
    {
        var c = layout.Crossing;
        var root = SceneParts.Group(host, parent, layout.Name, new Vector3(c.X, 0, c.Y));
        var t = root.transform;
        var accent = SceneParts.Rgb(layout.Accent);

        // Road blocks on the four corners of the crossing, in the level's own colour.
        float corner = CityStreets.RoadWidth / 2f + 1f;
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1f : 1f, sz = (i & 2) == 0 ? -1f : 1f;
            SceneParts.Solid(host, t, "Barrier" + i, new Vector3(sx * corner, 0.6f, sz * corner), new Vector3(2.4f, 1.2f, 0.5f), accent);
        }

        record ??= new Level();
        var people = SceneParts.Group(host, t, People).transform;
        Ring(host, people, "PoliceSpot", record.Police_Count, 0);
        Ring(host, people, "ArmySpot", record.Army_Person, 1);
        Ring(host, people, "CivilianSpot", record.Civillians, 2);

        var cars = SceneParts.Group(host, t, Cars).transform;
        var streets = StreetsIntoTown(c);
        int lane = 0;
        Lane(host, cars, "TrafficCarSpot", record.Terafic_Cars, streets, ref lane);
        Lane(host, cars, "SpecialCarSpot", record.Special_Cars, streets, ref lane);
        Lane(host, cars, "PoliceCarSpot", record.Police_Cars, streets, ref lane);

        var props = SceneParts.Group(host, t, Props).transform;
        Kerb(host, props, "BenchSpot", record.Bench, 0, layout.Beams);
        Kerb(host, props, "BinSpot", record.Bin, 1, layout.Beams);
        Kerb(host, props, "PostBoxSpot", record.Points, 2, layout.Beams);
        Kerb(host, props, "WaterHoseSpot", record.Water_Pan, 3, layout.Beams);
        return root;
    }

    /// <summary>People stand in rings around the crossing, each kind on its own ring.</summary>
    private static void Ring(Host host, Transform parent, string name, int count, int ring)
    {
        float radius = 9f + 4f * ring;
        for (int i = 0; i < count; i++)
        {
            float angle = (i + 0.5f * ring) * MathF.Tau / Math.Max(count, 1);
            var at = new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
            // Facing the crossing, where the player comes from.
            float yaw = angle * 180f / MathF.PI + 180f;
            SceneParts.Marker(host, parent, name + (i + 1), at, yaw);
        }
    }

    private static readonly ImmutableArray<Vector2> s_directions = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];

    /// <summary>The streets leaving a crossing that stay inside the city (an edge crossing has fewer).</summary>
    private static Vector2[] StreetsIntoTown(Vector2 crossing)
    {
        var list = new List<Vector2>(4);
        foreach (var d in s_directions)
        {
            var next = crossing + d * CityStreets.Pitch;
            if (MathF.Abs(next.X) <= CityStreets.HalfSize + 0.01f && MathF.Abs(next.Y) <= CityStreets.HalfSize + 0.01f) list.Add(d);
        }
        return list.ToArray();
    }

    /// <summary>Cars wait in the right-hand lane of the streets leaving the crossing, heading out.</summary>
    private static void Lane(Host host, Transform parent, string name, int count, Vector2[] streets, ref int slot)
    {
        for (int i = 0; i < count; i++, slot++)
        {
            var d = streets[slot % streets.Length];
            float distance = CityStreets.RoadWidth + 8f * (slot / streets.Length);
            // Right of the heading (d.x, d.y) is (d.y, -d.x) in this left-handed, Y-up world.
            var right = new Vector2(d.Y, -d.X);
            var at2 = d * distance + right * (CityStreets.RoadWidth / 4f);
            float yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
            SceneParts.Marker(host, parent, name + (i + 1), new Vector3(at2.X, 0f, at2.Y), yaw);
        }
    }

    /// <summary>Props line the sidewalk, one side of the crossing per kind.</summary>
    private static void Kerb(Host host, Transform parent, string name, int count, int side, Vector2 beams)
    {
        for (int i = 0; i < count; i++)
            SceneParts.Marker(host, parent, name + (i + 1), KerbSpot(side, i, beams), side * 90f);
    }

    /// <summary>
    /// The i-th place on a kerb side (from the crossing): a row every 3.5 m going out from the
    /// corner, past the stretch kept clear round the beams when it runs beside them.
    /// </summary>
    public static Vector3 KerbSpot(int side, int i, Vector2 beams)
    {
        float edge = CityStreets.RoadWidth / 2f + CityStreets.SidewalkWidth / 2f;
        var row = side switch { 0 => new Vector2(1f, 0f), 1 or 2 => new Vector2(-1f, 0f), _ => new Vector2(0f, -1f) };
        float along = BeamCorridor.Skip(beams, row, CityStreets.RoadWidth / 2f + 4f + 3.5f * i);
        return side switch
        {
            0 => new Vector3(along, CityStreets.CurbHeight, edge),
            1 => new Vector3(-along, CityStreets.CurbHeight, edge),
            2 => new Vector3(-along, CityStreets.CurbHeight, -edge),
            _ => new Vector3(edge, CityStreets.CurbHeight, -along),
        };
    }
}
