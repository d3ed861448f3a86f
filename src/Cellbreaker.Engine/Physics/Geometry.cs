/*
 * Measures distances, ray hits, sweeps and overlaps for spheres, capsules and turned boxes. A
 * round shape is a point or core segment with a radius, so most tests reduce to a point or segment
 * distance less that radius. For boxes, points, rays and segments are first moved into the box's
 * own axes, while two boxes are compared along separating axes. Sweeps either grow the target and
 * cast a ray, or advance step by step by the remaining gap. The switches treat a kind that is
 * neither sphere nor capsule as a box, and the methods read the shape as it stands, so it must be
 * up to date.
 */
using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>Distances, ray tests, sweeps and overlap tests on colliders' cached world shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// The dot products undo the box's rotation only while its three axes are unit length and
    /// perpendicular. Lengths are then the same in both spaces, so distances measured locally need
    /// no conversion.
    /// </summary>
    public static Vector3 ToBoxLocal(in Shape b, Vector3 p)
    {
        var d = p - b.Center;
        return new Vector3(Vector3.Dot(d, b.Ax), Vector3.Dot(d, b.Ay), Vector3.Dot(d, b.Az));
    }

    public static Vector3 FromBoxLocal(in Shape b, Vector3 l) => b.Center + b.Ax * l.X + b.Ay * l.Y + b.Az * l.Z;

    public static Vector3 BoxAxis(in Shape b, int i) => i == 0 ? b.Ax : i == 1 ? b.Ay : b.Az;

    public static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>Parameter in [0, 1] of the point of segment a-b nearest to p.</summary>
    public static float ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment this short is treated as the point a, which also avoids dividing by almost
        // zero.
        if (len2 < 1e-12f) return 0f;
        // Projects p on the line and clamps to the ends: on a segment from 0 to 4, a point at 6
        // gives 24 / 16 = 1.5, so 1.
        return Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
    }

    /// <summary>Parameters of the closest points of segments p1-q1 and p2-q2.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out float s, out float t)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        // Segments that have shrunk to points are handled first, because the general formula
        // divides by both squared lengths.
        if (a < 1e-12f && e < 1e-12f) { s = t = 0f; return; }
        if (a < 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
            return;
        }
        float c = Vector3.Dot(d1, r);
        if (e < 1e-12f)
        {
            t = 0f;
            s = Math.Clamp(-c / a, 0f, 1f);
            return;
        }
        float b = Vector3.Dot(d1, d2);
        float denom = a * e - b * b;
        // The denominator falls to zero as the segments become parallel. Many pairs are then
        // equally near, so the start of the first segment is taken and t is worked out from it.
        s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
        // The nearest point of the second line to the chosen s. If it falls beyond an end, t is
        // fixed to that end and s is projected again, since the earlier s belonged to a point that
        // is not on the segment.
        t = (b * s + f) / e;
        if (t < 0f)
        {
            t = 0f;
            s = Math.Clamp(-c / a, 0f, 1f);
        }
        else if (t > 1f)
        {
            t = 1f;
            s = Math.Clamp((b - c) / a, 0f, 1f);
        }
    }

    // --- distances ---

    /// <summary>Distance from p to the shape (0 inside) and the nearest point of the shape (p itself inside).</summary>
    public static float PointDistance(in Shape c, Vector3 p, out Vector3 closest)
    {
        switch (c.Kind)
        {
            case ShapeKind.Sphere:
                return PointSphere(p, c.Center, c.Radius, out closest);
            case ShapeKind.Capsule:
                {
                    var axisPoint = Vector3.Lerp(c.P0, c.P1, ClosestOnSegment(c.P0, c.P1, p));
                    return PointSphere(p, axisPoint, c.Radius, out closest);
                }
            default:
                {
                    var l = ToBoxLocal(c, p);
                    // Clamping each coordinate to the half size gives the nearest point of the
                    // box. Inside, it changes nothing, so the distance is 0 and p is returned
                    // untouched rather than converted back with rounding.
                    var q = Vector3.Clamp(l, -c.Half, c.Half);
                    float d = (l - q).Length();
                    closest = d > 0f ? FromBoxLocal(c, q) : p;
                    return d;
                }
        }
    }

    private static float PointSphere(Vector3 p, Vector3 center, float r, out Vector3 closest)
    {
        var d = p - center;
        float len = d.Length();
        // Also catches a point exactly at the centre, so the division below never has a zero
        // length.
        if (len <= r) { closest = p; return 0f; }
        closest = center + d * (r / len);
        return len - r;
    }

    /// <summary>
    /// Squared distance to the box at parameter t, the function that SegmentBoxLocal minimises.
    /// </summary>
    private static float SegBoxSq(Vector3 l0, Vector3 d, Vector3 h, float t)
    {
        var p = l0 + d * t;
        return (p - Vector3.Clamp(p, -h, h)).LengthSquared();
    }

    /// <summary>Squared distance from a segment (in box space) to a box of half size h, and where on the segment.</summary>
    public static float SegmentBoxLocal(Vector3 l0, Vector3 l1, Vector3 h, out float t)
    {
        var d = l1 - l0;
        if (d.LengthSquared() < 1e-12f)
        {
            t = 0f;
            return SegBoxSq(l0, d, h, 0f);
        }
        // The distance from a moving point to a convex set is convex in time. Its slope at an end is
        // (p − clamp(p))·d: pointing inward there, that end is nearest and no search is needed.
        var p0 = l0;
        float f0s = (p0 - Vector3.Clamp(p0, -h, h)).LengthSquared();
        // A start inside the box has no offset, so its dot product is 0 and says nothing about
        // direction; the second condition sends that case on to the search.
        if (Vector3.Dot(p0 - Vector3.Clamp(p0, -h, h), d) >= 0f && f0s > 0f) { t = 0f; return f0s; }
        var p1 = l1;
        var q1 = Vector3.Clamp(p1, -h, h);
        if (Vector3.Dot(p1 - q1, d) <= 0f && (p1 - q1).LengthSquared() > 0f) { t = 1f; return (p1 - q1).LengthSquared(); }
        // Golden-section search: with this ratio one of the two inner samples can be reused each
        // round, so a round costs one new distance. Twenty-two rounds shrink the interval to about
        // 0.000025 of the segment.
        const float g = 0.618034f;
        float a = 0f, b = 1f;
        float c = b - g, e = g;
        float fc = SegBoxSq(l0, d, h, c), fe = SegBoxSq(l0, d, h, e);
        for (int i = 0; i < 22; i++)
        {
            // A lower value at c puts the minimum between a and e, so e becomes the upper bound
            // and c takes its place; the other branch mirrors this.
            if (fc < fe)
            {
                b = e; e = c; fe = fc;
                c = b - g * (b - a);
                fc = SegBoxSq(l0, d, h, c);
            }
            else
            {
                a = c; c = e; fc = fe;
                e = a + g * (b - a);
                fe = SegBoxSq(l0, d, h, e);
            }
        }
        t = (a + b) * 0.5f;
        float best = SegBoxSq(l0, d, h, t);
        // The search closes in on an end without ever sampling it, so both ends are compared
        // outright.
        float f0 = SegBoxSq(l0, d, h, 0f);
        if (f0 < best) { best = f0; t = 0f; }
        float f1 = SegBoxSq(l0, d, h, 1f);
        if (f1 < best) { best = f1; t = 1f; }
        return best;
    }

    /// <summary>Distance from segment a-b to the shape (0 when they overlap).</summary>
    public static float SegmentDistance(in Shape c, Vector3 a, Vector3 b)
    {
        switch (c.Kind)
        {
            case ShapeKind.Sphere:
                {
                    // Distance from the centre to the nearest point of the segment, less the
                    // radius; a negative result means overlap and becomes 0.
                    var p = Vector3.Lerp(a, b, ClosestOnSegment(a, b, c.Center));
                    return MathF.Max(0f, Vector3.Distance(p, c.Center) - c.Radius);
                }
            case ShapeKind.Capsule:
                {
                    SegmentSegment(a, b, c.P0, c.P1, out float s, out float t);
                    var p = Vector3.Lerp(a, b, s);
                    var q = Vector3.Lerp(c.P0, c.P1, t);
                    return MathF.Max(0f, Vector3.Distance(p, q) - c.Radius);
                }
            default:
                // The helper returns a squared distance, and box space keeps lengths, so the root
                // is the world distance.
                return MathF.Sqrt(SegmentBoxLocal(ToBoxLocal(c, a), ToBoxLocal(c, b), c.Half, out _));
        }
    }

    // --- rays ---

    /// <summary>First entry of a unit ray into the shape; a ray that starts inside reports nothing.</summary>
    public static bool RayShape(in Shape c, Vector3 o, Vector3 d, float maxDist, out float t, out Vector3 normal)
    {
        // The direction must be unit length, because t is used as a distance. After a false result
        // t may still hold a hit beyond maxDist, so read it only on true.
        normal = default;
        t = 0f;
        switch (c.Kind)
        {
            case ShapeKind.Sphere:
                if (!RaySphere(o, d, c.Center, c.Radius, out t) || t > maxDist) return false;
                normal = Vector3.Normalize(o + d * t - c.Center);
                return true;
            case ShapeKind.Capsule:
                if (!RayCapsule(o, d, c.P0, c.P1, c.Radius, out t) || t > maxDist) return false;
                {
                    var p = o + d * t;
                    var axisPoint = Vector3.Lerp(c.P0, c.P1, ClosestOnSegment(c.P0, c.P1, p));
                    // With a radius near zero the hit lies on the axis and gives no direction, so
                    // the normal faces back along the ray.
                    normal = SafeNormal(p - axisPoint, -d);
                }
                return true;
            default:
                return RayBox(c, o, d, maxDist, out t, out normal);
        }
    }

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 center, float r, out float t)
    {
        t = 0f;
        var m = o - center;
        float c = m.LengthSquared() - r * r;
        // The origin is inside or on the sphere, which counts as no hit. Past this point c is
        // positive.
        if (c <= 0f) return false;
        float b = Vector3.Dot(m, d);
        // The origin is outside and the ray leads away from the centre, so it cannot enter.
        if (b > 0f) return false;
        // Solves t² + 2bt + c = 0, which has this short form only for a unit direction. Aimed at a
        // sphere of radius 1 from 5 away: b = -5, c = 24, disc = 1, so t = 5 - 1 = 4.
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, float r, out float t)
    {
        t = 0f;
        var ba = p1 - p0;
        float baba = ba.LengthSquared();
        if (baba < 1e-12f) return RaySphere(o, d, p0, r, out t);
        var oa = o - p0;
        // Starting inside reports nothing.
        var inner = Vector3.Lerp(p0, p1, ClosestOnSegment(p0, p1, o));
        if (Vector3.DistanceSquared(o, inner) <= r * r) return false;

        float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = oa.LengthSquared();
        // Shrinks to zero as the ray turns parallel to the axis; it then cannot enter through the
        // side, and only the end spheres are tested.
        float a = baba - bard * bard;
        if (a > 1e-9f)
        {
            float b = baba * rdoa - baoa * bard;
            float c = baba * oaoa - baoa * baoa - r * r * baba;
            float h = b * b - a * c;
            // The ray misses the endless cylinder around the axis. That cylinder also contains
            // both end caps, so the capsule is missed too.
            if (h < 0f) return false;
            float tc = (-b - MathF.Sqrt(h)) / a;
            // Position of the side hit along the axis, scaled by the squared length. For an axis
            // from (0,0,0) to (0,4,0), radius 1, and a ray from (5,2,0) towards -X, tc is 4 and y
            // is 8, between 0 and 16, so the side is hit.
            float y = baoa + tc * bard;
            if (y > 0f && y < baba)
            {
                // The origin is outside a convex shape, so if the entry lies behind it the whole
                // crossing does.
                if (tc < 0f) return false;
                t = tc;
                return true;
            }
        }
        // An end cap, or a ray along the axis.
        bool h0 = RaySphere(o, d, p0, r, out float t0);
        bool h1 = RaySphere(o, d, p1, r, out float t1);
        if (!h0 && !h1) return false;
        t = !h0 ? t1 : !h1 ? t0 : MathF.Min(t0, t1);
        return true;
    }

    private static bool RayBox(in Shape c, Vector3 o, Vector3 d, float maxDist, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var lo = ToBoxLocal(c, o);
        // A direction is only turned, not shifted by the centre, and keeps its unit length.
        var ld = new Vector3(Vector3.Dot(d, c.Ax), Vector3.Dot(d, c.Ay), Vector3.Dot(d, c.Az));
        var h = c.Half;
        // Unlike Bounds.IntersectRay, tMin starts at minus infinity, so a ray starting inside ends
        // up with a negative entry and is rejected after the loop.
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Comp(lo, i), di = Comp(ld, i), hi = Comp(h, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t0 = (-hi - oi) * inv, t1 = (hi - oi) * inv;
            float s = -1f;
            // A ray running in the positive direction enters by the low face, whose outward normal
            // is negative. When the two distances swap, it enters by the high face and the sign
            // flips.
            if (t0 > t1) { (t0, t1) = (t1, t0); s = 1f; }
            // The last pair of faces to be entered is where the ray meets the box, so its axis
            // gives the normal. With half size 1 and a start at local x = -5 heading along +X, the
            // entry is 4 and the normal is -Ax.
            if (t0 > tMin) { tMin = t0; axis = i; sign = s; }
            if (t1 < tMax) tMax = t1;
            if (tMin > tMax) return false;
        }
        // Drops a box behind the origin, a start inside, a hit out of reach, and a zero direction,
        // which never sets an axis.
        if (axis < 0 || tMin < 0f || tMin > maxDist) return false;
        t = tMin;
        normal = BoxAxis(c, axis) * sign;
        return true;
    }

    public static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-7f ? v / len : fallback;
    }

    /// <summary>A sphere of radius r swept along a unit direction: first touch within maxDist.</summary>
    public static bool SphereCast(in Shape c, Vector3 o, Vector3 d, float r, float maxDist, out float t, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        t = 0f;
        switch (c.Kind)
        {
            case ShapeKind.Sphere:
                // A moving sphere touches this one when its centre comes within the sum of the
                // radii, so it is cast as a ray at a grown sphere. A sweep that starts in overlap
                // therefore reports nothing.
                if (!RaySphere(o, d, c.Center, c.Radius + r, out t) || t > maxDist) return false;
                {
                    var center = o + d * t;
                    normal = SafeNormal(center - c.Center, -d);
                    // The contact lies on the target's own surface, so its original radius is used
                    // here, not the grown one.
                    point = c.Center + normal * c.Radius;
                }
                return true;
            case ShapeKind.Capsule:
                if (!RayCapsule(o, d, c.P0, c.P1, c.Radius + r, out t) || t > maxDist) return false;
                {
                    var center = o + d * t;
                    var axisPoint = Vector3.Lerp(c.P0, c.P1, ClosestOnSegment(c.P0, c.P1, center));
                    normal = SafeNormal(center - axisPoint, -d);
                    point = axisPoint + normal * c.Radius;
                }
                return true;
            default:
                {
                    // Conservative advancement: never steps past the surface of a convex box.
                    float dist = PointDistance(c, o, out _) - r;
                    // Starting in contact reports no hit, matching the round shapes.
                    if (dist <= 0f) return false;
                    for (int i = 0; i < 64; i++)
                    {
                        var center = o + d * t;
                        dist = PointDistance(c, center, out var q) - r;
                        if (dist < 1e-4f)
                        {
                            point = q;
                            normal = SafeNormal(center - q, -d);
                            return t <= maxDist;
                        }
                        // The gap cannot close faster than the sphere moves along its unit
                        // direction. Radius 1 with its centre 5 in front of a face has a gap of 4,
                        // advances 4 and is then in contact.
                        t += dist;
                        if (t > maxDist) return false;
                    }
                    // A sweep that skims the box can use up its steps before the gap is small
                    // enough, and is then reported as a miss.
                    return false;
                }
        }
    }

    /// <summary>
    /// Fraction of <paramref name="delta"/> a capsule core (segment a-b, radius r) may travel before
    /// it touches the shape; 1 when it never does or when it already overlaps.
    /// </summary>
    public static float SweepFraction(in Shape c, Vector3 a, Vector3 b, float r, Vector3 delta)
    {
        float len = delta.Length();
        if (len < 1e-7f) return 1f;
        var dir = delta / len;
        float dist = SegmentDistance(c, a, b) - r;
        if (dist <= 0f) return 1f;
        float t = 0f;
        for (int i = 0; i < 32; i++)
        {
            // Stops within a thousandth of contact rather than exactly on it. A gap of 2 closed
            // head-on by a move of length 8 gives 2 / 8 = 0.25.
            if (dist < 1e-3f) return t / len;
            t += dist;
            if (t >= len) return 1f;
            var off = dir * t;
            dist = SegmentDistance(c, a + off, b + off) - r;
        }
        // The steps ran out before contact. None was longer than the gap measured before it, so
        // the travel so far is returned as the limit.
        return t / len;
    }

    // --- overlaps ---

    /// <summary>True when two shapes touch or overlap.</summary>
    public static bool Overlap(in Shape a, in Shape b)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBoxSeparation(a, b, 0f) <= 0f;
        // RoundOverlap needs the sphere or capsule first, so the pair is swapped when the box is
        // a.
        if (a.Kind == ShapeKind.Box) return RoundOverlap(b, a);
        return RoundOverlap(a, b);
    }

    private static bool RoundOverlap(in Shape round, in Shape other)
    {
        // The distance already allows for the other shape's radius, so only this one's is
        // compared; equality counts as touching.
        if (round.Kind == ShapeKind.Sphere) return PointDistance(other, round.Center, out _) <= round.Radius;
        return SegmentDistance(other, round.P0, round.P1) <= round.Radius;
    }

    /// <summary>Largest separation over the 15 box axes; stops early once it exceeds <paramref name="stopAbove"/>.</summary>
    public static float BoxBoxSeparation(in Shape a, in Shape b, float stopAbove)
    {
        // Two convex boxes are apart only if some axis shows a gap between their shadows. The axes
        // to try are three face directions from each box and the nine cross products of their
        // edges.
        var t = b.Center - a.Center;
        float best = float.NegativeInfinity;
        for (int i = 0; i < 3; i++)
        {
            var ai = BoxAxis(a, i);
            // Centre distance along the axis less both half shadows: centres 5 apart with halves 1
            // and 2 leave a gap of 2, and a negative value is the overlap depth.
            float sep = MathF.Abs(Vector3.Dot(t, ai)) - (Comp(a.Half, i) + ProjectBox(b, ai));
            // An early return is merely the first gap above the limit, not necessarily the
            // largest.
            if (sep > stopAbove) return sep;
            best = MathF.Max(best, sep);
        }
        for (int j = 0; j < 3; j++)
        {
            var bj = BoxAxis(b, j);
            float sep = MathF.Abs(Vector3.Dot(t, bj)) - (ProjectBox(a, bj) + Comp(b.Half, j));
            if (sep > stopAbove) return sep;
            best = MathF.Max(best, sep);
        }
        // Boxes that pass edge to edge can be apart although no face direction shows it.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var l = Vector3.Cross(BoxAxis(a, i), BoxAxis(b, j));
                float len = l.Length();
                // Nearly parallel edges give a cross product too short to point anywhere, and
                // normalising it would magnify rounding noise.
                if (len < 1e-4f) continue;
                // Unit length makes this separation a true distance, comparable with those of the
                // face axes.
                l /= len;
                float sep = MathF.Abs(Vector3.Dot(t, l)) - (ProjectBox(a, l) + ProjectBox(b, l));
                if (sep > stopAbove) return sep;
                best = MathF.Max(best, sep);
            }
        return best;
    }

    /// <summary>Half the length of a box's shadow on a unit axis.</summary>
    public static float ProjectBox(in Shape b, Vector3 axis)
        => b.Half.X * MathF.Abs(Vector3.Dot(b.Ax, axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.Ay, axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.Az, axis));
}
