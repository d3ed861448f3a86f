/*
 * Builds contact points for pairs of spheres, capsules and boxes. Collide picks a routine by the
 * two kinds and appends to the caller's manifold. Round shapes reduce to a sphere test at the
 * closest points of their centre segments, while two boxes go through a separating-axis test that
 * ends in either a clipped face contact or a single edge contact. A contact point lies midway
 * between the two surfaces along its normal, and pairs further apart than the margin add nothing.
 */
using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>
/// Contact points between two solid shapes closer than a margin. Normals point from the first shape
/// to the second; separations are negative while the shapes overlap.
/// </summary>
internal static class Narrowphase
{
    // Near a box's edge a resting ball's normal tilts; within this cone it snaps to the face so
    // flush tiles and seams do not bump what rolls or walks over them.
    private const float SnapCos = 0.94f;

    public static void Collide(in Shape a, in Shape b, float margin, Manifold m)
    {
        // The manifold may already hold points, so this marks where the new ones begin. Mirrored
        // pairs run with their shapes swapped, and FlipFrom(start) then turns just the new normals
        // back to point from a to b.
        int start = m.Count;
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere: SphereSphere(a.Center, a.Radius, b.Center, b.Radius, margin, m); break;
                    case ShapeKind.Capsule: SphereCapsule(a.Center, a.Radius, b, margin, m); break;
                    default: SphereBox(a.Center, a.Radius, b, margin, m); break;
                }
                break;
            case ShapeKind.Capsule:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere: SphereCapsule(b.Center, b.Radius, a, margin, m); m.FlipFrom(start); break;
                    case ShapeKind.Capsule: CapsuleCapsule(a, b, margin, m); break;
                    default: CapsuleBox(a, b, margin, m); break;
                }
                break;
            // Any kind other than sphere or capsule is handled as a box here and in the inner
            // switches.
            default:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere: SphereBox(b.Center, b.Radius, a, margin, m); m.FlipFrom(start); break;
                    case ShapeKind.Capsule: CapsuleBox(b, a, margin, m); m.FlipFrom(start); break;
                    default: BoxBox(a, b, margin, m); break;
                }
                break;
        }
    }

    private static void SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, float margin, Manifold m)
    {
        var d = cb - ca;
        float dist = d.Length();
        float s = dist - ra - rb;
        if (s > margin) return;
        // Coincident centres have no direction between them, so up is used instead of dividing by
        // zero.
        var n = dist > 1e-6f ? d / dist : Vector3.UnitY;
        // With both radii 1 and centres 1.8 apart, s is -0.2 and the point lies 0.9 from ca, in
        // the middle of the overlap.
        m.Add(ca + n * (ra + s * 0.5f), n, s);
    }

    private static void SphereCapsule(Vector3 c, float r, in Shape cap, float margin, Manifold m)
    {
        // The capsule point nearest to the ball's centre acts as a second ball, which makes the
        // rounded ends and the side one case.
        var p = Vector3.Lerp(cap.P0, cap.P1, Geometry.ClosestOnSegment(cap.P0, cap.P1, c));
        SphereSphere(c, r, p, cap.Radius, margin, m);
    }

    private static void CapsuleCapsule(in Shape a, in Shape b, float margin, Manifold m)
    {
        Geometry.SegmentSegment(a.P0, a.P1, b.P0, b.P1, out float s, out float t);
        var da = a.P1 - a.P0;
        var db = b.P1 - b.P0;
        float la = da.LengthSquared(), lb = db.LengthSquared();
        var cross = Vector3.Cross(da, db);
        // The squared cross product equals la * lb * sin², so this accepts angles with a sine
        // under 0.01, about 0.6 degrees. A capsule of almost zero length has no direction and
        // takes the single-point path.
        bool parallel = la > 1e-8f && lb > 1e-8f && cross.LengthSquared() < 1e-4f * la * lb;
        if (!parallel)
        {
            SphereSphere(Vector3.Lerp(a.P0, a.P1, s), a.Radius, Vector3.Lerp(b.P0, b.P1, t), b.Radius, margin, m);
            return;
        }
        // Side by side: support both ends of the overlap so the pair does not see-saw.
        AddEndOnSegment(a.P0, a.Radius, b, margin, m, false);
        AddEndOnSegment(a.P1, a.Radius, b, margin, m, false);
        // These ends belong to b, so flip is true to keep the normal pointing from a to b.
        AddEndOnSegment(b.P0, b.Radius, a, margin, m, true);
        AddEndOnSegment(b.P1, b.Radius, a, margin, m, true);
        if (m.Count == 0)
            SphereSphere(Vector3.Lerp(a.P0, a.P1, s), a.Radius, Vector3.Lerp(b.P0, b.P1, t), b.Radius, margin, m);
    }

    private static void AddEndOnSegment(Vector3 end, float r, in Shape other, float margin, Manifold m, bool flip)
    {
        int before = m.Count;
        var p = Vector3.Lerp(other.P0, other.P1, Geometry.ClosestOnSegment(other.P0, other.P1, end));
        if (flip) SphereSphere(p, other.Radius, end, r, margin, m);
        else SphereSphere(end, r, p, other.Radius, margin, m);
        // Nothing was added, so the last entry is an older point that the duplicate check below
        // must not remove.
        if (m.Count <= before) return;
        // Ends past the other segment project onto its end point: drop such duplicates.
        for (int i = 0; i < m.Count - 1; i++)
            if (Vector3.DistanceSquared(m.Point[i], m.Point[m.Count - 1]) < 1e-6f) { m.Count--; break; }
    }

    /// <summary>A ball against a box, with the normal snapped to a face near the box's edges.</summary>
    public static void SphereBox(Vector3 c, float r, in Shape box, float margin, Manifold m)
    {
        var l = Geometry.ToBoxLocal(box, c);
        var h = box.Half;
        var q = Vector3.Clamp(l, -h, h);
        var diff = l - q;
        float distSq = diff.LengthSquared();
        // The clamp left the centre unchanged, so diff is about zero and gives no direction for a
        // normal.
        if (distSq < 1e-14f)
        {
            // Centre inside: leave through the nearest face.
            int axis = 0;
            float depth = h.X - MathF.Abs(l.X);
            float dy = h.Y - MathF.Abs(l.Y), dz = h.Z - MathF.Abs(l.Z);
            if (dy < depth) { depth = dy; axis = 1; }
            if (dz < depth) { depth = dz; axis = 2; }
            float sign = Geometry.Comp(l, axis) >= 0f ? 1f : -1f;
            var f = Geometry.BoxAxis(box, axis) * sign;
            // The ball must travel depth to bring its centre to the face and r more to clear it.
            // With depth 0.2 and r 0.5, s is -0.7 and the point lies 0.15 from c, on the side away
            // from the face.
            float s = -depth - r;
            m.Add(c + f * ((depth - r) * 0.5f), -f, s);
            return;
        }
        float dist = MathF.Sqrt(distSq);
        if (dist - r > margin) return;
        int outside = 0, faceAxis = 0;
        float faceDist = -1f;
        for (int i = 0; i < 3; i++)
        {
            // Counts the axes on which the centre lies beyond the box: one means over a face, two
            // beside an edge, three off a corner. The largest excess names the face to snap to.
            float o = MathF.Abs(Geometry.Comp(l, i)) - Geometry.Comp(h, i);
            if (o > 0f)
            {
                outside++;
                if (o > faceDist) { faceDist = o; faceAxis = i; }
            }
        }
        // faceDist / dist is the cosine between the true normal and the face normal, so 0.94
        // allows a tilt of about 20 degrees. Excesses of 0.1 and 0.5 give a dist of 0.51 and a
        // ratio of 0.98, which snaps.
        if (outside >= 2 && faceDist >= SnapCos * dist)
        {
            float sign = Geometry.Comp(l, faceAxis) >= 0f ? 1f : -1f;
            var f = Geometry.BoxAxis(box, faceAxis) * sign;
            // Separation is measured along the snapped normal, from the face plane rather than
            // from the nearer edge, so that it matches the normal.
            float s = faceDist - r;
            m.Add(c - f * ((r + faceDist) * 0.5f), -f, s);
            return;
        }
        // Over a single face, or outside the snap cone, the normal runs from the ball's centre to
        // the closest box point.
        var nWorld = Geometry.FromBoxLocal(box, q) - c;
        var n = nWorld / dist;
        m.Add(c + n * ((r + dist) * 0.5f), n, dist - r);
    }

    private static void CapsuleBox(in Shape cap, in Shape box, float margin, Manifold m)
    {
        int start = m.Count;
        var l0 = Geometry.ToBoxLocal(box, cap.P0);
        var l1 = Geometry.ToBoxLocal(box, cap.P1);
        // Works in box space, where the box is axis-aligned; t is the position along the capsule's
        // segment of the point closest to the box.
        float bestSq = Geometry.SegmentBoxLocal(l0, l1, box.Half, out float t);
        float reach = cap.Radius + margin;
        if (bestSq > reach * reach) return;
        // If the segment touches or enters the box, the closest offset is about zero and cannot
        // tell which face is meant, so the line contact is tried just for segments outside.
        if (bestSq > 1e-12f && ParallelToFace(cap, box, l0, l1, t, margin, m)) return;
        SphereBox(cap.P0, cap.Radius, box, margin, m);
        SphereBox(cap.P1, cap.Radius, box, margin, m);
        if (t > 0.02f && t < 0.98f)
        {
            // The middle is closer than either end (a capsule across an edge): add it.
            float e0 = (l0 - Vector3.Clamp(l0, -box.Half, box.Half)).LengthSquared();
            float e1 = (l1 - Vector3.Clamp(l1, -box.Half, box.Half)).LengthSquared();
            // Adds the middle when it is clearly nearer than both ends, or when neither end came
            // within the margin. Without it a long capsule resting across a narrow box would get
            // no contact.
            if (bestSq + 1e-5f < MathF.Min(e0, e1) || m.Count == start)
                SphereBox(Vector3.Lerp(cap.P0, cap.P1, t), cap.Radius, box, margin, m);
        }
    }

    /// <summary>
    /// A capsule lying along a box face (a character against a wall, a pipe on the floor) touches it
    /// along a line: support both ends of the part over the face.
    /// </summary>
    private static bool ParallelToFace(in Shape cap, in Shape box, Vector3 l0, Vector3 l1, float t, float margin, Manifold m)
    {
        var h = box.Half;
        var p = Vector3.Lerp(l0, l1, t);
        var diff = p - Vector3.Clamp(p, -h, h);
        int k = 0;
        // The axis with the largest offset from the box is taken as the face's normal axis k; u
        // and v below are the two axes lying in that face.
        float best = MathF.Abs(diff.X);
        if (MathF.Abs(diff.Y) > best) { best = MathF.Abs(diff.Y); k = 1; }
        if (MathF.Abs(diff.Z) > best) { best = MathF.Abs(diff.Z); k = 2; }
        var d = l1 - l0;
        float len = d.Length();
        // The segment may rise along the face normal by at most a tenth of its length, about 6
        // degrees; a steeper one is left to the end tests in CapsuleBox.
        if (len < 1e-5f || MathF.Abs(Geometry.Comp(d, k)) > 0.1f * len) return false;
        // Only a face contact: the closest point must lie over the face, not beside an edge.
        int u = (k + 1) % 3, v = (k + 2) % 3;
        if (MathF.Abs(Geometry.Comp(p, u)) > Geometry.Comp(h, u) || MathF.Abs(Geometry.Comp(p, v)) > Geometry.Comp(h, v)) return false;
        // ta and tb bound the part of the segment over the face. Running from -3 to 1 along u with
        // half size 1, the clip gives ta 0.5 and tb 1.
        float ta = 0f, tb = 1f;
        if (!ClipAxis(l0, d, u, Geometry.Comp(h, u), ref ta, ref tb) || !ClipAxis(l0, d, v, Geometry.Comp(h, v), ref ta, ref tb)) return false;
        float sign = Geometry.Comp(p, k) >= 0f ? 1f : -1f;
        float hk = Geometry.Comp(h, k);
        var outward = Geometry.BoxAxis(box, k) * sign;
        int before = m.Count;
        AddFacePoint(box, l0 + d * ta, k, sign, hk, cap.Radius, margin, -outward, m);
        // A very short overlap would put two contacts in almost the same place, so the second is
        // left out.
        if (tb - ta > 1e-3f) AddFacePoint(box, l0 + d * tb, k, sign, hk, cap.Radius, margin, -outward, m);
        // False when both points were beyond the margin; CapsuleBox then goes on to test the ends.
        return m.Count > before;
    }

    private static bool ClipAxis(Vector3 l0, Vector3 d, int axis, float half, ref float ta, ref float tb)
    {
        float o = Geometry.Comp(l0, axis), dd = Geometry.Comp(d, axis);
        // A segment that does not move along this axis is either wholly within the slab or wholly
        // outside it, so ta and tb stay as they are.
        if (MathF.Abs(dd) < 1e-9f) return o >= -half && o <= half;
        float a = (-half - o) / dd, b = (half - o) / dd;
        if (a > b) (a, b) = (b, a);
        ta = MathF.Max(ta, a);
        tb = MathF.Min(tb, b);
        return ta <= tb;
    }

    private static void AddFacePoint(in Shape box, Vector3 local, int k, float sign, float hk, float r, float margin, Vector3 normal, Manifold m)
    {
        // Height of the capsule's centre line above the face. With local coordinate 1.4, hk 1 and
        // r 0.5 it is 0.4, so sep is -0.1 and mid is 0.95.
        float height = sign * Geometry.Comp(local, k) - hk;
        float sep = height - r;
        if (sep > margin) return;
        // Midway between the face and the capsule's surface.
        float mid = sign * (hk + sep * 0.5f);
        var q = k == 0 ? new Vector3(mid, local.Y, local.Z) : k == 1 ? new Vector3(local.X, mid, local.Z) : new Vector3(local.X, local.Y, mid);
        m.Add(Geometry.FromBoxLocal(box, q), normal, sep);
    }

    private static void BoxBox(in Shape a, in Shape b, float margin, Manifold m)
    {
        var T = b.Center - a.Center;
        float faceASep = float.NegativeInfinity, faceBSep = float.NegativeInfinity, edgeSep = float.NegativeInfinity;
        int faceA = 0, faceB = 0, edgeI = 0, edgeJ = 0;
        Vector3 edgeAxis = default;

        for (int i = 0; i < 3; i++)
        {
            var ai = Geometry.BoxAxis(a, i);
            // Centre distance along the axis minus both boxes' half widths along it: positive is a
            // gap, negative an overlap. One gap above the margin proves the boxes apart; otherwise
            // the largest value marks the axis of least overlap.
            float sep = MathF.Abs(Vector3.Dot(T, ai)) - (Geometry.Comp(a.Half, i) + Geometry.ProjectBox(b, ai));
            if (sep > margin) return;
            if (sep > faceASep) { faceASep = sep; faceA = i; }
        }
        for (int j = 0; j < 3; j++)
        {
            var bj = Geometry.BoxAxis(b, j);
            float sep = MathF.Abs(Vector3.Dot(T, bj)) - (Geometry.ProjectBox(a, bj) + Geometry.Comp(b.Half, j));
            if (sep > margin) return;
            if (sep > faceBSep) { faceBSep = sep; faceB = j; }
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(Geometry.BoxAxis(a, i), Geometry.BoxAxis(b, j));
                float len = axis.Length();
                // Nearly parallel edges give a cross product too short to normalize. Skipping it
                // is harmless because the face axes already cover that direction.
                if (len < 1e-4f) continue;
                axis /= len;
                float sep = MathF.Abs(Vector3.Dot(T, axis)) - (Geometry.ProjectBox(a, axis) + Geometry.ProjectBox(b, axis));
                if (sep > margin) return;
                if (sep > edgeSep)
                {
                    edgeSep = sep; edgeI = i; edgeJ = j;
                    // The cross product's sign is arbitrary, so it is turned to point from a to b,
                    // as EdgeContact and the contact normal require.
                    edgeAxis = Vector3.Dot(T, axis) < 0f ? -axis : axis;
                }
            }

        // Prefer faces: they give stable multi-point support.
        const float relTol = 0.98f, absTol = 0.001f;
        // B must beat A by a small lead, which keeps near ties from switching the reference box
        // between calls. With A at -0.1, B has to be above -0.097.
        bool useB = faceBSep > relTol * faceASep + absTol;
        float faceSep = useB ? faceBSep : faceASep;
        // With a face separation of -0.1 an edge must exceed -0.093 to win. If every edge pair was
        // skipped, edgeSep is still negative infinity and the face is used.
        if (edgeSep > relTol * faceSep + 0.005f)
        {
            EdgeContact(a, b, edgeI, edgeJ, edgeAxis, edgeSep, m);
            return;
        }
        int start = m.Count;
        // The reference box goes first and the offset points from it to the other box. When B is
        // the reference, flip restores the a-to-b normal.
        if (!useB) FaceContact(a, b, faceA, T, margin, m, false);
        else FaceContact(b, a, faceB, -T, margin, m, true);
        m.ReduceTo4(start);
    }

    private static void FaceContact(in Shape refBox, in Shape inc, int refAxis, Vector3 toInc, float margin, Manifold m, bool flip)
    {
        var n = Geometry.BoxAxis(refBox, refAxis);
        if (Vector3.Dot(toInc, n) < 0f) n = -n;

        // Incident face: the face of the other box most opposed to n.
        int k = 0;
        float bestDot = 0f;
        for (int i = 0; i < 3; i++)
        {
            float d = Vector3.Dot(n, Geometry.BoxAxis(inc, i));
            if (MathF.Abs(d) > MathF.Abs(bestDot)) { bestDot = d; k = i; }
        }
        // The axis most aligned with n is chosen by absolute value, then its sign is set so that f
        // faces against n, towards the reference box.
        var f = Geometry.BoxAxis(inc, k) * (bestDot > 0f ? -1f : 1f);
        var fc = inc.Center + f * Geometry.Comp(inc.Half, k);
        int u = (k + 1) % 3, v = (k + 2) % 3;
        var uA = Geometry.BoxAxis(inc, u) * Geometry.Comp(inc.Half, u);
        var vA = Geometry.BoxAxis(inc, v) * Geometry.Comp(inc.Half, v);
        var poly = m.ClipA;
        // The corners must go around the face in order, because Clip treats neighbours in the
        // array as polygon edges.
        poly[0] = fc + uA + vA;
        poly[1] = fc - uA + vA;
        poly[2] = fc - uA - vA;
        poly[3] = fc + uA - vA;
        int count = 4;

        int r1 = (refAxis + 1) % 3, r2 = (refAxis + 2) % 3;
        var t1 = Geometry.BoxAxis(refBox, r1);
        var t2 = Geometry.BoxAxis(refBox, r2);
        float e1 = Geometry.Comp(refBox.Half, r1), e2 = Geometry.Comp(refBox.Half, r2);
        var rc = refBox.Center;
        // Four cuts trim the incident face to the side planes of the reference face. Source and
        // target swap at each cut, so the result ends up back in poly; an odd number of cuts would
        // leave it in ClipB.
        count = Clip(poly, count, m.ClipB, t1, Vector3.Dot(t1, rc) + e1);
        count = Clip(m.ClipB, count, poly, -t1, -Vector3.Dot(t1, rc) + e1);
        count = Clip(poly, count, m.ClipB, t2, Vector3.Dot(t2, rc) + e2);
        count = Clip(m.ClipB, count, poly, -t2, -Vector3.Dot(t2, rc) + e2);

        var faceCenter = rc + n * Geometry.Comp(refBox.Half, refAxis);
        var outN = flip ? -n : n;
        for (int i = 0; i < count; i++)
        {
            var p = poly[i];
            // Height of the corner over the reference face, negative when inside the reference
            // box. At s -0.2 the point moves 0.1 along n, to halfway between corner and face.
            float s = Vector3.Dot(p - faceCenter, n);
            if (s > margin) continue;
            m.Add(p - n * (s * 0.5f), outN, s);
        }
    }

    /// <summary>Keeps the part of polygon <paramref name="src"/> where dot(p, plane) ≤ offset.</summary>
    private static int Clip(Vector3[] src, int count, Vector3[] dst, Vector3 plane, float offset)
    {
        int n = 0;
        if (count == 0) return 0;
        // Starting from the last corner makes the closing edge, from last to first, get clipped
        // too.
        var prev = src[count - 1];
        float dPrev = Vector3.Dot(prev, plane) - offset;
        for (int i = 0; i < count; i++)
        {
            var cur = src[i];
            float dCur = Vector3.Dot(cur, plane) - offset;
            if (dCur <= 0f)
            {
                // Entering the kept side adds the crossing before the corner, and leaving it adds
                // the crossing alone. With dPrev 3 and dCur -1 the crossing lies 0.75 of the way
                // from prev to cur.
                if (dPrev > 0f && n < dst.Length) dst[n++] = Vector3.Lerp(prev, cur, dPrev / (dPrev - dCur));
                if (n < dst.Length) dst[n++] = cur;
            }
            else if (dPrev <= 0f && n < dst.Length)
            {
                dst[n++] = Vector3.Lerp(prev, cur, dPrev / (dPrev - dCur));
            }
            prev = cur;
            dPrev = dCur;
        }
        return n;
    }

    private static void EdgeContact(in Shape a, in Shape b, int i, int j, Vector3 axis, float sep, Manifold m)
    {
        // Moves from a's centre to the middle of its edge that lies furthest towards b. The edge
        // runs along axis i, so that axis is skipped.
        var pa = a.Center;
        for (int k = 0; k < 3; k++)
        {
            if (k == i) continue;
            var ak = Geometry.BoxAxis(a, k);
            pa += ak * (Geometry.Comp(a.Half, k) * (Vector3.Dot(ak, axis) >= 0f ? 1f : -1f));
        }
        var pb = b.Center;
        for (int k = 0; k < 3; k++)
        {
            if (k == j) continue;
            var bk = Geometry.BoxAxis(b, k);
            // The signs are reversed against a's, because b's supporting edge is the one facing
            // back towards a.
            pb -= bk * (Geometry.Comp(b.Half, k) * (Vector3.Dot(bk, axis) >= 0f ? 1f : -1f));
        }
        var ea = Geometry.BoxAxis(a, i) * Geometry.Comp(a.Half, i);
        var eb = Geometry.BoxAxis(b, j) * Geometry.Comp(b.Half, j);
        // The closest points of the two full edges give the contact's position; depth and normal
        // stay those found by BoxBox on the chosen axis.
        Geometry.SegmentSegment(pa - ea, pa + ea, pb - eb, pb + eb, out float s, out float t);
        var ca = Vector3.Lerp(pa - ea, pa + ea, s);
        var cb = Vector3.Lerp(pb - eb, pb + eb, t);
        m.Add((ca + cb) * 0.5f, axis, sep);
    }
}
