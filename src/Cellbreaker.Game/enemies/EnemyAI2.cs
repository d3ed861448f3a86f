using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Enemies;

/// <summary>
/// The posted enemy: hostile from the start, a melee fighter or a gunman as the level places it.
/// Looks at the player in range, closes in over the walkable mesh, and attacks at its rate.
/// </summary>
public sealed class EnemyAI2 : Behaviour
{
    private EnemyState? _enemyState;
    private EnemyState EnemyState => _enemyState ??= EnemyState.Of(Host);
    private FightState? _fightState;
    private FightState FightState => _fightState ??= FightState.Of(Host);
    private MenuState? _menuState;
    private MenuState MenuState => _menuState ??= MenuState.Of(Host);

    public enum EnemyBehaviour { Shooting = 0, Fighting = 1 }
    public enum EnemyPosition { OnFoot = 0, InCar = 1 }

    public Transform? target;
    public float lookAtRange = 20f;
    public float chaseRange = 10f;
    public float attackRange = 7f;
    public double attackRate = 5;
    public double nextAttack;
    public float moveSpeed = 2f;
    public bool isAlive;
    public Animator? animator;
    public bool gotHit;
    public bool isHitting;
    public bool isFightIdle;
    public GameObject? player;
    public float distanceFromPlayer;
    public bool canSendDamage;
    public NavMeshAgent? agent;
    public ThirdPersonCharacter? character;
    public MeshRenderer? enemyMesh;
    public EnemyBehaviour enemyBehaviour;
    public EnemyPosition enemyPosition;
    public bool isVisible;
    public Template? bulletPrefab;
    public Template? ShootParticle;
    public Transform? bulletSpawn;
    public GameObject? shootGun;
    public AudioSource? audioSource;
    public AudioClip? shootSound;
    public bool gotKillShot;

    /// <summary>
    /// Where a posted fighter stops to strike; 3 unless the scene says otherwise. A fist reaches
    /// about a metre, so the level's fighters are set to close in that far: from 3 m every blow
    /// would fall on air.
    /// </summary>
    public float fightingRange = 3f;

    private HealthManager? _health;
    private HealthManager? _playerHealth;
    private ThirdPersonCharacter? _playerMotor;
    private AttackTurn? _turn;
    private BlowTell? _tell;
    private bool _inReach;
    private GunTurns? _gunTurns;
    private float _gunRestUntil;
    private float _aimSince = -1f;
    // The shooting pose loops while the gun is up; each "shoot" trigger buys one bullet, so the
    // gunman fires at his attack rate and not at every turn of the clip. He starts with one due.
    private bool _shotDue = true;
    private Rigidbody? _playerBody;

    /// <summary>Seconds a gunman holds the gun up on the player before his first shot of a turn: the warning a player reads.</summary>
    public const float AimSeconds = 0.8f;

    // Half the cone a gunman's bullets scatter over, in degrees: a steady hand close by, wider with
    // distance, wider again at a running target.
    internal const float SpreadBase = 1f;
    internal const float SpreadPerMetre = 0.3f;
    internal const float SpreadRunning = 3f;
    internal const float RunningSpeed = 1.5f;

    public override void Awake() => transform.SetParent(null);

    public override void Start()
    {
        bool firstCity = Prefs.GetInt(ProgressKeys.CityLevel) == 1;
        attackRate = 3;
        if (firstCity)
        {
            attackRate = 2;
            EnemyState.enemy2ShootDelay = 2f;
        }

        isAlive = true;
        animator = GetComponent<Animator>();
        player = FindWithTag(Tags.Player);
        character = GetComponent<ThirdPersonCharacter>();
        agent = GetComponent<NavMeshAgent>();
        audioSource = GetComponent<AudioSource>();
        target = player?.transform;
        bulletSpawn = shootGun?.transform.Find("bulletSpawn");
        distanceFromPlayer = target is null ? 0f : Vector3.Distance(target.position, transform.position);
        _health = GetComponent<HealthManager>();
        BindPlayer();
        _turn = new AttackTurn(this, AttackSlots.For(Host));
        _tell = new BlowTell(gameObject);
        _gunTurns = GunTurns.For(Host);

        // In a car on the first city level the ranges stay as placed; otherwise they open up.
        if (enemyPosition == EnemyPosition.OnFoot || !firstCity)
        {
            lookAtRange = 30f;
            chaseRange = 25f;
        }
        if (enemyBehaviour == EnemyBehaviour.Fighting)
        {
            shootGun?.SetActive(false);
            attackRange = fightingRange;
        }
        else attackRange = 15f;

        if (!firstCity && EnemyAI.LevelShotDelay(MenuState.LevelSelect) is float delay) EnemyState.enemy2ShootDelay = delay;
    }

    private void BindPlayer()
    {
        _playerHealth = player?.GetComponent<HealthManager>();
        _playerMotor = player?.GetComponent<ThirdPersonCharacter>();
        _playerBody = player?.GetComponent<Rigidbody>();
    }

    /// <summary>Sends the enemy after <paramref name="player"/> (or the object tagged "Player").</summary>
    public void UpdateTarget(GameObject? player)
    {
        var go = player ?? FindWithTag(Tags.Player);
        if (go is not null) target = go.transform;
    }

    public override void Update()
    {
        EnemyState.enemy2ShootDelay -= Time.deltaTime;
        _inReach = false;
        // A body on the ground no longer closes in.
        if (Dead(_health))
        {
            _tell?.Cancel();
            return;
        }

        var mesh = enemyMesh;
        if (mesh is null || mesh.IsDestroyed || !mesh.isVisible)
        {
            // Out of sight the step is skipped: the body stops where it is rather than walk on blind
            // with its last stride, out of the streets and off the edge of the city.
            if (isVisible) EnemyMoves.Halt(agent, character, transform.position);
            isVisible = false;
            _tell?.Cancel();
            return;
        }
        isVisible = true;
        var a = animator is not null && !animator.IsDestroyed ? animator : null;
        var goal = target is not null && !target.IsDestroyed ? target : null;
        if (goal is not null) distanceFromPlayer = Vector3.Distance(goal.position, transform.position);

        // A dead player is left alone: no more blows or shots, and the gun comes down.
        if (Dead(_playerHealth))
        {
            EnemyMoves.StandDown(agent, character, a, transform.position);
            _turn?.Release();
            _tell?.Cancel();
            _gunTurns?.Release(this);
            _aimSince = -1f;
            return;
        }

        if (isAlive && goal is not null)
        {
            float d = distanceFromPlayer;
            // A staggered enemy's count to its next blow stands still, and it needs a moment to recover.
            if (gotHit) nextAttack = Math.Max(nextAttack + Time.deltaTime, Time.time + EnemyMoves.StaggerRecovery);
            // Any step but the attack itself lowers the gun: the next turn starts with a fresh aim.
            if (!(d <= attackRange && !gotHit)) _aimSince = -1f;
            if (d <= lookAtRange && !gotHit)
            {
                bool turn = _turn is null || _turn.Has(enemyBehaviour == EnemyBehaviour.Fighting, d, Time.time);
                if (!turn && d <= chaseRange && !Dead(_health) && !Dead(_playerHealth))
                {
                    if (!EnemyMoves.Wait(transform, agent, character, a, goal, attackRange, _turn?.Resting(Time.time) == true)) LookAt();
                }
                else if (d <= chaseRange && d > attackRange)
                {
                    LookAt();
                    EnemyMoves.Pursue(agent, character, goal.position, transform.position, _turn?.Holding == false);
                }
                else if (d <= attackRange && !Dead(_health) && !Dead(_playerHealth))
                {
                    LookAt();
                    var ag = agent is not null && !agent.IsDestroyed ? agent : null;
                    if (ag is not null) ag.isStopped = true;
                    if (enemyBehaviour == EnemyBehaviour.Shooting)
                    {
                        // Only a gunman with a turn raises his gun and, once aimed, fires.
                        bool aiming = TakeAim(Time.time);
                        a?.SetBool(AnimParams.ShootMode, aiming);
                        if (aiming) Attack();
                    }
                    else
                    {
                        a?.SetBool(AnimParams.FightMode, true);
                        _inReach = true;
                        Attack();
                    }
                }
            }
            else if (d > lookAtRange)
            {
                if (enemyBehaviour == EnemyBehaviour.Shooting)
                {
                    a?.SetBool(AnimParams.ShootMode, false);
                    a?.SetBool(AnimParams.IsShooting, false);
                }
                else a?.SetBool(AnimParams.FightMode, false);
            }
        }

        if (enemyBehaviour == EnemyBehaviour.Fighting && a is not null) EnemyMoves.TrackStrike(a, ref isHitting, ref isFightIdle);
        StepTell(a);
    }

    public override void OnDisable()
    {
        _turn?.Release();
        _gunTurns?.Release(this);
        _aimSince = -1f;
        _tell?.Cancel();
    }

    /// <summary>
    /// A gunman in range asks for a turn at the trigger; with one, his first shot waits
    /// <see cref="AimSeconds"/> from the moment the gun comes up. True while he may fire.
    /// </summary>
    private bool TakeAim(float now)
    {
        if (_gunTurns is not null && !_gunTurns.Hold(this, now, _gunRestUntil))
        {
            _aimSince = -1f;
            return false;
        }
        if (_aimSince < 0f)
        {
            _aimSince = now;
            nextAttack = Math.Max(nextAttack, now + AimSeconds);
        }
        return true;
    }

    /// <summary>Half the scatter cone, in degrees, of a shot at a target <paramref name="distance"/> away moving at <paramref name="targetSpeed"/>.</summary>
    internal static float SpreadFor(float distance, float targetSpeed)
        => SpreadBase + SpreadPerMetre * Math.Max(distance, 0f) + (targetSpeed > RunningSpeed ? SpreadRunning : 0f);

    /// <summary>The muzzle's heading turned by a random angle within the scatter cone.</summary>
    private Quaternion? Scatter(Transform? muzzle)
    {
        if (muzzle is null || muzzle.IsDestroyed) return null;
        var body = _playerBody is not null && !_playerBody.IsDestroyed ? _playerBody : null;
        var v = body?.velocity ?? Vector3.Zero;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        float half = SpreadFor(distanceFromPlayer, speed);
        float yaw = ((float)Random.NextDouble() * 2f - 1f) * half * MathF.PI / 180f;
        var dir = Vector3.Transform(muzzle.forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        return MathUtil.LookRotation(dir);
    }

    /// <summary>Turns toward the target, but only while the player stands on the ground.</summary>
    public void LookAt()
    {
        var motor = _playerMotor;
        if (motor is null || motor.IsDestroyed)
        {
            BindPlayer();
            motor = _playerMotor;
        }
        if (motor is null || !motor.m_IsGrounded || target is null || target.IsDestroyed) return;
        EnemyMoves.Face(transform, target.position, 6f * Time.deltaTime);
    }

    public void Attack()
    {
        if (FightState.KillShotGoing) return;
        if (!(nextAttack < Time.time)) return;
        nextAttack = Time.time + attackRate;
        var a = animator is not null && !animator.IsDestroyed ? animator : null;
        if (enemyBehaviour == EnemyBehaviour.Shooting)
        {
            a?.SetTrigger(AnimParams.Shoot);
            _shotDue = true;
            Debug.LogDebug("Shooting mode is enabled");
        }
        else if (!isHitting)
        {
            // The fists come up first; the blow itself starts when the tell has had its time.
            _tell?.Begin(EnemyMoves.DrawBlow(Random), Time.time);
            _turn?.BlowStarted(Time.time);
        }
    }

    /// <summary>Fires one bullet when the class's shot clock has run out; called by the shooting animation.</summary>
    public void Shoot()
    {
        if (!_shotDue || EnemyState.enemy2ShootDelay > 0f || Dead(_health) || Dead(_playerHealth)) return;
        _shotDue = false;
        EnemyMoves.Fire(this, audioSource, shootSound, bulletPrefab, ShootParticle, bulletSpawn, Scatter(bulletSpawn));
        EnemyState.enemy2ShootDelay = EnemyAI.NextShotDelay(Prefs.GetInt(ProgressKeys.CityLevel), MenuState.LevelSelect);
        if (_gunTurns?.Shot(this, Time.time) == true) _gunRestUntil = Time.time + GunTurns.RestAfterTurn;
    }

    /// <summary>
    /// The swing's damage window. A blow lands once: a window that opens again in the same swing
    /// (or a swing started over) finds the blow spent, and one that closes on air spends it too.
    /// </summary>
    public void EnableDamage(string value) => canSendDamage = BlowTell.Window(_tell, AnimationEvents.Spells(value, canSendDamage));

    /// <summary>The blow under way has landed on the player.</summary>
    internal void BlowLanded()
    {
        canSendDamage = false;
        _tell?.Spend();
    }

    /// <summary>A blow whose fists are up and has not started yet.</summary>
    internal bool Telling => _tell?.Pending == true;

    /// <summary>
    /// Starts the blow whose tell has run its time, if the enemy still stands in reach of a live
    /// player and has not been hit meanwhile; otherwise the blow is called off.
    /// </summary>
    private void StepTell(Animator? a)
    {
        if (_tell?.Step(a, callOff: !_inReach || gotHit || FightState.KillShotGoing, Time.time) == true) isHitting = true;
    }

    public void EnableHit(string value) => gotHit = AnimationEvents.Spells(value, gotHit);

    /// <summary>
    /// End of a kill-shot death: slow motion off, the player's view and controls back. Every death
    /// animation ends with this event, so a death with no kill camera running leaves the view alone.
    /// </summary>
    public void NormalizeTime()
    {
        if (gotKillShot || FightState.KillShotGoing) EnemyMoves.NormalizeTime(this);
    }

    private static bool Dead(HealthManager? h) => h is not null && !h.IsDestroyed && h.playerDead;
}
