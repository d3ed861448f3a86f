using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Enemies;

/// <summary>
/// The wandering fighter: strolls between the level's way points until the player touches it,
/// then looks at, chases, punches and kicks the player within its ranges.
/// </summary>
public sealed class EnemyAI : Behaviour
{
    private EnemyState? _enemyState;
    private EnemyState EnemyState => _enemyState ??= EnemyState.Of(Host);
    private FightState? _fightState;
    private FightState FightState => _fightState ??= FightState.Of(Host);
    private MenuState? _menuState;
    private MenuState MenuState => _menuState ??= MenuState.Of(Host);

    public enum EnemyBehaviour { Shooting = 0, Fighting = 1, Idle = 2 }
    public enum EnemyPosition { OnFoot = 0, InCar = 1 }

    /// <summary>Only the first this many way points are ever drawn.</summary>
    public const int WanderPoints = 16;

    public Transform? target;
    public float lookAtRange = 20f;
    public float chaseRange = 10f;
    public float attackRange = 7f;
    public double attackRate = 5;
    public double nextAttack;
    public float moveSpeed = 0.5f;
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
    public GameObject[] points = Array.Empty<GameObject>();
    public EnemyBehaviour enemyBehaviour;
    public EnemyPosition enemyPosition;
    public bool isVisible;
    public Template? bulletPrefab;
    public Template? ShootParticle;
    public Transform? bulletSpawn;
    public AudioSource? audioSource;
    public AudioClip? shootSound;
    public bool gotKillShot;

    private HealthManager? _health;
    private HealthManager? _playerHealth;
    private ThirdPersonCharacter? _playerMotor;
    private NavMeshMovement? _patrol;
    private AttackTurn? _turn;
    private BlowTell? _tell;
    private bool _inReach;

    public override void Awake() => transform.SetParent(null);

    public override void Start()
    {
        var list = new List<GameObject>();
        Host.FindGameObjectsWithTag(Tags.Point, list);
        points = list.ToArray();
        target = points.Length > 0 ? points[0].transform : null;

        enemyBehaviour = EnemyBehaviour.Idle;

        bool firstCity = Prefs.GetInt(ProgressKeys.CityLevel) == 1;
        attackRate = 3;
        if (firstCity)
        {
            attackRate = 2;
            EnemyState.enemyShootDelay = 2f;
        }

        isAlive = true;
        animator = GetComponent<Animator>();
        player = FindWithTag(Tags.Player);
        character = GetComponent<ThirdPersonCharacter>();
        agent = GetComponent<NavMeshAgent>();
        audioSource = GetComponent<AudioSource>();
        distanceFromPlayer = target is null ? 0f : Vector3.Distance(target.position, transform.position);
        BindPlayer();
        _health = GetComponent<HealthManager>();
        _patrol = GetComponent<NavMeshMovement>();
        _turn = new AttackTurn(this, AttackSlots.For(Host));
        _tell = new BlowTell(gameObject);

        if (enemyPosition == EnemyPosition.InCar)
        {
            if (firstCity) attackRange = 15f;
            else
            {
                lookAtRange = 30f;
                chaseRange = 25f;
            }
        }
        else
        {
            lookAtRange = 30f;
            chaseRange = 25f;
        }

        if (!firstCity && LevelShotDelay(MenuState.LevelSelect) is float delay) EnemyState.enemyShootDelay = delay;
    }

    /// <summary>The pause between shots of a class on city levels 2 to 5; none on the others.</summary>
    internal static float? LevelShotDelay(int level) => level switch
    {
        2 => 20f,
        3 => 15f,
        4 => 10f,
        5 => 5f,
        _ => null,
    };

    private void BindPlayer()
    {
        _playerHealth = player?.GetComponent<HealthManager>();
        _playerMotor = player?.GetComponent<ThirdPersonCharacter>();
    }

    /// <summary>Sends the enemy after <paramref name="player"/> (or the object tagged "Player").</summary>
    public void UpdateTarget(GameObject? player)
    {
        var go = player ?? FindWithTag(Tags.Player);
        if (go is not null) target = go.transform;
    }

    /// <summary>Makes the enemy hostile; meant for animation and scene events.</summary>
    public void EnemyBehave() => enemyBehaviour = EnemyBehaviour.Fighting;

    public override void Update()
    {
        float dt = Time.deltaTime;
        _inReach = false;
        // A body on the ground neither wanders nor chases; it still spends the class's shot clock.
        if (Dead(_health))
        {
            _tell?.Cancel();
            EnemyState.enemyShootDelay -= dt;
            return;
        }
        var a = Alive(animator);
        var me = transform;
        var playerTransform = player is not null && !player.IsDestroyed ? player.transform : null;

        if (enemyBehaviour == EnemyBehaviour.Idle)
        {
            moveSpeed = 0.5f;
            if (target is not null && !target.IsDestroyed && Vector3.Distance(target.position, me.position) > 3f)
            {
                a?.SetFloat(AnimParams.Forward, 0.5f);
                a?.SetFloat(AnimParams.Speed, 0.5f);
                LookAt();
                Chase();
            }
            else
            {
                int count = Math.Min(WanderPoints, points.Length);
                if (count > 0) target = points[Random.Next(0, count)].transform;
                Alive(character)?.Move(Vector3.Zero, false, false, me.position);
                var ag = Alive(agent);
                if (ag is not null) ag.isStopped = true;
            }
        }
        else
        {
            target = playerTransform;
            moveSpeed = 4f;
            var ag = Alive(agent);
            if (ag is not null) ag.isStopped = false;
        }

        EnemyState.enemyShootDelay -= dt;

        if (enemyBehaviour == EnemyBehaviour.Idle) return;

        target = playerTransform;

        var mesh = enemyMesh;
        if (mesh is null || mesh.IsDestroyed || !mesh.isVisible)
        {
            // Out of sight the step is skipped: the body stops where it is rather than walk on blind
            // with its last stride, out of the streets and off the edge of the city.
            if (isVisible) EnemyMoves.Halt(agent, character, me.position);
            isVisible = false;
            _tell?.Cancel();
            return;
        }
        isVisible = true;
        if (target is null) return;
        distanceFromPlayer = Vector3.Distance(target.position, me.position);

        // A dead player is left alone: no more blows or shots, and the guard comes down.
        if (Dead(_playerHealth))
        {
            EnemyMoves.StandDown(agent, character, a, me.position);
            _turn?.Release();
            _tell?.Cancel();
            return;
        }

        if (isAlive)
        {
            float d = distanceFromPlayer;
            // A staggered enemy's count to its next blow stands still, and it needs a moment to recover.
            if (gotHit) nextAttack = Math.Max(nextAttack + Time.deltaTime, Time.time + EnemyMoves.StaggerRecovery);
            if (d <= lookAtRange && !gotHit)
            {
                bool turn = _turn is null || _turn.Has(enemyBehaviour == EnemyBehaviour.Fighting, d, Time.time);
                if (d <= attackRange && !Dead(_health) && !Dead(_playerHealth) && !turn)
                {
                    if (!EnemyMoves.Wait(me, agent, character, a, target, attackRange, _turn?.Resting(Time.time) == true)) LookAt();
                }
                else if (d <= attackRange && !Dead(_health) && !Dead(_playerHealth))
                {
                    LookAt();
                    var ag = Alive(agent);
                    if (ag is not null) ag.isStopped = true;
                    if (enemyBehaviour == EnemyBehaviour.Shooting) a?.SetBool(AnimParams.ShootMode, true);
                    else if (enemyBehaviour == EnemyBehaviour.Fighting) a?.SetBool(AnimParams.FightMode, true);
                    _inReach = true;
                    Attack();
                }
                else if (d <= chaseRange && !turn)
                {
                    if (!EnemyMoves.Wait(me, agent, character, a, target, attackRange, _turn?.Resting(Time.time) == true)) LookAt();
                }
                else if (d <= chaseRange)
                {
                    Chase();
                    LookAt();
                    EnemyMoves.Pursue(agent, character, target.position, me.position, _turn?.Holding == false);
                }
            }
            else if (d > lookAtRange)
            {
                if (enemyBehaviour == EnemyBehaviour.Shooting)
                {
                    a?.SetBool(AnimParams.ShootMode, false);
                    a?.SetBool(AnimParams.IsShooting, false);
                }
                else if (enemyBehaviour == EnemyBehaviour.Fighting) a?.SetBool(AnimParams.FightMode, false);
                var patrol = _patrol;
                if (patrol is not null && !patrol.IsDestroyed) patrol.enabled = true;
            }
        }

        if (enemyBehaviour == EnemyBehaviour.Fighting && a is not null) EnemyMoves.TrackStrike(a, ref isHitting, ref isFightIdle);
        StepTell(a);
    }

    public override void OnDisable()
    {
        _turn?.Release();
        _tell?.Cancel();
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

    /// <summary>A straight step toward the target, whatever the walkable mesh says.</summary>
    public void Chase()
    {
        Alive(animator)?.SetFloat(AnimParams.Speed, 1f);
        if (target is null || target.IsDestroyed) return;
        transform.position = MathUtil.MoveTowards(transform.position, target.position, moveSpeed * Time.deltaTime);
    }

    public void Attack()
    {
        if (FightState.KillShotGoing) return;
        if (!(nextAttack < Time.time)) return;
        nextAttack = Time.time + attackRate;
        var a = Alive(animator);
        if (enemyBehaviour == EnemyBehaviour.Shooting)
        {
            a?.SetTrigger(AnimParams.Shoot);
            Debug.LogDebug("Shooting mode is enabled");
        }
        else if (enemyBehaviour == EnemyBehaviour.Fighting && !isHitting)
        {
            // The fists come up first; the blow itself starts when the tell has had its time.
            _tell?.Begin(EnemyMoves.DrawBlow(Random), Time.time);
            _turn?.BlowStarted(Time.time);
        }
    }

    /// <summary>Fires one bullet when the class's shot clock has run out; called by the shooting animation.</summary>
    public void Shoot()
    {
        if (EnemyState.enemyShootDelay > 0f || Dead(_health) || Dead(_playerHealth)) return;
        EnemyMoves.Fire(this, audioSource, shootSound, bulletPrefab, ShootParticle, bulletSpawn);
        EnemyState.enemyShootDelay = NextShotDelay(Prefs.GetInt(ProgressKeys.CityLevel), MenuState.LevelSelect);
    }

    /// <summary>The clock after a shot: 2 seconds, or the pause of city levels 2 to 5 once the first city is behind.</summary>
    internal static float NextShotDelay(int cityLevel, int level)
        => cityLevel != 1 && LevelShotDelay(level) is float d ? d : 2f;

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

    public override void OnTriggerEnter(Collider other)
    {
        Debug.LogDebug("aWESSSOmmmEEE");
        if (EnemyMoves.IsPlayerContact(other))
        {
            Debug.LogDebug("Trigger Done Fighting On !!");
            enemyBehaviour = EnemyBehaviour.Fighting;
        }
    }

    private static bool Dead(HealthManager? h) => h is not null && !h.IsDestroyed && h.playerDead;

    private static T? Alive<T>(T? c) where T : Component => c is not null && !c.IsDestroyed ? c : null;
}
