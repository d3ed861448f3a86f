/*
 * Describes a sphere, capsule or box in world space together with its axis-aligned bounds. The
 * factories set only the fields their kind uses, leave the rest at zero, and finish with
 * ComputeAabb. Code that changes the geometry fields directly must call ComputeAabb again, since
 * nothing else refreshes the bounds.
 */
using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>
/// A collider's world shape: centre; sphere and capsule radius; capsule core segment P0-P1; box axes
/// and half size; and its world box.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 Center, P0, P1, Ax, Ay, Az, Half;
    public float Radius;
    public Vector3 AabbMin, AabbMax;

    public static Shape Sphere(Vector3 c, float r)
    {
        var s = new Shape { Kind = ShapeKind.Sphere, Center = c, Radius = r };
        s.ComputeAabb();
        return s;
    }

    public static Shape Capsule(Vector3 p0, Vector3 p1, float r)
    {
        var s = new Shape { Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, P0 = p0, P1 = p1, Radius = r };
        s.ComputeAabb();
        return s;
    }

    public static Shape Box(Vector3 c, Vector3 half, Quaternion rot)
    {
        // Half sizes are made positive, because a negative one would turn the bounds inside out.
        var s = new Shape
        {
            Kind = ShapeKind.Box,
            Center = c,
            Half = Vector3.Abs(half),
            Ax = Vector3.Transform(Vector3.UnitX, rot),
            Ay = Vector3.Transform(Vector3.UnitY, rot),
            Az = Vector3.Transform(Vector3.UnitZ, rot),
        };
        s.ComputeAabb();
        return s;
    }

    public void ComputeAabb()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                AabbMin = Center - new Vector3(Radius);
                AabbMax = Center + new Vector3(Radius);
                break;
            case ShapeKind.Capsule:
                AabbMin = Vector3.Min(P0, P1) - new Vector3(Radius);
                AabbMax = Vector3.Max(P0, P1) + new Vector3(Radius);
                break;
            default:
                // Each turned axis adds its reach along X, Y and Z. A box with half size 1 turned
                // 45 degrees about Y reaches 0.707 + 0.707 = 1.414 along X.
                var e = Vector3.Abs(Ax) * Half.X + Vector3.Abs(Ay) * Half.Y + Vector3.Abs(Az) * Half.Z;
                AabbMin = Center - e;
                AabbMax = Center + e;
                break;
        }
    }

    /// <summary>Radius of the largest sphere at the centre that fits inside the shape.</summary>
    public readonly float InnerRadius => Kind == ShapeKind.Box ? MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : Radius;

    /// <summary>
    /// A capsule is a cylinder plus two half spheres; when P0 equals P1 it gives the sphere's
    /// volume.
    /// </summary>
    public readonly float Volume => Kind switch
    {
        ShapeKind.Sphere => 4.18879f * Radius * Radius * Radius,
        ShapeKind.Capsule => MathF.PI * Radius * Radius * (Vector3.Distance(P0, P1) + 1.33333f * Radius),
        _ => 8f * Half.X * Half.Y * Half.Z,
    };
}
