/*
 * Turns a local centre, radius, height and axis into a world capsule, held as a core segment and a
 * radius. The setters clamp their input and report the change through ShapeChanged;
 * ComputeWorldShape then derives S from those fields and the current transform.
 */
using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>A rounded cylinder along a local axis (0 = X, 1 = Y, 2 = Z); characters stand in these.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); ShapeChanged(); }
    }

    /// <summary>Full height including both rounded ends.</summary>
    public float height
    {
        get => _height;
        set { _height = MathF.Max(0f, value); ShapeChanged(); }
    }

    public int direction
    {
        get => _direction;
        set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); }
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override void ComputeWorldShape()
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        float axisScale, radial;
        Vector3 axis;
        // Height follows the scale along the axis. The radius takes the larger of the other two
        // scales, because the cross-section has to stay round.
        switch (_direction)
        {
            case 0: axis = Vector3.UnitX; axisScale = s.X; radial = MathF.Max(s.Y, s.Z); break;
            case 2: axis = Vector3.UnitZ; axisScale = s.Z; radial = MathF.Max(s.X, s.Y); break;
            default: axis = Vector3.UnitY; axisScale = s.Y; radial = MathF.Max(s.X, s.Z); break;
        }
        var c = t.TransformPoint(_center);
        float r = _radius * radial;
        // The core leaves out both rounded ends: height 2 and radius 0.5 give a half length of
        // 0.5. A height below twice the radius gives 0, which makes a sphere.
        float half = MathF.Max(0f, _height * axisScale * 0.5f - r);
        var dir = Vector3.Transform(axis, t.rotation);
        S = Shape.Capsule(c - dir * half, c + dir * half, r);
        S.Center = c;
    }
}
