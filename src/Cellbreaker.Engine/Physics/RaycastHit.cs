using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Physics;

/// <summary>Where a ray or sweep met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The hit body's transform when the collider belongs to one, else the collider's own.</summary>
    public readonly Transform? transform
    {
        get
        {
            if (collider is null) return null;
            var rb = collider.attachedRigidbody;
            return rb is not null ? rb.transform : collider.transform;
        }
    }

    public override readonly string ToString() => collider is null ? "no hit" : $"{collider.name} at {point} ({distance:0.###})";
}
