using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Enemies;

/// <summary>
/// What every enemy's brain does the same way: taking up its post, the frame's order of checks
/// (its own death, sight, a dead player, the stagger), the turns at the player, the blow's tell and
/// damage window, facing and pursuit, and the kill-shot ending. The wandering fighter
/// (<see cref="EnemyAI"/>) and the posted enemy (<see cref="EnemyAI2"/>) keep only what is theirs:
/// the wanderer's strolls and straight chase, the gunman's aim and shots.
/// </summary>
public abstract class EnemyBrain : Behaviour
{
    private EnemyState? _enemyState;
    private protected EnemyState EnemyState => _enemyState ??= EnemyState.Of(Host);
    private FightState? _fightState;
    private protected FightState FightState => _fightState ??= FightState.Of(Host);
    private MenuState? _menuState;
    private protected MenuState MenuState => _menuState ??= MenuState.Of(Host);

    public Transform? target;
    public float lookAtRange = 20f;
    public float chaseRange = 10f;
    public float attackRange = 7f;
    public double attackRate = 5;
    public double nextAttack;
    public float moveSpeed;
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
    public bool isVisible;
    public Template? bulletPrefab;
    public Template? ShootParticle;
    public Transform? bulletSpawn;
    public AudioSource? audioSource;
    public AudioClip? shootSound;
    public bool gotKillShot;

    private protected HealthManager? _health;
    private protected HealthManager? _playerHealth;
    private ThirdPersonCharacter? _playerMotor;
    private protected AttackTurn? _turn;
    private BlowTell? _tell;
    private protected bool _inReach;

    private protected EnemyBrain(float moveSpeed) => this.moveSpeed = moveSpeed;

    /// <summary>The class's shot clock: one for all the enemies of a class on a host, run down by each in its own frame.</summary>
    private protected abstract float ShotClock { get; set; }

    /// <summary>The enemy shoots (rather than fights) as placed or woken.</summary>
    private protected abstract bool Shooting { get; }

    /// <summary>The enemy fights with its fists and feet.</summary>
    private protected abstract bool Fighting { get; }

    /// <summary>
    /// Whether the frame goes on with no one to go for: a posted enemy still stands down over a
    /// dead player and calls off its tell; a wanderer with no player leaves off at once.
    /// </summary>
    private protected abstract bool ActsWithoutGoal { get; }

    public override void Awake() => transform.SetParent(null);

    public override void Start()
    {
        bool firstCity = Prefs.GetInt(ProgressKeys.CityLevel) == 1;
        attackRate = 3;
        if (firstCity)
        {
            attackRate = 2;
            ShotClock = 2f;
        }

        isAlive = true;
        animator = GetComponent<Animator>();
        player = FindWithTag(Tags.Player);
        character = GetComponent<ThirdPersonCharacter>();
        agent = GetComponent<NavMeshAgent>();
        audioSource = GetComponent<AudioSource>();
        TakePost();
        distanceFromPlayer = target is null ? 0f : Vector3.Distance(target.position, transform.position);
        _health = GetComponent<HealthManager>();
        BindPlayer();
        _turn = new AttackTurn(this, AttackSlots.For(Host));
        _tell = new BlowTell(gameObject);
        Settle(firstCity);

        if (!firstCity && LevelShotDelay(MenuState.LevelSelect) is float delay) ShotClock = delay;
    }

    /// <summary>The first target (and anything else found once the parts are known), before the distance to it is measured.</summary>
    private protected abstract void TakePost();

    /// <summary>The class's own parts and ranges, once the turns and the tell are made.</summary>
    private protected abstract void Settle(bool firstCity);

    /// <summary>The pause between shots of a class on city levels 2 to 5; none on the others.</summary>
    internal static float? LevelShotDelay(int level) => level switch
    {
        2 => 20f,
        3 => 15f,
        4 => 10f,
        5 => 5f,
        _ => null,
    };

    /// <summary>The clock after a shot: 2 seconds, or the pause of city levels 2 to 5 once the first city is behind.</summary>
    internal static float NextShotDelay(int cityLevel, int level)
        => cityLevel != 1 && LevelShotDelay(level) is float d ? d : 2f;

    private protected virtual void BindPlayer()
    {
        _playerHealth = player?.GetComponent<HealthManager>();
        _playerMotor = player?.GetComponent<ThirdPersonCharacter>();
    }

    /// <summary>Sends the enemy after <paramref name="player"/> (or the object tagged "Player").</summary>
    public void UpdateTarget(GameObject? player)
    {
        var go = player ?? FindWithTag(Tags.Player);
        if (go is null) return;
        target = go.transform;
        // The body it goes for from now on: a hostile wanderer re-aims at its player every frame,
        // and the reach and death checks read that body too.
        if (go != this.player)
        {
            this.player = go;
            BindPlayer();
        }
    }

    public override void Update()
    {
        // Every frame spends the class's shot clock, a body on the ground's too.
        ShotClock -= Time.deltaTime;
        _inReach = false;
        // A body on the ground neither wanders nor closes in.
        if (Dead(_health))
        {
            _tell?.Cancel();
            return;
        }
        if (!Roam()) return;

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
        var a = Alive(animator);
        var goal = Alive(target);
        if (goal is null && !ActsWithoutGoal) return;
        if (goal is not null) distanceFromPlayer = Vector3.Distance(goal.position, transform.position);

        // A dead player is left alone: no more blows or shots, and the guard and the gun come down.
        if (Dead(_playerHealth))
        {
            EnemyMoves.StandDown(agent, character, a, transform.position);
            _turn?.Release();
            _tell?.Cancel();
            LowerGun();
            return;
        }

        if (isAlive && goal is not null)
        {
            float d = distanceFromPlayer;
            // A staggered enemy's count to its next blow stands still, and it needs a moment to recover.
            if (gotHit) nextAttack = Math.Max(nextAttack + Time.deltaTime, Time.time + EnemyMoves.StaggerRecovery);
            Steady(d);
            if (d <= lookAtRange && !gotHit)
            {
                bool turn = _turn is null || _turn.Has(Fighting, d, Time.time);
                Engage(d, turn, a, goal);
            }
            else if (d > lookAtRange)
            {
                if (Shooting)
                {
                    a?.SetBool(AnimParams.ShootMode, false);
                    a?.SetBool(AnimParams.IsShooting, false);
                }
                else if (Fighting) a?.SetBool(AnimParams.FightMode, false);
                LeftBehind();
            }
        }

        if (Fighting && a is not null) EnemyMoves.TrackStrike(a, ref isHitting, ref isFightIdle);
        StepTell(a);
    }

    /// <summary>
    /// The wanderer's stroll between way points before anything else of the frame; false while it
    /// strolls, which ends its frame. A posted enemy never strolls.
    /// </summary>
    private protected virtual bool Roam() => true;

    /// <summary>Called each frame the enemy weighs the player <paramref name="d"/> away, before it looks or moves.</summary>
    private protected virtual void Steady(float d) { }

    /// <summary>
    /// The player stands within sight and the enemy is not staggered: wait for a turn, close in or
    /// strike, as the class does. <paramref name="turn"/> tells whether it may go for the player now.
    /// </summary>
    private protected abstract void Engage(float d, bool turn, Animator? a, Transform goal);

    /// <summary>The player has gone beyond sight; the poses are already lowered.</summary>
    private protected virtual void LeftBehind() { }

    /// <summary>Gives back a turn at the trigger and lowers the aim; nothing for one without a gun.</summary>
    private protected virtual void LowerGun() { }

    public override void OnDisable()
    {
        _turn?.Release();
        LowerGun();
        _tell?.Cancel();
    }

    /// <summary>Waits in the queue for a turn at the player, facing the player unless it backs off.</summary>
    private protected void WaitTurn(Animator? a, Transform goal)
    {
        if (!EnemyMoves.Wait(transform, agent, character, a, goal, attackRange, _turn?.Resting(Time.time) == true)) LookAt();
    }

    /// <summary>Walks to the player over the walkable mesh, giving way to those in front while it has no turn.</summary>
    private protected void Pursue(Transform goal)
        => EnemyMoves.Pursue(agent, character, goal.position, transform.position, _turn?.Holding == false);

    /// <summary>Stops where it stands to strike or shoot, facing the player.</summary>
    private protected void StandAndFace()
    {
        LookAt();
        var ag = Alive(agent);
        if (ag is not null) ag.isStopped = true;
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
        var a = Alive(animator);
        if (Shooting)
        {
            a?.SetTrigger(AnimParams.Shoot);
            ShotOrdered();
            Debug.LogDebug("Shooting mode is enabled");
        }
        else if (Fighting && !isHitting)
        {
            // The fists come up first; the blow itself starts when the tell has had its time.
            _tell?.Begin(EnemyMoves.DrawBlow(Random), Time.time);
            _turn?.BlowStarted(Time.time);
        }
    }

    /// <summary>The shooting animation has been asked for one more shot.</summary>
    private protected virtual void ShotOrdered() { }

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

    private protected static bool Dead(HealthManager? h) => h is not null && !h.IsDestroyed && h.playerDead;

    private protected static T? Alive<T>(T? c) where T : Component => c is not null && !c.IsDestroyed ? c : null;
}
