using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Input;

namespace Cellbreaker.Game;

/// <summary>
/// The player's melee: starts punches and kicks, knows whether a strike is under way and whether
/// the body stands in fight stance, picks the enemy to face and turns toward it, and runs the
/// shoot input's animation flags.
/// </summary>
public sealed class FightingSystem : Behaviour
{
    /// <summary>The player stands in fight stance (its animation state is "FightIdle").</summary>
    public static bool fightMode;

    /// <summary>A punch or kick of the player is under way.</summary>
    public static bool isHitting;

    /// <summary>The enemy the player's strikes aim at.</summary>
    public static GameObject? nearestEnemy;

    public GameObject? player1;
    public GameObject? player2;
    public GameObject? player;
    public Animator? playerAnim;
    public bool canShoot;

    /// <summary>Every object tagged "Enemy" at the last refresh, in scene order.</summary>
    public List<GameObject> enemies = new();

    private AnimationEvents? _playerEvents;
    private ThirdPersonCharacter? _playerMotor;
    private Action? _nextLevel;

    /// <summary>Clears the class-wide state, as a fresh start of the program has it.</summary>
    public static void ResetStatics()
    {
        fightMode = false;
        isHitting = false;
        nearestEnemy = null;
    }

    public override void OnEnable()
    {
        _nextLevel ??= NextLevelStart;
        GameSetup.CallAllMethodsToLoadNextLevel += _nextLevel;
    }

    public override void OnDisable()
    {
        if (_nextLevel is not null) GameSetup.CallAllMethodsToLoadNextLevel -= _nextLevel;
    }

    public override void Start() => FightStart();

    public void NextLevelStart() => FightStart();

    private void FightStart()
    {
        isHitting = false;
        nearestEnemy = null;
        UpdatePlayer();
        UpdateEnemies();
    }

    /// <summary>Takes the active body (after a transformation); with neither body active the old one stays.</summary>
    public void UpdatePlayer()
    {
        if (player1 is not null && !player1.IsDestroyed && player1.activeInHierarchy) player = player1;
        else if (player2 is not null && !player2.IsDestroyed && player2.activeInHierarchy) player = player2;
        else return;
        playerAnim = player.GetComponent<Animator>();
        _playerEvents = player.GetComponent<AnimationEvents>();
        _playerMotor = player.GetComponent<ThirdPersonCharacter>();
    }

    public void UpdateEnemies() => Host.FindGameObjectsWithTag("Enemy", enemies);

    /// <summary>Starts a strike: "punch" and "kick" pick a side at random; other names fire as they are.</summary>
    public void TriggerBtn(string name)
    {
        if (isHitting) return;
        if (_playerEvents is not null && !_playerEvents.IsDestroyed && _playerEvents.gotHit) return;
        var a = Alive(playerAnim);
        a?.SetBool("fightMode", true);
        if (name == "kick") name = Random.Next(0, 2) == 0 ? "kickR" : "kickL";
        else if (name == "punch") name = Random.Next(0, 2) == 0 ? "punchR" : "punchL";
        isHitting = true;
        a?.SetTrigger(name);
    }

    public void Shootbtn(int value)
    {
        if (value != 0)
        {
            var a = Alive(playerAnim);
            a?.SetTrigger("shoot");
            a?.SetBool("isShooting", true);
        }
        canShoot = value != 0;
    }

    public override void Update()
    {
        var a = Alive(playerAnim);

        if (ActionKeys.ShootDown(Input))
        {
            a?.SetTrigger("shoot");
            a?.SetBool("isShooting", true);
            canShoot = true;
        }
        if (ActionKeys.ShootUp(Input)) canShoot = false;

        if (isHitting && Host.FindWithTag("Enemy") is not null)
            nearestEnemy = enemies.Count > 0 ? enemies[0] : null;

        if (a is null) return;
        var state = a.GetCurrentAnimatorStateInfo(0);
        if (state.IsName("KickLeft") || state.IsName("KickRight") || state.IsName("PunchLeft") || state.IsName("PunchRight"))
        {
            isHitting = true;
            FaceTarget();
        }
        else isHitting = false;

        fightMode = state.IsName("FightIdle");

        if (!canShoot && a.GetBool("isShooting") && state.IsName("Shoot") && state.normalizedTime >= 1f)
            a.SetBool("isShooting", false);
    }

    private void FaceTarget()
    {
        var target = nearestEnemy;
        var body = player;
        if (target is null || target.IsDestroyed || body is null || body.IsDestroyed) return;
        var motor = _playerMotor;
        if (motor is null || motor.IsDestroyed || !motor.m_IsGrounded) return;
        // Only a wandering fighter reports its distance; a posted enemy is never turned toward.
        var ai = target.GetComponent<EnemyAI>();
        if (ai is null || ai.distanceFromPlayer > 3f) return;
        var to = target.transform.position - body.transform.position;
        if (to.LengthSquared() < 1e-8f) return;
        var t = body.transform;
        t.rotation = Quaternion.Slerp(t.rotation, MathUtil.LookRotation(to), Math.Clamp(5f * Time.deltaTime, 0f, 1f));
    }

    private static Animator? Alive(Animator? a) => a is not null && !a.IsDestroyed ? a : null;
}
