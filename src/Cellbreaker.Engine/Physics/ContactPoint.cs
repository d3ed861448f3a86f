using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>One point of a solid contact, seen from the object receiving the callback.</summary>
public struct ContactPoint
{
    public Vector3 point;

    /// <summary>Points away from the other collider, towards the receiver.</summary>
    public Vector3 normal;

    /// <summary>Distance between the surfaces; negative while they overlap.</summary>
    public float separation;

    public Collider? thisCollider;
    public Collider? otherCollider;
}
