using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>Draws one built-in shape with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private RenderWorld? _world;
    internal int WorldSlot = -1;

    public MeshShape shape { get; set; } = MeshShape.Box;

    /// <summary>Scale of the shape inside the object, so a limb box can be sized without scaling the bone's children.</summary>
    public Vector3 meshSize { get; set; } = Vector3.One;

    /// <summary>Offset of the shape's centre inside the object, in the object's local units.</summary>
    public Vector3 meshCenter { get; set; }

    /// <summary>A colour for this renderer alone, over the material's colour (null: the material's).</summary>
    public Color? colorOverride { get; set; }

    /// <summary>The colour drawn: the override, else the material's, else white.</summary>
    public Color color
    {
        get => colorOverride ?? sharedMaterial?.color ?? Color.white;
        set => colorOverride = value;
    }

    /// <summary>Bounds of the shape in the object's local space (size and centre applied).</summary>
    public Bounds localBounds
    {
        get
        {
            var b = ShapeBounds(shape);
            return new Bounds(b.center * meshSize + meshCenter, b.size * Vector3.Abs(meshSize));
        }
    }

    /// <summary>Local shape → world: mesh size and offset, then the object's transform (row vectors).</summary>
    public Matrix4x4 meshToWorldMatrix
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var local = Matrix4x4.CreateScale(meshSize);
            local.M41 = meshCenter.X;
            local.M42 = meshCenter.Y;
            local.M43 = meshCenter.Z;
            return local * m;
        }
    }

    public override Bounds bounds => Bounds.Transform(ShapeBounds(shape), meshToWorldMatrix);

    /// <summary>Bounds of a built-in shape at unit size.</summary>
    public static Bounds ShapeBounds(MeshShape s) => s switch
    {
        MeshShape.Box => new Bounds(Vector3.Zero, Vector3.One),
        MeshShape.Sphere => new Bounds(Vector3.Zero, Vector3.One),
        MeshShape.Cylinder => new Bounds(Vector3.Zero, new Vector3(1f, 2f, 1f)),
        MeshShape.Capsule => new Bounds(Vector3.Zero, new Vector3(1f, 2f, 1f)),
        MeshShape.Plane => new Bounds(Vector3.Zero, new Vector3(10f, 0f, 10f)),
        MeshShape.Cone => new Bounds(Vector3.Zero, Vector3.One),
        MeshShape.Quad => new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f)),
        _ => new Bounds(Vector3.Zero, Vector3.One),
    };

    internal override void InternalEnable() => (_world ??= RenderWorld.Of(Host)).Add(this);
    internal override void InternalDisable()
    {
        _world?.Remove(this);
        isVisible = false;
    }

    internal override void InternalDestroy() => InternalDisable();
}
