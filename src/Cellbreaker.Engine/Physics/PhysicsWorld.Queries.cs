/*
 * Answers rays, sphere sweeps and overlap tests against the world's colliders. The public
 * overloads tidy their input and end in one of two walks: Cast for rays and sweeps, Overlap for
 * volumes. Both bring the static grid up to date, take a new _queryStamp, then go through statics,
 * movers and pending movers, handing each collider to CastOne or OverlapOne. The scratch lists,
 * _overlapInto, _overlapFound and the stamp are shared by the whole world, so one query has to
 * finish before the next begins.
 */
using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Made roomy at once: a query that finds more than ever before would otherwise grow them mid-fight.
    private readonly List<RaycastHit> _hitScratch = new(64);
    /// <summary>
    /// Filled while OverlapArray runs. It is cleared before the walk, since OverlapOne appends, and
    /// again after copying, so that the list does not keep colliders reachable.
    /// </summary>
    private readonly List<Collider> _overlapScratch = new(64);

    // Where a non-allocating overlap writes its finds directly.
    private Collider[]? _overlapInto;

    // --- rays ---

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        // Written as a negated >= so that a NaN distance is refused along with a negative one,
        // because NaN >= 0 is false. Zero and infinity both pass.
        if (!Direction(direction, out var dir) || !(maxDistance >= 0f)) return false;
        // The null list selects nearest-hit mode: hitInfo goes in as best, carries the distance
        // limit during the walk, and comes out as the closest hit or as default.
        return Cast(origin, dir, 0f, maxDistance, layerMask, queryTriggerInteraction, ref hitInfo, null);
    }

    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The difference serves twice: its length is the reach, and Raycast turns it into a unit
        // direction. From (0, 0, 0) to (0, 3, 4) that is a reach of 5 along (0, 0.6, 0.8). When
        // start and end coincide, Direction refuses the zero length and the call returns false,
        // even inside a collider.
        var d = end - start;
        return Raycast(start, d, out hitInfo, d.Length(), layerMask, queryTriggerInteraction);
    }

    /// <summary>Every collider along the ray, nearest first (allocates the array).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!Direction(direction, out var dir)) return Array.Empty<RaycastHit>();
        _hitScratch.Clear();
        // In list mode CastOne reads best.distance as the reach but does not write to best, so
        // this variable carries the limit and its content is not a result.
        RaycastHit unused = default;
        Cast(origin, dir, 0f, maxDistance, layerMask, queryTriggerInteraction, ref unused, _hitScratch);
        var result = _hitScratch.ToArray();
        _hitScratch.Clear();
        SortByDistance(result, result.Length);
        return result;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with hits along the ray, nearest first; returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => CastInto(origin, direction, 0f, results, maxDistance, layerMask, queryTriggerInteraction);

    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => CastInto(ray.origin, ray.direction, 0f, results, maxDistance, layerMask, queryTriggerInteraction);

    // --- sphere sweeps ---

    /// <summary>
    /// Sweeps a ball of <paramref name="radius"/> along the direction; reports the first collider it
    /// would touch. Colliders it already overlaps at the start are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!Direction(direction, out var dir) || !(maxDistance >= 0f)) return false;
        // A negative radius counts as 0, and radius 0 takes the ray branch in CastOne, so the call
        // then behaves like Raycast.
        return Cast(origin, dir, MathF.Max(0f, radius), maxDistance, layerMask, queryTriggerInteraction, ref hitInfo, null);
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!Direction(direction, out var dir)) return Array.Empty<RaycastHit>();
        _hitScratch.Clear();
        RaycastHit unused = default;
        Cast(origin, dir, MathF.Max(0f, radius), maxDistance, layerMask, queryTriggerInteraction, ref unused, _hitScratch);
        var result = _hitScratch.ToArray();
        _hitScratch.Clear();
        SortByDistance(result, result.Length);
        return result;
    }

    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => CastInto(origin, direction, MathF.Max(0f, radius), results, maxDistance, layerMask, queryTriggerInteraction);

    // --- overlaps ---

    /// <summary>Every collider touching or inside the ball (allocates the array).</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapArray(Shape.Sphere(position, MathF.Max(0f, radius)), layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with colliders touching the ball; returns how many (at most its length).</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapInto(Shape.Sphere(position, MathF.Max(0f, radius)), results, layerMask, queryTriggerInteraction);

    /// <summary>
    /// A limit of 1 ends the walk at the first collider found, and with neither a list nor
    /// _overlapInto set nothing is stored. The Check methods default to DefaultRaycastLayers while
    /// the Overlap methods default to AllLayers, so the two can disagree over the same volume
    /// unless a mask is passed.
    /// </summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Overlap(Shape.Sphere(position, MathF.Max(0f, radius)), layerMask, queryTriggerInteraction, null, 1) > 0;

    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapArray(Shape.Capsule(point0, point1, MathF.Max(0f, radius)), layerMask, queryTriggerInteraction);

    public int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapInto(Shape.Capsule(point0, point1, MathF.Max(0f, radius)), results, layerMask, queryTriggerInteraction);

    public bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Overlap(Shape.Capsule(start, end, MathF.Max(0f, radius)), layerMask, queryTriggerInteraction, null, 1) > 0;

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents)
        => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// Orientation brings the quaternion to unit length and turns one of near-zero length, such as
    /// default(Quaternion), into the identity, since normalising it would divide by zero.
    /// </summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapArray(Shape.Box(center, halfExtents, Orientation(orientation)), layerMask, queryTriggerInteraction);

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results)
        => OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapInto(Shape.Box(center, halfExtents, Orientation(orientation)), results, layerMask, queryTriggerInteraction);

    public bool CheckBox(Vector3 center, Vector3 halfExtents)
        => CheckBox(center, halfExtents, Quaternion.Identity);

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Overlap(Shape.Box(center, halfExtents, Orientation(orientation)), layerMask, queryTriggerInteraction, null, 1) > 0;

    // --- internals ---

    private static Quaternion Orientation(Quaternion q)
        => q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);

    /// <summary>
    /// Turns a direction of usable length into a unit vector, so that the t values of a cast are
    /// distances. On false the callers report no hit.
    /// </summary>
    private static bool Direction(Vector3 direction, out Vector3 dir)
    {
        float len = direction.Length();
        // The negated comparison catches NaN as well as lengths up to 1e-12. IsFinite is still
        // needed, because an infinite length passes the first test and dividing by it would give
        // zeros or NaN.
        if (!(len > 1e-12f) || !float.IsFinite(len)) { dir = default; return false; }
        dir = direction / len;
        return true;
    }

    /// <summary>
    /// An explicit Collide wins over the world's setting; UseGlobal defers to queriesHitTriggers,
    /// and other values leave triggers out.
    /// </summary>
    private bool HitsTriggers(QueryTriggerInteraction q)
        => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    /// <summary>
    /// The layer becomes one bit of the mask: layer 10 is 1 &lt;&lt; 10 = 1024, so a mask of 1024
    /// lets that layer through alone. The &amp; 31 keeps the shift within the 32 bits of an int.
    /// </summary>
    private static bool Passes(Collider c, int layerMask, bool triggers)
        => c.InWorld && (layerMask & (1 << (c.gameObject.layer & 31))) != 0 && (triggers || !c.isTrigger);

    private Collider[] OverlapArray(in Shape probe, int layerMask, QueryTriggerInteraction q)
    {
        _overlapScratch.Clear();
        Overlap(probe, layerMask, q, _overlapScratch, int.MaxValue);
        var result = _overlapScratch.ToArray();
        _overlapScratch.Clear();
        return result;
    }

    /// <summary>
    /// OverlapOne writes straight into results through _overlapInto, with no list between. Finds
    /// come in walk order, not by distance, and those that do not fit are dropped; slots past the
    /// returned count keep what they held.
    /// </summary>
    private int OverlapInto(in Shape probe, Collider[] results, int layerMask, QueryTriggerInteraction q)
    {
        if (results is null || results.Length == 0) return 0;
        _overlapInto = results;
        // OverlapOne prefers the array to the list, so a reference left behind after an exception
        // would send a later query's finds into this caller's array. The finally block drops it on
        // both ways out.
        try { return Overlap(probe, layerMask, q, null, results.Length); }
        finally { _overlapInto = null; }
    }

    /// <summary>Colliders overlapping the probe, up to <paramref name="max"/>; into the list when one is given.</summary>
    private int Overlap(in Shape probe, int layerMask, QueryTriggerInteraction q, List<Collider>? into, int max)
    {
        EnsureStaticGrid();
        bool triggers = HitsTriggers(q);
        // Marks the colliders this query has seen. A collider filed under several cells carries
        // the stamp after its first visit and is passed over in the others, with no set to keep or
        // clear.
        int stamp = ++_queryStamp;
        int found = 0;
        _overlapFound = 0;
        var min = probe.AabbMin;
        var max3 = probe.AabbMax;

        // Static city.
        int x0 = _staticGrid.Cell(min.X), x1 = _staticGrid.Cell(max3.X), z0 = _staticGrid.Cell(min.Z), z1 = _staticGrid.Cell(max3.Z);
        // The product is taken as long because two wide ranges could overflow an int. A probe over
        // 30 by 30 cells would look up 900 of them; with 200 statics it is cheaper to test the 200
        // directly, so the grid is used when the cells do not outnumber the statics.
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells <= _statics.Count && !_staticGrid.Empty)
        {
            var items = _staticGrid.Items;
            for (int x = x0; x <= x1 && found < max; x++)
                for (int z = z0; z <= z1 && found < max; z++)
                {
                    if (!_staticGrid.TryGetCell(x, z, out _, out int start, out int count)) continue;
                    for (int k = start; k < start + count && found < max; k++)
                        found += OverlapOne(_staticSnap[items[k]], probe, layerMask, triggers, stamp, into, true);
                }
            // Statics the grid did not take are listed apart and have to be tested too. The plain
            // walk below needs no such pass, because _statics includes them.
            for (int k = 0; k < _largeStatics.Count && found < max; k++)
                found += OverlapOne(_largeStatics[k], probe, layerMask, triggers, stamp, into, true);
        }
        else
        {
            for (int k = 0; k < _statics.Count && found < max; k++)
                found += OverlapOne(_statics[k], probe, layerMask, triggers, stamp, into, true);
        }

        // Bodies and moving colliders, as of the last step, plus any added since.
        x0 = _moverGrid.Cell(min.X); x1 = _moverGrid.Cell(max3.X); z0 = _moverGrid.Cell(min.Z); z1 = _moverGrid.Cell(max3.Z);
        cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        // The same choice for movers, measured against the number last filed. The indexes lead
        // into _moverSnap, the array filled together with this grid.
        if (cells <= _moverSnapCount)
        {
            var items = _moverGrid.ItemAtPlain;
            for (int x = x0; x <= x1 && found < max; x++)
                for (int z = z0; z <= z1 && found < max; z++)
                {
                    if (!_moverGrid.TryGetCell(x, z, out _, out int start, out int count)) continue;
                    for (int k = start; k < start + count && found < max; k++)
                        found += OverlapOne(_moverSnap[items[k]], probe, layerMask, triggers, stamp, into, false);
                }
            for (int k = 0; k < _largeMovers.Count && found < max; k++)
                found += OverlapOne(_moverSnap[_largeMovers[k]], probe, layerMask, triggers, stamp, into, false);
        }
        else
        {
            for (int k = 0; k < _moverSnapCount && found < max; k++)
                found += OverlapOne(_moverSnap[k], probe, layerMask, triggers, stamp, into, false);
        }
        for (int k = 0; k < _pendingMovers.Count && found < max; k++)
            found += OverlapOne(_pendingMovers[k], probe, layerMask, triggers, stamp, into, false);
        return found;
    }

    /// <summary>
    /// Next free place in _overlapInto. It rises together with found in Overlap, whose limit is the
    /// array's length, so the write index stays inside the array.
    /// </summary>
    private int _overlapFound;

    /// <summary>
    /// Returns 1 for a new find and 0 otherwise, so Overlap can add the results up. The tests run
    /// from cheap to dear: stamp, layer and trigger filter, category, bounding boxes, then the
    /// exact shapes.
    /// </summary>
    private int OverlapOne(Collider? c, in Shape probe, int layerMask, bool triggers, int stamp, List<Collider>? into, bool wantStatic)
    {
        if (c is null || c.QueryStamp == stamp) return 0;
        // Stamped before the filters, so a collider turned down once is not examined again in its
        // other cells. The category check takes the mark back by writing stamp - 1, so that the
        // pass for the other category can still test it.
        c.QueryStamp = stamp;
        if (!Passes(c, layerMask, triggers)) return 0;
        // A collider that changed category since the grids were built is found through the other list.
        if (wantStatic != (c.StaticIndex >= 0)) { c.QueryStamp = stamp - 1; return 0; }
        ref readonly var s = ref c.S;
        if (s.AabbMin.X > probe.AabbMax.X || s.AabbMax.X < probe.AabbMin.X || s.AabbMin.Y > probe.AabbMax.Y || s.AabbMax.Y < probe.AabbMin.Y
            || s.AabbMin.Z > probe.AabbMax.Z || s.AabbMax.Z < probe.AabbMin.Z) return 0;
        if (!Geometry.Overlap(probe, s)) return 0;
        if (_overlapInto is { } array) array[_overlapFound++] = c;
        else into?.Add(c);
        return 1;
    }

    private int CastInto(Vector3 origin, Vector3 direction, float radius, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (results is null || results.Length == 0 || !Direction(direction, out var dir)) return 0;
        _hitScratch.Clear();
        RaycastHit unused = default;
        // Hits are gathered in full before being cut to size, because filling results directly
        // would keep whichever came first in cell order. With hits at 7, 2 and 5 and room for two,
        // the caller gets 2 and 5.
        Cast(origin, dir, radius, maxDistance, layerMask, q, ref unused, _hitScratch);
        SortHits(_hitScratch);
        int n = Math.Min(results.Length, _hitScratch.Count);
        for (int i = 0; i < n; i++) results[i] = _hitScratch[i];
        _hitScratch.Clear();
        return n;
    }

    /// <summary>
    /// A ray (radius 0) or ball sweep through both grids. With a list, every hit is added; without,
    /// <paramref name="best"/> takes the nearest and the walk stops once nothing nearer can follow.
    /// </summary>
    private bool Cast(Vector3 o, Vector3 d, float radius, float maxDistance, int layerMask, QueryTriggerInteraction q, ref RaycastHit best, List<RaycastHit>? all)
    {
        EnsureStaticGrid();
        bool triggers = HitsTriggers(q);
        int stamp = ++_queryStamp;
        // A NaN reach becomes 0 here. This matters for the list callers, as Raycast and SphereCast
        // have refused it already.
        float limit = float.IsNaN(maxDistance) ? 0f : maxDistance;
        bool found = false;
        // best.distance doubles as the reach: CastOne hands it to the shape test and a nearer hit
        // lowers it, so later colliders have to beat the nearest so far. In list mode it stays at
        // the limit.
        best.distance = limit;

        CastGrid(_staticGrid, _staticSnap, true, o, d, radius, layerMask, triggers, stamp, ref best, ref found, all);
        for (int k = 0; k < _largeStatics.Count; k++)
            CastOne(_largeStatics[k], true, o, d, radius, layerMask, triggers, stamp, ref best, ref found, all);
        CastGrid(_moverGrid, _moverSnap, false, o, d, radius, layerMask, triggers, stamp, ref best, ref found, all, _moverMin, _moverMax);
        for (int k = 0; k < _largeMovers.Count; k++)
            CastOne(_moverSnap[_largeMovers[k]], false, o, d, radius, layerMask, triggers, stamp, ref best, ref found, all);
        for (int k = 0; k < _pendingMovers.Count; k++)
            CastOne(_pendingMovers[k], false, o, d, radius, layerMask, triggers, stamp, ref best, ref found, all);
        // Without a hit best still holds the reach as its distance, which a caller could take for
        // a result, so it is reset.
        if (!found) best = default;
        return found;
    }

    /// <summary>
    /// The cast through one grid, cell by cell along the ray. With the entries' boxes
    /// (<paramref name="boxMin"/>, <paramref name="boxMax"/>), an entry whose box lies clear of the
    /// stretch of the cast inside the cell is passed over before its collider is read; the boxes are
    /// padded by <see cref="QueryBoxPad"/>, as a body may end its step a little past its swept box.
    /// </summary>
    private void CastGrid(SpatialGrid grid, Collider[] snap, bool wantStatic, Vector3 o, Vector3 d, float radius, int layerMask, bool triggers, int stamp, ref RaycastHit best, ref bool found, List<RaycastHit>? all, Vector3[]? boxMin = null, Vector3[]? boxMax = null)
    {
        float t0 = 0f, t1 = all is null ? best.distance : best.distance;
        // An infinite reach would give infinite or NaN coordinates when multiplied by the
        // direction (infinity times 0 is NaN), so the largest finite value is used.
        if (!float.IsFinite(t1)) t1 = float.MaxValue;
        // The walker below runs over the stretch Clip leaves in t0 and t1. On false this grid is
        // passed over and Cast goes on with its other lists.
        if (!GridRayWalker.Clip(grid, o, d, radius, ref t0, ref t1)) return;
        // A ball reaches into cells beside the one its centre is in, so a square of cells around
        // it is read. Radius 1.5 over cells of 2 gives a ring of 1, or 3 by 3 cells; radius 5
        // gives 3, or 7 by 7. A ray has ring 0 and reads the single cell.
        int ring = radius > 0f ? (int)MathF.Ceiling(radius / grid.CellSize) : 0;
        var walker = new GridRayWalker(grid, o, d, t0, t1);
        var items = grid.ItemAtPlain;
        while (walker.MoveNext(out int cx, out int cz, out float tEnter, out float tExit))
        {
            // Later cells are entered farther along, so once a cell begins beyond the nearest hit
            // the walk can end. List mode has to go on to the end of the reach.
            if (all is null && found && tEnter > best.distance) break;
            // The box is spanned by the entry and exit points of this cell, so both have to be
            // finite; otherwise the box test is left out and the entries go straight to CastOne.
            bool boxed = boxMin is not null && boxMax is not null && float.IsFinite(tEnter) && float.IsFinite(tExit);
            Vector3 lo = default, hi = default;
            if (boxed)
            {
                var a = o + d * tEnter;
                var b = o + d * tExit;
                var pad = new Vector3(radius + QueryBoxPad);
                lo = Vector3.Min(a, b) - pad;
                hi = Vector3.Max(a, b) + pad;
            }
            for (int x = cx - ring; x <= cx + ring; x++)
                for (int z = cz - ring; z <= cz + ring; z++)
                {
                    if (!grid.TryGetCell(x, z, out _, out int start, out int count)) continue;
                    for (int k = start; k < start + count; k++)
                    {
                        int item = items[k];
                        if (boxed)
                        {
                            var mn = boxMin![item];
                            var mx = boxMax![item];
                            // No stamp is set here: the entry is clear of this cell's stretch, but
                            // it can be met again in a later cell where the cast comes close
                            // enough.
                            if (mn.X > hi.X || mx.X < lo.X || mn.Y > hi.Y || mx.Y < lo.Y || mn.Z > hi.Z || mx.Z < lo.Z) continue;
                        }
                        CastOne(snap[item], wantStatic, o, d, radius, layerMask, triggers, stamp, ref best, ref found, all);
                    }
                }
        }
    }

    private const float QueryBoxPad = 0.25f;

    /// <summary>
    /// Tests one collider and either appends the hit or keeps it as the nearest so far. The stamp
    /// works as in OverlapOne, including being taken back when the category does not match.
    /// </summary>
    private void CastOne(Collider? c, bool wantStatic, Vector3 o, Vector3 d, float radius, int layerMask, bool triggers, int stamp, ref RaycastHit best, ref bool found, List<RaycastHit>? all)
    {
        if (c is null || c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        if (!Passes(c, layerMask, triggers)) return;
        if (wantStatic != (c.StaticIndex >= 0)) { c.QueryStamp = stamp - 1; return; }
        float maxDist = best.distance;
        if (all is not null) maxDist = float.IsFinite(best.distance) ? best.distance : float.MaxValue;
        float t;
        Vector3 point, normal;
        // With radius 0 the hit point lies on the ray at distance t. A swept ball touches away
        // from its centre line, so Geometry.SphereCast returns the point itself.
        if (radius <= 0f)
        {
            if (!Geometry.RayShape(c.S, o, d, maxDist, out t, out normal)) return;
            point = o + d * t;
        }
        else if (!Geometry.SphereCast(c.S, o, d, radius, maxDist, out t, out point, out normal)) return;

        var hit = new RaycastHit { point = point, normal = normal, distance = t, collider = c };
        if (all is not null)
        {
            all.Add(hit);
            found = true;
            return;
        }
        // The first hit is taken whatever its distance, since best.distance is then still the
        // reach. After that a hit has to be strictly nearer, so of two equal ones the first tested
        // stays.
        if (!found || t < best.distance)
        {
            best = hit;
            found = true;
        }
    }

    /// <summary>
    /// Insertion sort in place, which costs little on short lists and allocates nothing. Equal
    /// distances are not moved past each other, so they keep the order in which they were found.
    /// Distances 5, 2, 9 become 2, 5, 9 with one shift.
    /// </summary>
    private static void SortByDistance(RaycastHit[] hits, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].distance > h.distance) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
    }

    /// <summary>
    /// The same sort on the scratch list, so CastInto can order its hits before cutting them to the
    /// caller's array.
    /// </summary>
    private static void SortHits(List<RaycastHit> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].distance > h.distance) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
    }
}
