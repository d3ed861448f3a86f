using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Player;

/// <summary>
/// The ray test the player's rounds and fireballs fly by: the nearest solid collider (no triggers,
/// limbs or laser zones) along the stretch, skipping the shooter's own body.
/// </summary>
internal sealed class ShotRaycast
{
    private readonly PhysicsWorld _physics;
    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private readonly int _mask;

    private ShotRaycast(PhysicsWorld physics, int mask)
    {
        _physics = physics;
        _mask = mask;
    }

    /// <summary>Makes this the ray test of every projectile of <paramref name="host"/>.</summary>
    public static void Install(Host host, int mask) => ProjectileHitTest.For(host).Cast = new ShotRaycast(host.Physics, mask).Cast;

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, Transform? ignoreRoot, out ProjectileHit hit)
    {
        hit = default;
        int n = _physics.RaycastNonAlloc(origin, direction, _hits, maxDistance, _mask, QueryTriggerInteraction.Ignore);
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var h = _hits[i];
            _hits[i] = default;
            var c = h.collider;
            if (c is null || h.distance >= best) continue;
            if (ignoreRoot is not null && (c.transform == ignoreRoot || c.transform.IsChildOf(ignoreRoot))) continue;
            best = h.distance;
            hit = new ProjectileHit(h.point, h.normal, h.distance, c.gameObject);
        }
        return best < float.MaxValue;
    }
}
