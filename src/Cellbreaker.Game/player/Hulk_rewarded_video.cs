using System.Collections;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Kit;

namespace Cellbreaker.Game.Player;

/// <summary>
/// The monster's jump smash: a leap, the camera shakes as it comes down, and 3.7 seconds after the
/// jump everyone within the radius takes a full bar of damage, props take a heavy blow and cars
/// are wrecked. Also the
/// jump's rewarded-video panel.
/// </summary>
public sealed class Hulk_rewarded_video : Behaviour
{
    public const float ShakeAfter = 1.7f;
    public const float ShakeFor = 2f;
    public const float SmashDamage = 100f;

    public Animator? anim;
    public GameObject? JumPanel;
    public GameObject? rewarded_jump_button;
    public GameObject? GameManager;
    public RobotTransformation? Rb;
    public bool jump_once;
    public float radius = 5f;
    public int enemy = ~0;

    private GameSetup? _setup;
    private readonly Collider[] _hits = new Collider[128];
    private readonly HashSet<HealthManager> _people = new();
    private readonly HashSet<IDamageReceiver> _props = new();
    private bool _smashing;

    /// <summary>Seen where the smash lands: a ring of dust rolling out over the smash's radius.</summary>
    public Template? landingEffect;

    /// <summary>A smash is under way, from the jump to the landing.</summary>
    public bool smashing => _smashing;

    public override void Awake() => anim ??= GetComponent<Animator>();

    public override void Start()
    {
        GameManager ??= Find("GameManager");
        _setup = GameManager?.GetComponent<GameSetup>();
        Rb ??= GameManager?.GetComponent<RobotTransformation>();
    }

    public void jump_and_destroy()
    {
        if (!isActiveAndEnabled)
        {
            Debug.Log("Jump refused: the monster is not in play");
            return;
        }
        if (PlayerState.Of(Host).isTransforming || FightState.Of(Host).KillShotGoing || _smashing)
        {
            Debug.Log("Jump refused: " + (_smashing ? "a smash is under way" : "time is held"));
            return;
        }
        Debug.Log("Jumping Test");
        Time.timeScale = 1f;
        anim?.SetBool(AnimParams.DestroyJump, true);
        Invoke(nameof(EndJumpFlag), 0.1f);
        JumPanel?.SetActive(false);
        rewarded_jump_button?.SetActive(false);
        _setup?.ShowUI();
        _smashing = true;
        StartCoroutine(Shake());
        if (!jump_once && PlayerState.Of(Host).isTransformed)
        {
            if (Rb?.StaminaBar is { } bar) bar.fillAmount = 1f;
            jump_once = true;
        }
    }

    public void EndJumpFlag() => anim?.SetBool(AnimParams.DestroyJump, false);

    private IEnumerator Shake()
    {
        yield return new WaitForSeconds(ShakeAfter);
        var shake = Find("Pivot")?.GetComponent<CameraShake>();
        if (shake is not null)
        {
            shake.shakeDuration = 1f;
            shake.enabled = true;
        }
        yield return new WaitForSeconds(ShakeFor);
        if (shake is not null && !shake.IsDestroyed)
        {
            shake.enabled = false;
            shake.shakeDuration = 1f;
        }
        _smashing = false;
        jump_effect();
    }

    // A body put away mid-leap lands no smash later.
    public override void OnDisable() => _smashing = false;

    /// <summary>
    /// The smash lands: each person within the radius (counted once, however many colliders it has)
    /// takes a full bar of damage, and each breakable prop takes a heavy blow.
    /// </summary>
    public void jump_effect()
    {
        if (landingEffect is not null)
        {
            var ring = ShotPool.Spawn(Host, landingEffect, transform.position, Quaternion.Identity);
            ring.GetComponent<ShockwaveRing>()?.Launch(gameObject);
        }
        int n = Physics.OverlapSphereNonAlloc(transform.position, radius, _hits, enemy);
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i];
            _hits[i] = null!;
            var health = c.GetComponentInParent<HealthManager>();
            if (health is not null)
            {
                if (health.behaviour != HealthManager.BehaviourAction.enemy || health.playerDead || !_people.Add(health)) continue;
                Debug.Log("Hitting Tags");
                health.ApplyDamage1(SmashDamage, "webShot");
                continue;
            }
            // The monster coming down on a car crushes it: it burns.
            if (CarWrecks.Strike(c, gameObject)) continue;
            var prop = c.GetComponentInParent<IDamageReceiver>();
            if (prop is not null && _props.Add(prop)) prop.TakeDamage(SmashDamage, "webShot");
        }
        _people.Clear();
        _props.Clear();
    }

    public void jump_panel_true()
    {
        if (!HealthRewardedVideo.OfferMayOpen(Host)) return;
        Time.timeScale = 0f;
        JumPanel?.SetActive(true);
        _setup?.ClearUI();
    }

    public void jump_panel_false()
    {
        Time.timeScale = 1f;
        JumPanel?.SetActive(false);
        _setup?.ShowUI();
    }
}

/// <summary>Lets a body that has no smash take a call of that name.</summary>
public sealed class DummyJumpErrorResolver : Behaviour
{
    public void jump_effect() { }
}
