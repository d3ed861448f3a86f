using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Player;

/// <summary>
/// A gun's launcher, with three limits nested: the fire-rate gate, the magazine (refilled by a
/// reload) and the level's round count, which ends firing for good once spent. While the shooter's
/// shooting animation allows it (its <c>canShoot</c>), the launcher keeps trying to fire.
/// </summary>
public sealed class WeaponLauncher : Behaviour, IWeaponLauncher
{
    public Template? Missile;
    public float FireRate = 0.1f;
    public float Spread = 1f;
    public float ForceShoot = 8000f;
    public int NumBullet = 1;
    public int Ammo = 10;
    public int AmmoMax = 10;
    public bool InfinityAmmo;
    public float ReloadTime = 1f;
    public int maxBullet = 60;
    public int bulletCount;
    public bool outOfBullet;
    public AnimationEvents? animEvent;

    /// <summary>Fire whenever allowed even without a shooter's animation (a turret); off, only on request.</summary>
    public bool autoFireWithoutAnimation;

    public AudioClip?[] SoundGun = Array.Empty<AudioClip?>();
    public AudioClip? SoundReloading;
    public AudioClip? SoundReloaded;
    public bool Reloading;
    public float ReloadingProcess;
    public float nextFireTime;
    public float reloadTimeTemp;
    public GameObject? Owner;
    public bool rigidBodyProjectile;

    /// <summary>Placed at the muzzle with each shot.</summary>
    public Template? muzzleFlash;

    public override void Start()
    {
        animEvent ??= transform.root.gameObject.GetComponent<AnimationEvents>();
        bulletCount = maxBullet;
        Owner ??= transform.root.gameObject;
        // The first shot is never held back by the gate.
        nextFireTime = -FireRate * 2f - 1f;
    }

    public override void Update()
    {
        if (!outOfBullet && (animEvent is null ? autoFireWithoutAnimation : animEvent.canShoot)) Shoot();
        if (bulletCount <= 0) outOfBullet = true;

        float now = Time.time;
        if (Reloading)
        {
            ReloadingProcess = (reloadTimeTemp + ReloadTime - now) / ReloadTime;
            if (now >= reloadTimeTemp + ReloadTime)
            {
                Reloading = false;
                Play(SoundReloaded);
                Ammo = AmmoMax;
            }
        }
        else if (Ammo <= 0)
        {
            reloadTimeTemp = now;
            Play(SoundReloading);
            Reloading = true;
        }
    }

    /// <summary>One shot attempt: refused while the magazine is empty, the gate is shut or the level's rounds are spent.</summary>
    public void Shoot()
    {
        if (InfinityAmmo) Ammo = 1;
        else if (Ammo < 1) return;
        if (outOfBullet || bulletCount <= 0) return;
        float now = Time.time;
        if (!(now > nextFireTime + FireRate)) return;
        bulletCount--;
        nextFireTime = now;
        Ammo--;

        for (int i = 0; i < NumBullet; i++)
        {
            var dir = transform.forward + new Vector3(Jitter(), Jitter(), Jitter()) / 100f;
            if (Missile is null) continue;
            var shot = ShotPool.Spawn(Host, Missile, transform.position, MathUtil.LookRotation(dir));
            var mover = shot.GetComponent<ProjectileMover>();
            if (mover is not null)
            {
                mover.owner = Owner;
                // Spent rounds and their sparks go back to the pool, so a long fight makes no garbage.
                mover.recycle ??= s_recycle;
                mover.spawnEffect ??= _spawnEffect ??= SpawnEffect;
            }
            var script = shot.GetComponent<BulletScript>();
            if (script is not null) script.fireSource = Owner;
            if (rigidBodyProjectile && shot.GetComponent<Rigidbody>() is { } body)
            {
                var shooter = Owner?.GetComponent<Rigidbody>();
                if (shooter is not null) body.velocity = shooter.velocity;
                body.AddForce(dir * ForceShoot);
            }
        }
        if (muzzleFlash is not null) ShotPool.Spawn(Host, muzzleFlash, transform.position, transform.rotation);
        if (SoundGun.Length > 0) Play(SoundGun[Random.Next(0, SoundGun.Length)]);
        nextFireTime += FireRate;
    }

    private static readonly Action<GameObject> s_recycle = ShotPool.Release;
    private Func<Template, Vector3, Quaternion, GameObject>? _spawnEffect;

    private GameObject SpawnEffect(Template effect, Vector3 at, Quaternion facing) => ShotPool.Spawn(Host, effect, at, facing);

    private float Jitter() => ((float)Random.NextDouble() * 2f - 1f) * Spread;

    private void Play(AudioClip? clip)
    {
        if (clip is not null) Host.Audio.Play(clip, 1f, false);
    }
}

/// <summary>
/// The player's gun shot or fireball: a person tagged "Enemy" it strikes dies at once (its body
/// health takes 100); anything else that can be hurt or broken takes <see cref="damage"/>.
/// </summary>
public sealed class PlayerShot : Behaviour
{
    public float damage = 20f;

    private ProjectileMover? _mover;
    private Action<ProjectileMover, ProjectileHit>? _onHit;

    public override void Awake()
    {
        _mover = GetComponent<ProjectileMover>();
        _onHit = Hit;
        if (_mover is not null) _mover.onHit += _onHit;
    }

    public override void OnDestroy()
    {
        if (_mover is not null && _onHit is not null) _mover.onHit -= _onHit;
    }

    private void Hit(ProjectileMover mover, ProjectileHit hit)
    {
        var struck = hit.gameObject;
        if (struck is null) return;
        var health = struck.GetComponentInParent<HealthManager>();
        var cam = GetComponent<killShot>();
        if (health is not null && health.behaviour == HealthManager.BehaviourAction.enemy)
        {
            bool enemy = health.CompareTag("Enemy");
            if (!health.playerDead && enemy) health.ApplyDamage(100f, tag);
            else if (!health.playerDead) health.ApplyDamage1(damage, tag);
            // Only a killing hit hands the camera to the enemy, whose death gives time back.
            if (enemy && health.currentHealth <= 0f) cam?.SwitchCamera(health.gameObject);
            else cam?.Restore();
            return;
        }
        cam?.Restore();
        struck.GetComponentInParent<IDamageReceiver>()?.TakeDamage(damage, tag);
    }
}
