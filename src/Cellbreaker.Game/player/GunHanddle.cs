using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Kit;

namespace Cellbreaker.Game.Player;

/// <summary>The prisoner's trigger: fires the launcher under the held gun and plays the shooting pose for two seconds.</summary>
public sealed class GunHanddle : Behaviour
{
    public const float ShootingSeconds = 2f;

    public WeaponController? weapon;
    public GameObject? prisoner;

    private Animator? _anim;
    private WeaponLauncher? _launcher;

    public override void Start()
    {
        weapon ??= GetComponentInChildren<WeaponController>(true);
        _anim = prisoner?.GetComponent<Animator>();
    }

    // The shoot shortcut (F, the pad's trigger) fires through the shooting pose, not this trigger; it aims the same.
    public override void Update()
    {
        if (Time.timeScale > 0f && ActionKeys.ShootDown(Input)) AimAtNearest();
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

    private static readonly string[] s_aimTags = { "Enemy", "police", "army", "guards" };
    private readonly List<GameObject> _aimScratch = new();

    public void Shoot_true()
    {
        if (prisoner is not null && !prisoner.activeInHierarchy) return;
        AimAtNearest();
        weapon?.LaunchWeapon(0);
        _anim?.SetBool("is_shooting", true);
        CancelInvoke(nameof(Shoot_false));
        Invoke(nameof(Shoot_false), ShootingSeconds);
    }

    public void Shoot_false() => _anim?.SetBool("is_shooting", false);

    /// <summary>
    /// The trigger squares the prisoner up to the nearest person standing roughly ahead, as a
    /// player pointing a gun down the street expects; no one there, he fires where he faces.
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
        if (best is null) return;
        var look = (best.transform.position - here) with { Y = 0f };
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
        if (Time.timeScale == 0f || RobotTransformation.isTransforming) return;
        anim?.SetBool("fireball_throw", true);
        CancelInvoke(nameof(EndThrow));
        Invoke(nameof(EndThrow), 0.2f);
    }

    public void EndThrow() => anim?.SetBool("fireball_throw", false);

    /// <summary>Raised by the throw animation at the release.</summary>
    public void firing_canon_ball() => weapon?.LaunchWeapon(0);

    public void Monster_panel_open_level1_2_back()
    {
        Time.timeScale = 1f;
        AdditionalMonsterPowerPanel?.SetActive(false);
        _setup?.ShowUI();
    }
}
