/*
 * Collects the colliders of a scene's active hierarchy that are enabled, not triggers and have no
 * body on themselves or a parent, then answers downward ray and capsule probes against their world
 * shapes. Collect fills a list of shapes and a grid of indices into it; shapes the grid refuses go
 * to a second list. Each probe visits the grid cells it covers, then scans that second list. The
 * probes see what the last Collect stored, and both write the shared stamps and query counter, so
 * one instance cannot serve two threads at once.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Engine.Navigation;

/// <summary>
/// The solid static shapes of a scene, read straight from its objects, with the two probes a bake
/// needs. Independent of the physics world, so a scene builder can bake before its colliders wake.
/// </summary>
internal sealed class NavMeshBaker
{
    private readonly List<Shape> _shapes = new();
    /// <summary>
    /// Shapes the grid did not accept. Probes test them one by one and need no stamp, since each is
    /// met once per query.
    /// </summary>
    private readonly List<Shape> _large = new();
    private readonly SpatialGrid _grid = new(4f);
    /// <summary>
    /// For each shape, the number of the last query that tested it, so a shape lying in several
    /// cells is tested once per query.
    /// </summary>
    private int[] _stamp = Array.Empty<int>();
    private int _query;

    public int ShapeCount => _shapes.Count;

    /// <summary>The shapes collected, in scene order.</summary>
    public ReadOnlySpan<Shape> Shapes => CollectionsMarshal.AsSpan(_shapes);

    public void Collect(Scene scene)
    {
        _shapes.Clear();
        _large.Clear();
        _grid.Clear();
        var roots = new List<GameObject>();
        var colliders = new List<Collider>();
        scene.GetRootGameObjects(roots);
        foreach (var root in roots)
        {
            if (!root.activeInHierarchy) continue;
            root.GetComponentsInChildren(colliders);
            foreach (var c in colliders)
            {
                if (!c.enabled || c.isTrigger || c.IsDestroyed) continue;
                // Anything on a body moves: only the city itself is ground.
                if (c.GetComponentInParent<Rigidbody>() is not null) continue;
                // Refreshes c.S from the transform before it is read, because the collider may not
                // have computed a shape yet.
                c.ComputeWorldShape();
                _shapes.Add(c.S);
            }
        }
        // The grid stores positions in _shapes, and _stamp uses the same positions, so the list
        // must keep its order after this.
        for (int i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            if (!_grid.Insert(i, s.AabbMin, s.AabbMax)) _large.Add(s);
        }
        _grid.Finish();
        // Stamps start at 0 and queries are numbered from 1, so no shape looks visited to the
        // first probe.
        _stamp = new int[_shapes.Count];
        _query = 0;
    }

    /// <summary>The first surface straight down from a point within <paramref name="span"/>.</summary>
    public bool RaycastDown(Vector3 origin, float span, out float y, out float normalY)
    {
        y = normalY = 0f;
        float best = span;
        bool found = false;
        int q = ++_query;
        if (_grid.TryGetCell(_grid.Cell(origin.X), _grid.Cell(origin.Z), out _, out int start, out int count))
        {
            var items = _grid.Items;
            for (int k = start; k < start + count; k++)
            {
                int i = items[k];
                if (_stamp[i] == q) continue;
                _stamp[i] = q;
                Ray(_shapes[i], origin, ref best, ref found, ref normalY);
            }
        }
        for (int k = 0; k < _large.Count; k++) Ray(_large[k], origin, ref best, ref found, ref normalY);
        // On a miss best is still the span: origin height 10 and span 4 give y = 6 with a false
        // result, so y counts only on true.
        y = origin.Y - best;
        return found;
    }

    private static void Ray(in Shape s, Vector3 origin, ref float best, ref bool found, ref float normalY)
    {
        // The ray is vertical, so it can only meet a shape whose box holds its X and Z and does
        // not lie wholly above it.
        if (origin.X < s.AabbMin.X || origin.X > s.AabbMax.X || origin.Z < s.AabbMin.Z || origin.Z > s.AabbMax.Z || origin.Y < s.AabbMin.Y) return;
        if (!Geometry.RayShape(s, origin, -Vector3.UnitY, best, out float t, out var normal)) return;
        // A hit at exactly the full span counts, so the comparison applies only after a first hit;
        // equal distances keep the earlier shape.
        if (found && t >= best) return;
        best = t;
        normalY = normal.Y;
        found = true;
    }

    /// <summary>Whether a capsule touches any of the shapes.</summary>
    public bool CheckCapsule(Vector3 p0, Vector3 p1, float radius)
    {
        var probe = Shape.Capsule(p0, p1, radius);
        int q = ++_query;
        // The grid has no height, so this range covers the probe's box in X and Z and Touches
        // sorts out Y.
        int x0 = _grid.Cell(probe.AabbMin.X), x1 = _grid.Cell(probe.AabbMax.X), z0 = _grid.Cell(probe.AabbMin.Z), z1 = _grid.Cell(probe.AabbMax.Z);
        var items = _grid.Items;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_grid.TryGetCell(x, z, out _, out int start, out int count)) continue;
                for (int k = start; k < start + count; k++)
                {
                    int i = items[k];
                    if (_stamp[i] == q) continue;
                    _stamp[i] = q;
                    if (Touches(_shapes[i], probe)) return true;
                }
            }
        for (int k = 0; k < _large.Count; k++)
            if (Touches(_large[k], probe)) return true;
        return false;
    }

    private static bool Touches(in Shape s, in Shape probe)
    {
        // Cheap box rejection before the exact test; boxes that merely touch still go on to it.
        if (s.AabbMin.X > probe.AabbMax.X || s.AabbMax.X < probe.AabbMin.X || s.AabbMin.Y > probe.AabbMax.Y || s.AabbMax.Y < probe.AabbMin.Y
            || s.AabbMin.Z > probe.AabbMax.Z || s.AabbMax.Z < probe.AabbMin.Z) return false;
        return Geometry.Overlap(probe, s);
    }
}
