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

    // --- lock-on, for seeking projectiles ---
    public bool Seeker;
    public string[] TargetTag = { Tags.Enemy };
    public float DistanceLock = 200f;
    public float TimeToLock = 2f;
    public float AimDirection = 0.8f;

    /// <summary>
    /// With no one of <see cref="TargetTag"/> in the cone, lock onto the nearest objective prop
    /// there instead (a bench, bin, post box, hose or car), so a seeking shot can break one.
    /// </summary>
    public bool lockProps;

    /// <summary>The locked target, handed to each seeking projectile fired.</summary>
    public GameObject? target;

    /// <summary>When the lock timer was last reset.</summary>
    public float timetolockcount;

    /// <summary>Candidates in the cone and in range at the last look, for the on-screen markers (the locked one among them).</summary>
    public readonly List<GameObject> lockCandidates = new();

    /// <summary>A part spun by each shot (a revolving barrel), slowing down afterwards.</summary>
    public Transform? TorqueObject;
    public Vector3 TorqueSpeedAxis;

    private Vector3 _spin;
    private readonly List<GameObject> _tagged = new();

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
        if (TorqueObject is not null && !TorqueObject.IsDestroyed)
        {
            TorqueObject.Rotate(_spin * Time.deltaTime);
            _spin = Vector3.Lerp(_spin, Vector3.Zero, Math.Clamp(Time.deltaTime, 0f, 1f));
        }
        if (Seeker) LookForTarget(now);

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
            // A reload loses the lock: it has to be taken again after.
            timetolockcount = now;
            target = null;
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
        _spin = TorqueSpeedAxis;
        Ammo--;

        // A locked seeker sends its shots at the target from the muzzle on; it curves after it from there.
        var aim = transform.forward;
        if (Seeker && target is { IsDestroyed: false } locked && locked.activeInHierarchy)
        {
            var to = SeekingShot.AimPoint(locked, SeekingShot.ChestHeight) - transform.position;
            if (to.LengthSquared() > 1e-6f) aim = Vector3.Normalize(to);
        }
        for (int i = 0; i < NumBullet; i++)
        {
            var dir = aim + new Vector3(Jitter(), Jitter(), Jitter()) / 100f;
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
            var seeking = shot.GetComponent<SeekingShot>();
            if (seeking is not null) seeking.target = Seeker ? target : null;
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

    /// <summary>
    /// The lock: the nearest object of a target tag in front of the muzzle (within the cone of
    /// <see cref="AimDirection"/>) and nearer than <see cref="DistanceLock"/> is locked once
    /// <see cref="TimeToLock"/> has passed since the timer was reset; one that leaves the cone or the
    /// range is dropped and the timer starts again.
    /// </summary>
    private void LookForTarget(float now)
    {
        var here = transform.position;
        var forward = transform.forward;
        if (target is not null && (target.IsDestroyed || !target.activeInHierarchy
            || !InCone(target, here, forward, out _, flat: IsProp(target)) || (IsProp(target) && !FightingSystem.CanBreak(target))))
        {
            target = null;
            timetolockcount = now;
        }
        lockCandidates.Clear();
        GameObject? nearest = null;
        float best = float.MaxValue;
        for (int t = 0; t < TargetTag.Length; t++)
        {
            Host.FindGameObjectsWithTag(TargetTag[t], _tagged);
            for (int i = 0; i < _tagged.Count; i++)
            {
                var go = _tagged[i];
                if (go == Owner || !InCone(go, here, forward, out float d) || Fallen(go)) continue;
                lockCandidates.Add(go);
                if (d < best)
                {
                    best = d;
                    nearest = go;
                }
            }
        }
        _tagged.Clear();
        if (nearest is null && lockProps) nearest = NearestProp(here, forward);
        if (target is null && nearest is not null && now - timetolockcount >= TimeToLock) target = nearest;
    }

    /// <summary>The nearest prop an objective counts in the cone and range, candidates marked; null when none.</summary>
    private GameObject? NearestProp(Vector3 here, Vector3 forward)
    {
        GameObject? nearest = null;
        float best = float.MaxValue;
        var tags = FightingSystem.PropTags;
        for (int t = 0; t < tags.Count; t++)
        {
            Host.FindGameObjectsWithTag(tags[t], _tagged);
            for (int i = 0; i < _tagged.Count; i++)
            {
                var go = _tagged[i];
                if (!go.activeInHierarchy || !InCone(go, here, forward, out float d, flat: true) || !FightingSystem.CanBreak(go)) continue;
                lockCandidates.Add(go);
                if (d < best)
                {
                    best = d;
                    nearest = go;
                }
            }
        }
        _tagged.Clear();
        return nearest;
    }

    /// <summary>
    /// In range and within the cone round the muzzle's forward. A prop is judged <paramref name="flat"/>,
    /// along the ground: one standing low right in front of a tall shooter is still ahead of it.
    /// </summary>
    private bool InCone(GameObject go, Vector3 here, Vector3 forward, out float distance, bool flat = false)
    {
        var to = go.transform.position - here;
        if (flat)
        {
            to.Y = 0f;
            forward.Y = 0f;
            if (forward.LengthSquared() < 1e-8f) return (distance = 0f) > 0f;
            forward = Vector3.Normalize(forward);
        }
        distance = to.Length();
        if (distance > DistanceLock || distance < 1e-4f) return false;
        return Vector3.Dot(forward, to / distance) >= AimDirection;
    }

    private static bool IsProp(GameObject go) => FightingSystem.IsPropTag(go.tag);

    // The dead keep their tag while they fall; they are no one to lock on to.
    private static bool Fallen(GameObject go) => go.GetComponent<HealthManager>() is { playerDead: true };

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

    /// <summary>Sprayed where the shot strikes a person, so a hit shows on him.</summary>
    public Template? personHit;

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
            if (personHit is not null) ShotPool.Spawn(Host, personHit, hit.point, transform.rotation);
            bool enemy = health.CompareTag(Tags.Enemy);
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

/// <summary>
/// A seeking projectile: each physics step it turns toward the target its launcher had locked,
/// at a bounded rate, so it curves onto a moving target rather than snapping to it.
/// </summary>
public sealed class SeekingShot : Behaviour
{
    public GameObject? target;
    public float turnDegreesPerSecond = 240f;

    /// <summary>Aims at the chest, not the feet the position stands on.</summary>
    public float aimHeight = ChestHeight;

    public const float ChestHeight = 1.1f;

    /// <summary>Where a shot at <paramref name="target"/> goes: a person's chest, the middle of a prop's box.</summary>
    public static Vector3 AimPoint(GameObject target, float chest)
    {
        if (target.GetComponent<HealthManager>() is null && target.GetComponent<Collider>() is { IsDestroyed: false } box && box.enabled)
            return box.bounds.center;
        return target.transform.position + new Vector3(0f, chest, 0f);
    }

    // A projectile woken from the pool starts with no lock of its own.
    public override void OnDisable() => target = null;

    public override void FixedUpdate()
    {
        var t = target;
        if (t is null) return;
        if (t.IsDestroyed || !t.activeInHierarchy)
        {
            target = null;
            return;
        }
        var to = AimPoint(t, aimHeight) - transform.position;
        if (to.LengthSquared() < 1e-6f) return;
        transform.rotation = MathUtil.RotateTowards(transform.rotation, MathUtil.LookRotation(to), turnDegreesPerSecond * Time.deltaTime);
    }
}

/// <summary>
/// The lock-on markers of a seeking launcher, drawn over the people it sees: a small diamond over
/// each one in its cone and range, and a larger red one over the locked target. The markers are
/// made once; each frame only moves, turns and shows or hides them.
/// </summary>
public sealed class LockOnMarkers : Behaviour
{
    public WeaponLauncher? launcher;

    /// <summary>Markers made at build time, one per person that can be shown at once.</summary>
    public Cellbreaker.Engine.Rendering.MeshRenderer?[] markers = Array.Empty<Cellbreaker.Engine.Rendering.MeshRenderer?>();

    public Cellbreaker.Engine.Rendering.Color candidateColour = new(1f, 0.85f, 0.2f, 0.9f);
    public Cellbreaker.Engine.Rendering.Color lockedColour = new(1f, 0.2f, 0.15f, 1f);
    public float height = 2.4f;

    private int[] _state = Array.Empty<int>();

    public override void Start() => _state = new int[markers.Length];

    public override void OnDisable() => HideFrom(0);

    public override void LateUpdate()
    {
        var l = launcher;
        if (_state.Length != markers.Length) _state = new int[markers.Length];
        if (l is null || l.IsDestroyed || !l.isActiveAndEnabled || !l.Seeker)
        {
            HideFrom(0);
            return;
        }
        var cam = Cellbreaker.Engine.Rendering.Cameras.Main(Host)?.transform;
        var list = l.lockCandidates;
        int n = Math.Min(list.Count, markers.Length);
        for (int i = 0; i < n; i++)
        {
            var m = markers[i];
            var who = list[i];
            if (m is null || who.IsDestroyed) continue;
            bool locked = who == l.target;
            var t = m.transform;
            t.position = who.transform.position + new Vector3(0f, height, 0f);
            if (cam is not null && !cam.IsDestroyed) t.rotation = cam.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
            int state = locked ? 2 : 1;
            if (_state[i] != state)
            {
                _state[i] = state;
                m.color = locked ? lockedColour : candidateColour;
                t.localScale = locked ? new Vector3(1.6f, 1.6f, 1f) : Vector3.One;
            }
            if (!m.gameObject.activeSelf) m.gameObject.SetActive(true);
        }
        HideFrom(n);
    }

    private void HideFrom(int first)
    {
        for (int i = first; i < markers.Length; i++)
        {
            var m = markers[i];
            if (m is not null && !m.IsDestroyed && m.gameObject.activeSelf) m.gameObject.SetActive(false);
        }
    }
}
