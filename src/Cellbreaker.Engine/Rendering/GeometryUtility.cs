using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>Plane-array form of the frustum test, for rules that keep the planes of a camera.</summary>
public static class GeometryUtility
{
    public static Plane[] CalculateFrustumPlanes(Camera camera)
    {
        var planes = new Plane[6];
        CalculateFrustumPlanes(camera, planes);
        return planes;
    }

    /// <summary>Fills six planes (left, right, bottom, top, near, far) without allocating.</summary>
    public static void CalculateFrustumPlanes(Camera camera, Plane[] planes)
    {
        if (planes.Length < 6) throw new ArgumentException("Six planes are needed.", nameof(planes));
        var f = camera.frustum;
        for (int i = 0; i < 6; i++) planes[i] = f[i];
    }

    public static bool TestPlanesAABB(Plane[] planes, Bounds bounds)
    {
        var c = bounds.center;
        var e = bounds.extents;
        for (int i = 0; i < planes.Length; i++)
        {
            var n = planes[i].Normal;
            float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (Vector3.Dot(n, c) + planes[i].D + reach < 0f) return false;
        }
        return true;
    }
}
