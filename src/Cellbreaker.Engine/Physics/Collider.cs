using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts and queries. Without a body on itself or a parent it is part
/// of the static city; with one it moves with that body.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private PhysicsMaterial? _material;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Awoken || IsDestroyed || !gameObject.activeInHierarchy) return;
            if (value) Host.Physics.AddCollider(this);
            else Host.Physics.RemoveCollider(this);
        }
    }

    /// <summary>A trigger reports overlaps but never pushes anything.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (InWorld) Host.Physics.OnColliderShapeChanged(this);
        }
    }

    /// <summary>The surface; null uses the world's default material.</summary>
    public PhysicsMaterial? sharedMaterial
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>This collider's own surface, created on first use so editing it changes no other collider.</summary>
    public PhysicsMaterial material
    {
        get => _material ??= new PhysicsMaterial();
        set => _material = value;
    }

    /// <summary>
    /// The layer the contact matrix sees for this collider, or -1 to follow its object's layer.
    /// Lets one shape of a body (a touch volume, a limb) pair with fewer layers than the body's
    /// own solid shape while queries still see the object's layer.
    /// </summary>
    public int contactLayer
    {
        get => _contactLayer;
        set
        {
            int layer = value < 0 ? -1 : value & 31;
            if (_contactLayer == layer) return;
            _contactLayer = layer;
            if (InWorld) Host.Physics.OnColliderShapeChanged(this);
        }
    }

    private int _contactLayer = -1;

    /// <summary>The layer pairs are filtered by: <see cref="contactLayer"/> or the object's.</summary>
    internal int PairLayer => _contactLayer >= 0 ? _contactLayer : gameObject.layer & 31;

    /// <summary>Gap at which contacts start being generated.</summary>
    public float contactOffset { get; set; } = 0.01f;

    /// <summary>The nearest body on this object or a parent, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => InWorld ? Body : GetComponentInParent<Rigidbody>();

    /// <summary>World-space box around the shape, from the transform as it is now.</summary>
    public Bounds bounds
    {
        get
        {
            ComputeWorldShape();
            return Bounds.FromMinMax(S.AabbMin, S.AabbMax);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        ComputeWorldShape();
        Geometry.PointDistance(S, position, out var closest);
        return closest;
    }

    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        ComputeWorldShape();
        return Vector3.Clamp(position, S.AabbMin, S.AabbMax);
    }

    /// <summary>Casts a ray against this collider alone, whatever its layer or trigger flag.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        ComputeWorldShape();
        if (!Geometry.RayShape(S, ray.origin, ray.direction, maxDistance, out float t, out var normal)) return false;
        hitInfo.point = ray.origin + ray.direction * t;
        hitInfo.normal = normal;
        hitInfo.distance = t;
        hitInfo.collider = this;
        return true;
    }

    internal override void InternalEnable()
    {
        if (_enabled) Host.Physics.AddCollider(this);
    }

    internal override void InternalDisable() => Host.Physics.RemoveCollider(this);

    internal override void InternalDestroy() => Host.Physics.RemoveCollider(this);

    /// <summary>Subclasses call this when a designer field of the shape changes.</summary>
    private protected void ShapeChanged()
    {
        if (InWorld) Host.Physics.OnColliderShapeChanged(this);
    }

    internal abstract ShapeKind Kind { get; }

    /// <summary>Recomputes the world shape and box from the transform.</summary>
    internal abstract void ComputeWorldShape();

    // --- world state kept by the physics world ---
    internal bool InWorld;
    internal Rigidbody? Body;
    internal bool MovingStatic;
    internal int AllIndex = -1, StaticIndex = -1, MoverIndex = -1;
    internal int BodySlot = -1;
    internal Transform? SyncParent;
    internal Transform? SyncRoot;
    internal Vector3 SyncPos, SyncScale;
    internal Quaternion SyncRot;
    // The pairs this collider is in, linked through the records themselves, so meeting more
    // partners than ever before grows nothing.
    internal PairRecord? FirstPair;
    internal int PairCount;

    internal Shape S;
    internal Vector3 SweptMin, SweptMax;
    internal int QueryStamp;
    internal List<Collider>? IgnoredWith;

    internal PhysicsMaterial MaterialOr(PhysicsMaterial fallback) => _material ?? fallback;
}
