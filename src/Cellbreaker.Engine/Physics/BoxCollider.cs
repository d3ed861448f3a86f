using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>A box around a local centre, turned and scaled with its object; buildings are made of these.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 size
    {
        get => _size;
        set { _size = Vector3.Max(value, Vector3.Zero); ShapeChanged(); }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override void ComputeWorldShape()
    {
        var t = transform;
        S = Shape.Box(t.TransformPoint(_center), Vector3.Abs(_size * t.lossyScale) * 0.5f, t.rotation);
    }
}
