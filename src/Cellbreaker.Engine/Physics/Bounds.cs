/*
 * Keeps an axis-aligned box as centre and half size, and derives size and both corners from them
 * on demand. Edits made through corners all pass through SetMinMax, which rewrites both fields
 * together. The containment, overlap, distance and ray tests work from the derived corners and
 * count the surface as part of the box. They rely on min not exceeding max on each axis, which no
 * method here enforces.
 */
using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>An axis-aligned box: a centre and half its size on each axis.</summary>
public struct Bounds : IEquatable<Bounds>
{
    /// <summary>
    /// Takes the full size and stores half of it: a size of 4 becomes an extent of 2.
    /// </summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 center;
    public Vector3 extents;

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public Vector3 min
    {
        readonly get => center - extents;
        // Moves one corner and holds the other, so centre and size both change: with min 0 and max
        // 4, setting min to 2 gives centre 3 and extent 1.
        set => SetMinMax(value, max);
    }

    public Vector3 max
    {
        readonly get => center + extents;
        set => SetMinMax(min, value);
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>
    /// A default Bounds is a single point at the origin, which stays inside after growing; start
    /// from the first real point instead.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other)
    {
        var lo = Vector3.Min(min, other.min);
        var hi = Vector3.Max(max, other.max);
        SetMinMax(lo, hi);
    }

    /// <summary>Grows the size (not the half size) by <paramref name="amount"/> on every axis.</summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        var lo = min;
        var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        var a0 = min; var a1 = max; var b0 = o.min; var b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>Distance along the ray to where it enters the box (0 when it starts inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        // Starting tMin at 0 clips away what lies behind the origin: a box behind leaves tMax
        // below tMin, and a start inside yields distance 0.
        float tMin = 0f, tMax = float.PositiveInfinity;
        var lo = min; var hi = max;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Get(ray.origin, axis), d = Get(ray.direction, axis);
            float l = Get(lo, axis), h = Get(hi, axis);
            // The ray runs parallel to these two faces, so dividing would give infinities or NaN;
            // it can only hit if its origin already lies between them.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < l || o > h) return false;
                continue;
            }
            float inv = 1f / d;
            float t0 = (l - o) * inv, t1 = (h - o) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            // The ray is inside the box only while it is between all three pairs of faces: from
            // the latest entry to the earliest exit.
            tMin = MathF.Max(tMin, t0);
            tMax = MathF.Min(tMax, t1);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Exact comparison, so boxes that reach the same corners by different arithmetic may differ by
    /// rounding.
    /// </summary>
    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
