using Cellbreaker.Engine.Kit;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// Traffic on a chain of points beside the spline loops: round the block nearest the crossing
/// that no loop goes round, in the lane nearer that block and the same way round as the loops, so
/// it never shares a lane or a turn with them. Each car has its own chain, starting at the corner
/// ahead of it, so it never sets off across the block for a corner behind it.
/// </summary>
internal static class TrafficChains
{
    public const string ChainName = "TrafficChain";
    public const int CarsPerChain = 2;

    public static void Build(Host host, Transform group, Vector3 crossing, int level, CarKit cars)
    {
        var loops = new List<SplinePath>();
        group.gameObject.GetComponentsInChildren(loops, true);
        if (!FreeBlock(crossing, loops, out var block)) return;

        float inset = CityStreets.Pitch / 2f - LevelTraffic.LaneOffset;
        // The corners in the loops' order, as points under the level's group (which stands at the crossing).
        var corners = new Vector3[4];
        corners[0] = block + new Vector3(-inset, 0f, -inset);
        corners[1] = block + new Vector3(inset, 0f, -inset);
        corners[2] = block + new Vector3(inset, 0f, inset);
        corners[3] = block + new Vector3(-inset, 0f, inset);
        var root = SceneParts.Group(host, group, ChainName).transform;
        for (int k = 0; k < CarsPerChain; k++)
        {
            // Halfway along a side, heading for the corner at its end.
            int from = k * 4 / CarsPerChain, to = (from + 1) % 4;
            var chain = SceneParts.Group(host, root, "Points" + (k + 1)).transform;
            for (int i = 0; i < 4; i++)
                SceneParts.Marker(host, chain, "Point" + (i + 1), corners[(to + i) % 4] - crossing);
            var at = (corners[from] + corners[to]) / 2f - crossing;
            var heading = corners[to] - corners[from];
            float yaw = MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI;
            cars.ChainCar(host, root, "ChainCar" + (k + 1), chain, at, yaw, level * 10 + 7 + k);
        }
    }

    /// <summary>The centre of the block nearest <paramref name="crossing"/> inside the city that no loop goes round.</summary>
    public static bool FreeBlock(Vector3 crossing, List<SplinePath> loops, out Vector3 block)
    {
        block = default;
        float best = float.MaxValue;
        float half = CityStreets.HalfSize;
        for (int bx = 0; bx < CityStreets.Blocks; bx++)
        {
            for (int bz = 0; bz < CityStreets.Blocks; bz++)
            {
                var centre = new Vector3(-half + (bx + 0.5f) * CityStreets.Pitch, 0f, -half + (bz + 0.5f) * CityStreets.Pitch);
                if (Looped(centre, loops)) continue;
                float d = Vector2.DistanceSquared(new Vector2(centre.X, centre.Z), new Vector2(crossing.X, crossing.Z));
                if (d >= best - 0.01f) continue;
                best = d;
                block = centre;
            }
        }
        return best < float.MaxValue;
    }

    private static bool Looped(Vector3 centre, List<SplinePath> loops)
    {
        foreach (var loop in loops)
        {
            if (loop.points.Count == 0) continue;
            var mid = Vector3.Zero;
            foreach (var p in loop.points) mid += p;
            mid /= loop.points.Count;
            if (MathF.Abs(mid.X - centre.X) < 1f && MathF.Abs(mid.Z - centre.Z) < 1f) return true;
        }
        return false;
    }
}
