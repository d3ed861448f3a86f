using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Kit;

/// <summary>Where a projectile struck: the point, the surface normal, how far it flew this step, and what it hit.</summary>
public readonly record struct ProjectileHit(Vector3 point, Vector3 normal, float distance, GameObject gameObject)
{
    public Transform transform => gameObject.transform;
}
