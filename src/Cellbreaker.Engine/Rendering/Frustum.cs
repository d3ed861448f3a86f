using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>Six inward-facing planes of a view volume; a point p is inside when every plane gives dot(n, p) + d ≥ 0.</summary>
public struct Frustum
{
    public Plane left, right, bottom, top, near, far;

    /// <summary>Planes of a row-vector view-projection matrix (clip = (p, 1) * m, depth −1..1).</summary>
    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        // Column j of m gives clip component j; the planes are w ± x, w ± y, w ± z.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            left = Make(cw + cx),
            right = Make(cw - cx),
            bottom = Make(cw + cy),
            top = Make(cw - cy),
            near = Make(cw + cz),
            far = Make(cw - cz),
        };
    }

    private static Plane Make(Vector4 v)
    {
        float len = new Vector3(v.X, v.Y, v.Z).Length();
        if (len < 1e-12f) return new Plane(Vector3.Zero, 0f);
        return new Plane(v.X / len, v.Y / len, v.Z / len, v.W / len);
    }

    public readonly Plane this[int index] => index switch
    {
        0 => left,
        1 => right,
        2 => bottom,
        3 => top,
        4 => near,
        _ => far,
    };

    public readonly bool Contains(Vector3 p)
    {
        for (int i = 0; i < 6; i++)
        {
            var pl = this[i];
            if (Vector3.Dot(pl.Normal, p) + pl.D < 0f) return false;
        }
        return true;
    }

    /// <summary>Conservative box test: false only when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(Bounds b)
    {
        var c = b.center;
        var e = b.extents;
        for (int i = 0; i < 6; i++)
        {
            var pl = this[i];
            var n = pl.Normal;
            float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (Vector3.Dot(n, c) + pl.D + reach < 0f) return false;
        }
        return true;
    }
}
