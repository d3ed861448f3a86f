using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>A ball around a local centre; it grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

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

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override void ComputeWorldShape()
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        S = Shape.Sphere(t.TransformPoint(_center), _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
