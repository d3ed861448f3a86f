/*
 * Collects contact points in parallel arrays, where the entries below Count are valid. Narrowphase
 * appends through Add, then may flip or thin the entries from a start index on, leaving earlier
 * ones alone. ClipA and ClipB are scratch space that a box face contact overwrites.
 */
using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>Scratch contact points of one pair, normals pointing from the first shape to the second.</summary>
internal sealed class Manifold
{
    /// <summary>
    /// A four-cornered face gains at most one corner from each of four cuts, so 8 also fits the
    /// clipping buffers.
    /// </summary>
    public const int Capacity = 8;
    public int Count;
    public readonly Vector3[] Point = new Vector3[Capacity];
    public readonly Vector3[] Normal = new Vector3[Capacity];
    public readonly float[] Separation = new float[Capacity];

    // Polygon clipping buffers for box faces.
    public readonly Vector3[] ClipA = new Vector3[Capacity];
    public readonly Vector3[] ClipB = new Vector3[Capacity];

    public void Add(Vector3 point, Vector3 normal, float separation)
    {
        // Once the arrays are full, further points are dropped without a signal.
        if (Count >= Capacity) return;
        Point[Count] = point;
        Normal[Count] = normal;
        Separation[Count] = separation;
        Count++;
    }

    public void FlipFrom(int start)
    {
        for (int i = start; i < Count; i++) Normal[i] = -Normal[i];
    }

    public float MinSeparation()
    {
        float m = float.PositiveInfinity;
        for (int i = 0; i < Count; i++) m = MathF.Min(m, Separation[i]);
        return m;
    }

    /// <summary>Keeps the deepest point and three that span the widest area.</summary>
    public void ReduceTo4(int start)
    {
        int n = Count - start;
        if (n <= 4) return;
        int i0 = start;
        for (int i = start; i < Count; i++) if (Separation[i] < Separation[i0]) i0 = i;
        int i1 = -1;
        float best = -1f;
        for (int i = start; i < Count; i++)
        {
            float d = Vector3.DistanceSquared(Point[i], Point[i0]);
            if (d > best) { best = d; i1 = i; }
        }
        var nrm = Normal[i0];
        var edge = Point[i1] - Point[i0];
        int i2 = -1, i3 = -1;
        float hi = 0f, lo = 0f;
        for (int i = start; i < Count; i++)
        {
            // Twice the signed triangle area, so i2 and i3 fall on opposite sides of the i0-i1
            // edge. The edge's own ends give 0 and fail both tests, which keeps them from being
            // picked again.
            float area = Vector3.Dot(Vector3.Cross(edge, Point[i] - Point[i0]), nrm);
            if (area > hi) { hi = area; i2 = i; }
            if (area < lo) { lo = area; i3 = i; }
        }
        Span<int> keep = stackalloc int[4];
        int k = 0;
        keep[k++] = i0;
        if (i1 >= 0 && i1 != i0) keep[k++] = i1;
        if (i2 >= 0) keep[k++] = i2;
        if (i3 >= 0) keep[k++] = i3;
        Span<Vector3> p = stackalloc Vector3[4];
        Span<Vector3> nn = stackalloc Vector3[4];
        Span<float> s = stackalloc float[4];
        // The kept indices are not sorted, so writing straight into the arrays could overwrite a
        // point still to be read.
        for (int i = 0; i < k; i++) { p[i] = Point[keep[i]]; nn[i] = Normal[keep[i]]; s[i] = Separation[keep[i]]; }
        for (int i = 0; i < k; i++) { Point[start + i] = p[i]; Normal[start + i] = nn[i]; Separation[start + i] = s[i]; }
        Count = start + k;
    }
}
