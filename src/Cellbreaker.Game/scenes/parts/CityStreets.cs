using System.Collections.Immutable;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// The city the levels are played in: a square grid of streets with sidewalks, and blocks of
/// buildings of varied height and colour between them.
/// </summary>
internal static class CityStreets
{
    /// <summary>Distance between two parallel streets.</summary>
    public const float Pitch = 48f;

    /// <summary>Blocks along each side; streets run on both edges, so the city is Blocks × Pitch wide.</summary>
    public const int Blocks = 4;

    public const float RoadWidth = 12f;
    public const float SidewalkWidth = 3f;
    public const float CurbHeight = 0.2f;

    public static float HalfSize => Blocks * Pitch / 2f;

    /// <summary>Side of the square of ground the city stands on, with a margin of grass past the outer streets.</summary>
    public static float GroundSize => 2f * HalfSize + RoadWidth + 40f;

    private static readonly ImmutableArray<uint> s_facades =
    [
        0xB9A58C, 0x8C9BAA, 0xC7C2B8, 0x9E6B55, 0x6F7F6A, 0xD2B48C, 0x7A7F8C, 0xA88F7A, 0x5E6670, 0xCFC6A8,
    ];

    public static GameObject Build(Host host, Transform parent)
    {
        var city = SceneParts.Group(host, parent, "Streets");
        var t = city.transform;
        float half = HalfSize;
        float extent = GroundSize;

        SceneParts.Solid(host, t, "Ground", new Vector3(0, -0.5f, 0), new Vector3(extent, 1f, extent), SceneParts.Rgb(0x4F6B3A));
        Edges(host, t, extent);

        var roads = SceneParts.Group(host, t, "Roads").transform;
        var asphalt = SceneParts.Rgb(0x34363B);
        var paint = SceneParts.Rgb(0xE9E4C9);
        float length = 2f * half + RoadWidth;
        for (int i = 0; i <= Blocks; i++)
        {
            float c = -half + i * Pitch;
            SceneParts.Solid(host, roads, "RoadX" + i, new Vector3(0, 0.01f, c), new Vector3(length, 0.02f, RoadWidth), asphalt);
            SceneParts.Solid(host, roads, "RoadZ" + i, new Vector3(c, 0.015f, 0), new Vector3(RoadWidth, 0.02f, length), asphalt);
            SceneParts.Solid(host, roads, "LineX" + i, new Vector3(0, 0.03f, c), new Vector3(length, 0.01f, 0.25f), paint);
            SceneParts.Solid(host, roads, "LineZ" + i, new Vector3(c, 0.035f, 0), new Vector3(0.25f, 0.01f, length), paint);
        }

        var blocks = SceneParts.Group(host, t, "Blocks").transform;
        float block = Pitch - RoadWidth;
        for (int bx = 0; bx < Blocks; bx++)
        {
            for (int bz = 0; bz < Blocks; bz++)
            {
                float cx = -half + (bx + 0.5f) * Pitch, cz = -half + (bz + 0.5f) * Pitch;
                BuildBlock(host, blocks, bx, bz, new Vector3(cx, 0, cz), block);
            }
        }
        return city;
    }

    /// <summary>Height of the unseen walls round the ground's edge.</summary>
    public const float EdgeHeight = 8f;

    /// <summary>
    /// Unseen walls just past each edge of the ground: nobody, the player, an officer or a passer-by,
    /// walks or is knocked off the world, where he would fall for good out of everyone's reach.
    /// </summary>
    private static void Edges(Host host, Transform parent, float extent)
    {
        var edges = SceneParts.Group(host, parent, "Edges").transform;
        float half = extent / 2f, thick = 2f;
        for (int i = 0; i < 4; i++)
        {
            bool alongX = i < 2;
            float side = i % 2 == 0 ? 1f : -1f;
            var centre = alongX ? new Vector3(0f, EdgeHeight / 2f - 1f, side * (half + thick / 2f)) : new Vector3(side * (half + thick / 2f), EdgeHeight / 2f - 1f, 0f);
            var wall = SceneParts.Group(host, edges, "Edge" + i, centre);
            wall.AddComponent<BoxCollider>().size = alongX ? new Vector3(extent + 2f * thick, EdgeHeight, thick) : new Vector3(thick, EdgeHeight, extent + 2f * thick);
        }
    }

    private static void BuildBlock(Host host, Transform parent, int bx, int bz, Vector3 centre, float size)
    {
        var root = SceneParts.Group(host, parent, "Block" + bx + "_" + bz, centre).transform;
        SceneParts.Solid(host, root, "Sidewalk", new Vector3(0, CurbHeight / 2f, 0), new Vector3(size, CurbHeight, size), SceneParts.Rgb(0xA7A49C));

        // Two by two lots inside the sidewalk ring; a lot may stay a small square instead.
        float inner = size - 2f * SidewalkWidth;
        float lot = inner / 2f;
        for (int lx = 0; lx < 2; lx++)
        {
            for (int lz = 0; lz < 2; lz++)
            {
                uint h = SceneParts.Hash(bx, bz, lx * 2 + lz);
                var lotCentre = new Vector3(-inner / 4f + lx * lot, 0, -inner / 4f + lz * lot);
                if (h % 7 == 0)
                {
                    SceneParts.Solid(host, root, "Square" + lx + lz, lotCentre + new Vector3(0, CurbHeight + 0.05f, 0),
                        new Vector3(lot - 2f, 0.1f, lot - 2f), SceneParts.Rgb(0x5C7F45));
                    continue;
                }
                float height = 8f + (h >> 4) % 33;
                float width = lot - 1.5f - (h >> 12) % 3;
                float depth = lot - 1.5f - (h >> 16) % 3;
                var colour = SceneParts.Rgb(s_facades[(int)((h >> 20) % (uint)s_facades.Length)]);
                SceneParts.Solid(host, root, "Building" + lx + lz, lotCentre + new Vector3(0, CurbHeight + height / 2f, 0),
                    new Vector3(width, height, depth), colour);
                // A darker roof slab reads as a top edge from the street.
                SceneParts.Solid(host, root, "Roof" + lx + lz, lotCentre + new Vector3(0, CurbHeight + height + 0.25f, 0),
                    new Vector3(width + 0.4f, 0.5f, depth + 0.4f), SceneParts.Shade(colour, 0.7f));
            }
        }
    }
}
