/*
 * Stores an axis-aligned box as a centre and half-extents and works out min, max and size on
 * demand. The constructor and setters take absolute values and SetMinMax sorts its corners, which
 * keeps the extents from going negative; the containment, overlap and ray tests depend on that.
 * Encapsulate rebuilds the box through SetMinMax. As this is a mutable struct, changes affect only
 * the copy they are made on.
 */
using System.Numerics;

namespace Cellbreaker.Engine.Core;

/// <summary>An axis-aligned box in world space: a centre and half-extents.</summary>
public struct Bounds : IEquatable<Bounds>
{
    private Vector3 _center;
    private Vector3 _extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        _center = center;
        // A negative size is mirrored: (-2, 4, 6) gives extents (1, 2, 3).
        _extents = Vector3.Abs(size) * 0.5f;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    public Vector3 center { readonly get => _center; set => _center = value; }
    public Vector3 extents { readonly get => _extents; set => _extents = Vector3.Abs(value); }
    public Vector3 size { readonly get => _extents * 2f; set => _extents = Vector3.Abs(value) * 0.5f; }
    public readonly Vector3 min => _center - _extents;
    public readonly Vector3 max => _center + _extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Sorts each axis separately, so any two opposite corners will do: (3, 0, 0) and (1, 2, 0)
        // give centre (2, 1, 0) and extents (1, 1, 0).
        var lo = Vector3.Min(min, max);
        var hi = Vector3.Max(min, max);
        _center = (lo + hi) * 0.5f;
        _extents = (hi - lo) * 0.5f;
    }

    /// <summary>
    /// A default box is a point at the origin, so growing one keeps the origin inside. Start from
    /// the first point to avoid that.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(min, other.min), Vector3.Max(max, other.max));

    /// <summary>
    /// The amount is the growth of the full size, half on each side. Its sign is dropped, so
    /// Expand(-2) grows the box just as Expand(2) does.
    /// </summary>
    public void Expand(float amount) => _extents += new Vector3(Math.Abs(amount) * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - _center);
        return d.X <= _extents.X && d.Y <= _extents.Y && d.Z <= _extents.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        var d = Vector3.Abs(o._center - _center);
        var e = o._extents + _extents;
        // Boxes that only touch count as intersecting.
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>Slab test; <paramref name="distance"/> is 0 when the ray starts inside.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        // Starting at 0 rules out hits behind the origin and makes a ray that starts inside report
        // 0.
        float tMin = 0f, tMax = float.PositiveInfinity;
        var lo = min;
        var hi = max;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? ray.origin.X : axis == 1 ? ray.origin.Y : ray.origin.Z;
            float d = axis == 0 ? ray.direction.X : axis == 1 ? ray.direction.Y : ray.direction.Z;
            float l = axis == 0 ? lo.X : axis == 1 ? lo.Y : lo.Z;
            float h = axis == 0 ? hi.X : axis == 1 ? hi.Y : hi.Z;
            // A ray parallel to this slab would divide by almost zero. It misses if it starts
            // outside the slab; otherwise this axis sets no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < l || o > h) { distance = 0f; return false; }
                continue;
            }
            float t1 = (l - o) / d, t2 = (h - o) / d;
            // A negative direction meets the high face first, so entry and exit are swapped.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            // The ray has left one slab before entering another, so it misses the box.
            if (tMin > tMax) { distance = 0f; return false; }
        }
        // Counted in lengths of ray.direction: a box starting at x = 1, seen from the origin,
        // gives 1 for direction (1, 0, 0) and 0.5 for (2, 0, 0).
        distance = tMin;
        return true;
    }

    /// <summary>The world box around a local box carried by a row-vector matrix (position * m).</summary>
    public static Bounds Transform(Bounds local, in Matrix4x4 m)
    {
        var c = Vector3.Transform(local._center, m);
        var e = local._extents;
        // Absolute values add up each axis's largest reach, without the translation. A quarter
        // turn about Z takes extents (1, 2, 3) to (2, 1, 3).
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        var b = new Bounds();
        b._center = c;
        b._extents = ext;
        return b;
    }

    public static bool operator ==(Bounds l, Bounds r) => l.Equals(r);
    public static bool operator !=(Bounds l, Bounds r) => !l.Equals(r);
    /// <summary>
    /// Compares exactly, with no tolerance for rounding.
    /// </summary>
    public readonly bool Equals(Bounds o) => _center == o._center && _extents == o._extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(_center, _extents);
    public override readonly string ToString() => $"Center: {_center}, Extents: {_extents}";
}
