using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Kit;

/// <summary>
/// Casts a ray against the world for a projectile: the nearest hit within
/// <paramref name="maxDistance"/> along the unit <paramref name="direction"/>, skipping anything
/// under <paramref name="ignoreRoot"/> (the shooter).
/// </summary>
public delegate bool ProjectileRaycast(Vector3 origin, Vector3 direction, float maxDistance, Transform? ignoreRoot, out ProjectileHit hit);
