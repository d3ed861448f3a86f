using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Kit;

/// <summary>
/// Flies its object straight along its forward axis, each physics step testing the stretch it is
/// about to cover, so a fast projectile cannot pass through a thin wall. On a hit it damages the
/// struck object's <see cref="IDamageReceiver"/> (when <see cref="damage"/> is set), raises
/// <see cref="onHit"/> and is removed; it is also removed after <see cref="lifeTime"/>.
/// </summary>
public sealed class ProjectileMover : Behaviour
{
    /// <summary>Units per second.</summary>
    public float speed = 60f;

    /// <summary>Scaled seconds before the projectile removes itself unspent.</summary>
    public float lifeTime = 3f;

    /// <summary>Damage handed to the struck object's damage receiver; 0 leaves damage to other components.</summary>
    public float damage;

    /// <summary>The shooter: never hit by its own projectile.</summary>
    public GameObject? owner;

    public bool destroyOnHit = true;

    /// <summary>Placed at the hit point, facing out of the struck surface.</summary>
    public Template? hitEffect;

    /// <summary>Overrides the host's <see cref="ProjectileHitTest"/> for this projectile.</summary>
    public ProjectileRaycast? raycast;

    /// <summary>
    /// Where a spent projectile goes instead of being destroyed, and where its hit effect comes from
    /// (a pool of the game's); unset, both are made and destroyed as usual.
    /// </summary>
    public Action<GameObject>? recycle;

    public Func<Template, Vector3, Quaternion, GameObject>? spawnEffect;

    private ProjectileHitTest? _world;

    public float age { get; private set; }

    public bool hasHit { get; private set; }

    public event Action<ProjectileMover, ProjectileHit>? onHit;

    public event Action<ProjectileMover>? onExpired;

    // A projectile woken again from a pool flies anew.
    public override void OnEnable()
    {
        age = 0f;
        hasHit = false;
    }

    public override void FixedUpdate() => Advance(Time.deltaTime);

    /// <summary>One step of flight of <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        if (hasHit || IsDestroyed || dt <= 0f) return;
        age += dt;
        var origin = transform.position;
        var dir = transform.forward;
        float step = MathF.Abs(speed) * dt;
        if (speed < 0f) dir = -dir;

        _world ??= ProjectileHitTest.For(Host);
        var cast = raycast ?? _world.Cast;
        var ignore = owner is not null && !owner.IsDestroyed ? owner.transform : null;
        if (step > 0f && cast is not null && cast(origin, dir, step, ignore, out var hit) && hit.gameObject is not null)
        {
            transform.position = hit.point;
            Strike(hit);
            return;
        }
        transform.position = origin + dir * step;

        if (age >= lifeTime)
        {
            onExpired?.Invoke(this);
            Spend();
        }
    }

    private void Strike(ProjectileHit hit)
    {
        hasHit = true;
        if (damage > 0f)
            hit.gameObject.GetComponentInParent<IDamageReceiver>()?.TakeDamage(damage, tag);
        if (hitEffect is not null)
        {
            var facing = hit.normal.LengthSquared() > 1e-8f ? MathUtil.LookRotation(hit.normal) : transform.rotation;
            if (spawnEffect is not null) spawnEffect(hitEffect, hit.point, facing);
            else Host.Instantiate(hitEffect, hit.point, facing);
        }
        onHit?.Invoke(this, hit);
        if (destroyOnHit) Spend();
    }

    private void Spend()
    {
        if (recycle is not null) recycle(gameObject);
        else Host.Destroy(gameObject);
    }
}
