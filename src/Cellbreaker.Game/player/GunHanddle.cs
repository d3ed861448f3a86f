using System.Collections.Immutable;
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Kit;

namespace Cellbreaker.Game.Player;

/// <summary>
/// The prisoner's trigger: fires the launcher under the held gun and plays the shooting pose for
/// two seconds. It locks onto the nearest person roughly ahead, squares the prisoner up to him and
/// holds the gun aimed at him while the pose lasts; the shots leave the gun's muzzle for him.
/// </summary>
public sealed class GunHanddle : Behaviour
{
    public const float ShootingSeconds = 2f;

    public WeaponController? weapon;
    public GameObject? prisoner;

    /// <summary>The held guns; the shown one's muzzle is where the shots leave.</summary>
    public GameObject? gun;
    public GameObject? rifle;

    /// <summary>The locked target: who the gun is held aimed at and the shots go for. Null, straight ahead.</summary>
    public GameObject? target;

    /// <summary>A locked target further off the line the body faces than this is let go.</summary>
    public float keepConeDegrees = 75f;

    private Animator? _anim;
    private WeaponLauncher? _launcher;
    private IKSystem? _ik;
    private Transform? _muzzleHome;
    private Vector3 _homePosition;
    private Quaternion _homeRotation;

    public override void Start()
    {
        weapon ??= GetComponentInChildren<WeaponController>(true);
        _anim = prisoner?.GetComponent<Animator>();
        _ik = prisoner?.GetComponent<IKSystem>();
        if (launcher is { } l)
        {
            _muzzleHome = l.transform;
            _homePosition = l.transform.localPosition;
            _homeRotation = l.transform.localRotation;
        }
    }

    // The shoot shortcut (F, the pad's trigger) fires through the shooting pose, not this trigger; it aims the same.
    public override void Update()
    {
        if (Time.timeScale > 0f && ActionKeys.ShootDown(Input)) AimAtNearest();
        if (target is not null && (!Aiming() || !StillLocked(target))) target = null;
        if (_ik is not null && !_ik.IsDestroyed) _ik.aimAt = target;
    }

    /// <summary>After the pose (and the aim) is laid: the next shots leave the shown gun's muzzle, at the target.</summary>
    public override void LateUpdate()
    {
        var muzzle = _muzzleHome;
        if (muzzle is null || muzzle.IsDestroyed) return;
        var held = Shown(rifle) ?? Shown(gun);
        if (held is null || !Aiming())
        {
            muzzle.localPosition = _homePosition;
            muzzle.localRotation = _homeRotation;
            return;
        }
        var look = held.GetComponent<Cellbreaker.Engine.Rendering.MeshRenderer>();
        float half = look is not null ? look.meshSize.Z * 0.5f : 0.12f;
        var barrel = held.transform;
        var tip = barrel.position + barrel.forward * (half + 0.02f);
        var dir = barrel.forward;
        if (target is not null)
        {
            var to = SeekingShot.AimPoint(target, SeekingShot.ChestHeight) - tip;
            if (to.LengthSquared() > 1e-4f) dir = Vector3.Normalize(to);
        }
        else
        {
            // No one locked: level along the way the body faces, whatever the pose's tilt.
            var ahead = (prisoner ?? gameObject).transform.forward with { Y = 0f };
            if (ahead.LengthSquared() > 1e-6f) dir = Vector3.Normalize(ahead);
        }
        muzzle.position = tip;
        muzzle.rotation = MathUtil.LookRotation(dir);
    }

    private static Transform? Shown(GameObject? o) => o is not null && !o.IsDestroyed && o.activeInHierarchy ? o.transform : null;

    /// <summary>The shooting pose is on (the trigger's or the shoot input's).</summary>
    private bool Aiming()
    {
        var a = _anim;
        if (a is null || a.IsDestroyed) return false;
        return a.GetBool(AnimParams.IsShootingGun) || a.GetBool(AnimParams.IsShooting) || a.GetCurrentAnimatorStateInfo(0).IsName("Shoot");
    }

    private bool StillLocked(GameObject who)
    {
        if (who.IsDestroyed || !who.activeInHierarchy || who.GetComponent<HealthManager>() is not { playerDead: false }) return false;
        var body = (prisoner ?? gameObject).transform;
        var to = (who.transform.position - body.position) with { Y = 0f };
        float d = to.Length();
        if (d > aimReach || d < 0.3f) return false;
        var forward = body.forward with { Y = 0f };
        if (forward.LengthSquared() < 1e-6f) return true;
        return Vector3.Dot(Vector3.Normalize(forward), to / d) >= MathF.Cos(keepConeDegrees * MathF.PI / 180f);
    }

    /// <summary>The launcher the trigger fires.</summary>
    public WeaponLauncher? launcher
    {
        get
        {
            if (_launcher is null || _launcher.IsDestroyed) _launcher = weapon?.GetLauncher(0) as WeaponLauncher;
            return _launcher;
        }
    }

    /// <summary>A shot can leave now: rounds left for the level and a magazine that is not being reloaded.</summary>
    public bool CanFire => launcher is not { } l || (!l.outOfBullet && l.bulletCount > 0 && !l.Reloading && (l.InfinityAmmo || l.Ammo > 0));

    /// <summary>How far, and how far off the line the body faces, the trigger turns the prisoner onto someone.</summary>
    public float aimReach = 30f;
    public float aimConeDegrees = 40f;

    private static readonly ImmutableArray<string> s_aimTags = [Tags.Enemy, Tags.Police, Tags.Army, Tags.Guards];
    private readonly List<GameObject> _aimScratch = new();

    public void Shoot_true()
    {
        if (prisoner is not null && !prisoner.activeInHierarchy) return;
        AimAtNearest();
        _anim?.SetBool(AnimParams.IsShootingGun, true);
        // The first shot leaves from the gun raised at him, not from where it hung.
        if (_ik is not null && !_ik.IsDestroyed) _ik.aimAt = target;
        LateUpdate();
        weapon?.LaunchWeapon(0);
        CancelInvoke(nameof(Shoot_false));
        Invoke(nameof(Shoot_false), ShootingSeconds);
    }

    public void Shoot_false() => _anim?.SetBool(AnimParams.IsShootingGun, false);

    /// <summary>
    /// The trigger locks onto the nearest person standing roughly ahead and squares the prisoner
    /// up to him, as a player pointing a gun down the street expects; no one there, he fires where he faces.
    /// </summary>
    private void AimAtNearest()
    {
        var body = prisoner is not null ? prisoner.transform : transform;
        var here = body.position;
        var forward = body.forward with { Y = 0f };
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector3.Normalize(forward);
        float cosCone = MathF.Cos(aimConeDegrees * MathF.PI / 180f);
        GameObject? best = null;
        float bestDistance = aimReach;
        for (int t = 0; t < s_aimTags.Length; t++)
        {
            Host.FindGameObjectsWithTag(s_aimTags[t], _aimScratch);
            for (int i = 0; i < _aimScratch.Count; i++)
            {
                var go = _aimScratch[i];
                if (go.GetComponent<HealthManager>() is not { playerDead: false }) continue;
                var to = (go.transform.position - here) with { Y = 0f };
                float d = to.Length();
                if (d < 0.5f || d >= bestDistance || Vector3.Dot(forward, to / d) < cosCone) continue;
                best = go;
                bestDistance = d;
            }
        }
        _aimScratch.Clear();
        // A man still held keeps the lock; another press finds him again if he is still the nearest.
        target = best ?? (target is not null && StillLocked(target) ? target : null);
        if (target is null) return;
        var look = (target.transform.position - here) with { Y = 0f };
        body.rotation = MathUtil.LookRotation(look);
    }
}

/// <summary>The monster's fireball: the throw animation's release launches the monster's own launcher.</summary>
public sealed class Additional_monster_powers : Behaviour
{
    public Animator? anim;
    public WeaponController? weapon;
    public GameObject? AdditionalMonsterPowerPanel;
    public GameObject? GameManager;

    private GameSetup? _setup;

    public override void Start()
    {
        GameManager ??= Find("GameManager");
        _setup = GameManager?.GetComponent<GameSetup>();
        anim ??= GetComponent<Animator>();
        weapon ??= GetComponentInChildren<WeaponController>(true);
    }

    public void Monster_panel_open_level1_2()
    {
        if (Time.timeScale == 0f || PlayerState.Of(Host).isTransforming) return;
        anim?.SetBool(AnimParams.FireballThrow, true);
        CancelInvoke(nameof(EndThrow));
        Invoke(nameof(EndThrow), 0.2f);
    }

    public void EndThrow() => anim?.SetBool(AnimParams.FireballThrow, false);

    /// <summary>Raised by the throw animation at the release.</summary>
    public void firing_canon_ball() => weapon?.LaunchWeapon(0);

    public void Monster_panel_open_level1_2_back()
    {
        Time.timeScale = 1f;
        AdditionalMonsterPowerPanel?.SetActive(false);
        _setup?.ShowUI();
    }
}
