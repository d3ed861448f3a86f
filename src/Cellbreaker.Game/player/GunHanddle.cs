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

    public void Shoot_true()
    {
        if (prisoner is not null && !prisoner.activeInHierarchy) return;
        weapon?.LaunchWeapon(0);
        _anim?.SetBool("is_shooting", true);
        CancelInvoke(nameof(Shoot_false));
        Invoke(nameof(Shoot_false), ShootingSeconds);
    }

    public void Shoot_false() => _anim?.SetBool("is_shooting", false);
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
