using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>Draws one built-in shape with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    internal int WorldSlot = -1;

    private protected override bool InRenderWorld => WorldSlot >= 0;

    internal bool InWorld => WorldSlot >= 0;

    /// <summary>What the drawing tracker keeps for this renderer, so it is found without a look-up.</summary>
    internal DrawEntry? DrawEntry;

    private MeshShape _shape = MeshShape.Box;
    private Vector3 _meshSize = Vector3.One;
    private Vector3 _meshCenter;
    private Color? _colorOverride;

    // The pose derived from the transform, kept while neither it nor the shape's placement changes.
    private int _poseTransformVersion = -1;
    private int _poseShapeVersion = -1;
    private int _shapeVersion;
    private Matrix4x4 _meshToWorld;
    private Bounds _bounds;

    public MeshShape shape
    {
        get => _shape;
        set { if (_shape != value) { _shape = value; Changed(); } }
    }

    /// <summary>Scale of the shape inside the object, so a limb box can be sized without scaling the bone's children.</summary>
    public Vector3 meshSize
    {
        get => _meshSize;
        set { if (_meshSize != value) { _meshSize = value; Changed(); } }
    }

    /// <summary>Offset of the shape's centre inside the object, in the object's local units.</summary>
    public Vector3 meshCenter
    {
        get => _meshCenter;
        set { if (_meshCenter != value) { _meshCenter = value; Changed(); } }
    }

    /// <summary>A colour for this renderer alone, over the material's colour (null: the material's).</summary>
    public Color? colorOverride
    {
        get => _colorOverride;
        set { if (_colorOverride != value) { _colorOverride = value; LookChanged(); } }
    }

    private void Changed()
    {
        _shapeVersion++;
        LookChanged();
    }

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
            RefreshPose();
            return _meshToWorld;
        }
    }

    public override Bounds bounds
    {
        get
        {
            RefreshPose();
            return _bounds;
        }
    }

    private void RefreshPose()
    {
        var t = transform;
        // The version is read before the pose, so a change made after this read is never taken for this one.
        int tv = t.worldVersion;
        if (tv == _poseTransformVersion && _shapeVersion == _poseShapeVersion) return;
        var local = Matrix4x4.CreateScale(_meshSize);
        local.M41 = _meshCenter.X;
        local.M42 = _meshCenter.Y;
        local.M43 = _meshCenter.Z;
        _meshToWorld = local * t.localToWorldMatrix;
        _bounds = Bounds.Transform(ShapeBounds(_shape), _meshToWorld);
        _poseTransformVersion = tv;
        _poseShapeVersion = _shapeVersion;
    }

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

    internal override void InternalEnable()
    {
        (World ??= RenderWorld.Of(Host)).Add(this);
        JoinedWorld();
    }
    internal override void InternalDisable()
    {
        World?.Remove(this);
        LeftWorld();
    }

    internal override void InternalDestroy() => InternalDisable();
}
