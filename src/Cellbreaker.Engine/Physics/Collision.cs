using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Physics;

/// <summary>What a solid contact reports: the other collider and object.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => this.collider = collider;

    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
