using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Kit;

/// <summary>
/// A plain launcher: on each allowed shot it places a copy of <see cref="projectile"/> at the
/// muzzle, facing the muzzle's forward (with a random spread), and makes the shooter its owner.
/// </summary>
public sealed class ProjectileLauncher : Behaviour, IWeaponLauncher
{
    public Template? projectile;

    /// <summary>Where shots leave; the launcher's own transform when unset.</summary>
    public Transform? muzzle;

    /// <summary>Least scaled seconds between two shots.</summary>
    public float fireRate = 0.1f;

    /// <summary>Largest random deviation in degrees, up/down and left/right.</summary>
    public float spread;

    /// <summary>Speed given to the projectile's mover; 0 keeps the template's.</summary>
    public float projectileSpeed;

    /// <summary>The shooter; the launcher's root object when unset.</summary>
    public GameObject? owner;

    public AudioClip? shotSound;

    private float _nextShot = float.NegativeInfinity;

    public event Action<ProjectileLauncher, GameObject>? onShot;

    public bool canShoot => projectile is not null && Time.time >= _nextShot;

    public void Shoot()
    {
        if (!canShoot || !isActiveAndEnabled) return;
        _nextShot = Time.time + fireRate;
        var from = muzzle is not null && !muzzle.IsDestroyed ? muzzle : transform;
        var rotation = from.rotation;
        if (spread > 0f)
        {
            float pitch = ((float)Random.NextDouble() * 2f - 1f) * spread;
            float yaw = ((float)Random.NextDouble() * 2f - 1f) * spread;
            rotation = rotation * MathUtil.FromEuler(pitch, yaw, 0f);
        }
        var shot = Host.Instantiate(projectile!, from.position, rotation);
        var mover = shot.GetComponent<ProjectileMover>();
        if (mover is not null)
        {
            mover.owner ??= owner ?? transform.root.gameObject;
            if (projectileSpeed > 0f) mover.speed = projectileSpeed;
        }
        if (shotSound is not null) Host.Audio.Play(shotSound, 1f, false);
        onShot?.Invoke(this, shot);
    }
}
