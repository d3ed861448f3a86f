/*
 * Provides the 3×3 matrix arithmetic needed to build, rotate, shift and invert inertia tensors. A
 * tensor given along a shape's own axes becomes a world one as R * Diagonal(d) * R.Transposed(),
 * with R from FromQuaternion. Tensors taken about the same point and axes add up with +, and
 * ParallelAxis supplies the term for a displaced mass. The operations return new values, except
 * ZeroAxes, which changes the matrix in place.
 */
using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>A 3×3 matrix for inertia tensors (row major, acting on column vectors).</summary>
internal struct Mat3
{
    public float M11, M12, M13, M21, M22, M23, M31, M32, M33;

    public static readonly Mat3 Zero = default;

    public static Mat3 Diagonal(Vector3 d) => new() { M11 = d.X, M22 = d.Y, M33 = d.Z };

    /// <summary>
    /// Expects a unit quaternion; the result is then a pure rotation, whose transpose is its
    /// inverse.
    /// </summary>
    public static Mat3 FromQuaternion(Quaternion q)
    {
        // Columns are the rotated unit axes.
        var x = Vector3.Transform(Vector3.UnitX, q);
        var y = Vector3.Transform(Vector3.UnitY, q);
        var z = Vector3.Transform(Vector3.UnitZ, q);
        return new Mat3
        {
            M11 = x.X, M12 = y.X, M13 = z.X,
            M21 = x.Y, M22 = y.Y, M23 = z.Y,
            M31 = x.Z, M32 = y.Z, M33 = z.Z,
        };
    }

    public readonly Vector3 Transform(Vector3 v) => new(
        M11 * v.X + M12 * v.Y + M13 * v.Z,
        M21 * v.X + M22 * v.Y + M23 * v.Z,
        M31 * v.X + M32 * v.Y + M33 * v.Z);

    public readonly Mat3 Transposed() => new()
    {
        M11 = M11, M12 = M21, M13 = M31,
        M21 = M12, M22 = M22, M23 = M32,
        M31 = M13, M32 = M23, M33 = M33,
    };

    /// <summary>
    /// Since vectors are columns, (a * b).Transform(v) applies b first and then a, so the operand
    /// order matters.
    /// </summary>
    public static Mat3 operator *(Mat3 a, Mat3 b) => new()
    {
        M11 = a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31,
        M12 = a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32,
        M13 = a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33,
        M21 = a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31,
        M22 = a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32,
        M23 = a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33,
        M31 = a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31,
        M32 = a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32,
        M33 = a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33,
    };

    public static Mat3 operator +(Mat3 a, Mat3 b) => new()
    {
        M11 = a.M11 + b.M11, M12 = a.M12 + b.M12, M13 = a.M13 + b.M13,
        M21 = a.M21 + b.M21, M22 = a.M22 + b.M22, M23 = a.M23 + b.M23,
        M31 = a.M31 + b.M31, M32 = a.M32 + b.M32, M33 = a.M33 + b.M33,
    };

    public static Mat3 operator *(Mat3 a, float s) => new()
    {
        M11 = a.M11 * s, M12 = a.M12 * s, M13 = a.M13 * s,
        M21 = a.M21 * s, M22 = a.M22 * s, M23 = a.M23 * s,
        M31 = a.M31 * s, M32 = a.M32 * s, M33 = a.M33 * s,
    };

    /// <summary>The inverse, or zero for a singular matrix.</summary>
    public readonly Mat3 Inverse()
    {
        float c11 = M22 * M33 - M23 * M32;
        float c12 = M23 * M31 - M21 * M33;
        float c13 = M21 * M32 - M22 * M31;
        float det = M11 * c11 + M12 * c12 + M13 * c13;
        // Returning zero avoids dividing by a vanishing determinant; used as an inverse inertia,
        // zero means that torque causes no turning.
        if (MathF.Abs(det) < 1e-20f) return Zero;
        float inv = 1f / det;
        // The inverse is the transposed cofactor matrix over the determinant, which is why c11,
        // c12 and c13 fill the first column. Diagonal (2, 4, 5) has c11 20 and determinant 40, so
        // M11 becomes 0.5.
        return new Mat3
        {
            M11 = c11 * inv,
            M12 = (M13 * M32 - M12 * M33) * inv,
            M13 = (M12 * M23 - M13 * M22) * inv,
            M21 = c12 * inv,
            M22 = (M11 * M33 - M13 * M31) * inv,
            M23 = (M13 * M21 - M11 * M23) * inv,
            M31 = c13 * inv,
            M32 = (M12 * M31 - M11 * M32) * inv,
            M33 = (M11 * M22 - M12 * M21) * inv,
        };
    }

    /// <summary>Inertia shift for a mass <paramref name="m"/> displaced by <paramref name="d"/>.</summary>
    public static Mat3 ParallelAxis(float m, Vector3 d)
    {
        // Computes m * (|d|² * identity - d * dᵀ). For m 2 and d (3, 0, 0) the X entry is 0 and
        // the Y and Z entries are 18, because moving along an axis adds no inertia about it.
        float dd = d.LengthSquared();
        return new Mat3
        {
            M11 = m * (dd - d.X * d.X), M12 = -m * d.X * d.Y, M13 = -m * d.X * d.Z,
            M21 = -m * d.Y * d.X, M22 = m * (dd - d.Y * d.Y), M23 = -m * d.Y * d.Z,
            M31 = -m * d.Z * d.X, M32 = -m * d.Z * d.Y, M33 = m * (dd - d.Z * d.Z),
        };
    }

    /// <summary>Clears the rows and columns of the world axes a body may not turn about.</summary>
    public void ZeroAxes(bool x, bool y, bool z)
    {
        // Clearing the column as well as the row removes the coupling with the other axes and
        // keeps a symmetric tensor symmetric. Do this after Inverse: a cleared axis makes the
        // matrix singular, and Inverse would then return zero for the whole tensor.
        if (x) { M11 = M12 = M13 = M21 = M31 = 0f; }
        if (y) { M21 = M22 = M23 = M12 = M32 = 0f; }
        if (z) { M31 = M32 = M33 = M13 = M23 = 0f; }
    }
}
