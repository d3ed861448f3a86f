using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Physics;

/// <summary>A shape that takes part in contacts and queries.</summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }
    public bool enabled { get; set; } = true;
}
