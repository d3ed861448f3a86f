using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Combat;

/// <summary>
/// The player's melee: starts punches and kicks, knows whether a strike is under way and whether
/// the body stands in fight stance, picks the enemy to face and turns toward it, and runs the
/// shoot input's animation flags.
/// </summary>
public sealed class FightingSystem : Behaviour
{
    /// <summary>The player stands in fight stance (its animation state is "FightIdle").</summary>
    public static bool fightMode { get => GameSession.Current.fightMode; set => GameSession.Current.fightMode = value; }

    /// <summary>A punch or kick of the player is under way.</summary>
    public static bool isHitting { get => GameSession.Current.isHitting; set => GameSession.Current.isHitting = value; }

    /// <summary>The enemy the player's strikes aim at.</summary>
    public static GameObject? nearestEnemy { get => GameSession.Current.nearestEnemy; set => GameSession.Current.nearestEnemy = value; }

    public GameObject? player1;
    public GameObject? player2;
    public GameObject? player;
    public Animator? playerAnim;
    public bool canShoot;

    /// <summary>Every object tagged "Enemy" at the last refresh, in scene order.</summary>
    public List<GameObject> enemies = new();

    /// <summary>How far a strike looks for someone to turn toward, centre to centre.</summary>
    public const float StrikeReach = 3f;

    /// <summary>
    /// A person this near (centre to centre) looks within reach to a player, so a strike steps in
    /// toward him until the blow can land; beyond it the strike is thrown where the player stands.
    /// </summary>
    public const float StepInReach = 2.2f;

    /// <summary>Where the step-in stops, centre to centre: a fist or blade reaches him from here.</summary>
    public const float StepInContact = 0.85f;

    /// <summary>The step-in's pace and its longest stride, so it reads as a lunge, not a slide.</summary>
    public const float StepInSpeed = 6f;
    public const float StepInMax = 1.5f;

    private const float StepInRadius = 0.3f;

    /// <summary>The tags of everyone the player's blows can hurt.</summary>
    private static readonly string[] s_targetTags = { "Enemy", "guards", "army", "civilian", "police" };

    /// <summary>A tag of someone the player's blows and blades can hurt.</summary>
    public static bool IsTargetTag(string tag) => Array.IndexOf(s_targetTags, tag) >= 0;

    private readonly List<GameObject> _candidates = new();
    private AnimationEvents? _playerEvents;
    private ThirdPersonCharacter? _playerMotor;
    private Action? _nextLevel;
    private GameObject? _stepTarget;
    private float _stepLeft;
    // The reaches above are the prisoner's. A taller body (the monster) strikes, steps in and turns
    // to people from further off by its height over his: a man at a giant's arm's length looks
    // within reach to a player, and its fist lands from further off.
    private float _scale = 1f;
    private float _prisonerHeight;
    private readonly RaycastHit[] _stepHits = new RaycastHit[16];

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
        _stepTarget = null;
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
        if (_prisonerHeight <= 0f) _prisonerHeight = RigStyles.Human.height;
        _scale = player.GetComponent<CapsuleCollider>() is { } body ? MathF.Max(1f, body.height / _prisonerHeight) : 1f;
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
        nearestEnemy = NearestInReach();
        StepIn(nearestEnemy);
    }

    /// <summary>
    /// A strike (fist, foot or knife) at <paramref name="target"/>: when he stands a little out of
    /// reach the player steps in toward him, a short stride that stops at walls, cars and anyone
    /// else in the way. Null picks the nearest person in reach.
    /// </summary>
    public void StepIn(GameObject? target = null)
    {
        target ??= NearestInReach();
        _stepTarget = null;
        var body = player;
        if (target is null || body is null || body.IsDestroyed || !Standing(target)) return;
        var to = target.transform.position - body.transform.position;
        to.Y = 0f;
        float d = to.Length();
        if (d > StepInReach * _scale || d <= StepInContact * _scale) return;
        _stepTarget = target;
        _stepLeft = MathF.Min(d - StepInContact * _scale, StepInMax * _scale);
    }

    /// <summary>The step-in under way, if any.</summary>
    public bool steppingIn => _stepTarget is not null;

    private void StepInStep()
    {
        var target = _stepTarget;
        var body = player;
        if (target is null) return;
        if (body is null || body.IsDestroyed || !body.activeInHierarchy || !Standing(target) || _stepLeft <= 0f
            || RobotTransformation.isTransforming || (_playerEvents is not null && !_playerEvents.IsDestroyed && _playerEvents.gotHit))
        {
            _stepTarget = null;
            return;
        }
        var here = body.transform.position;
        var to = target.transform.position - here;
        to.Y = 0f;
        float d = to.Length();
        float step = MathF.Min(MathF.Min(StepInSpeed * _scale * Time.deltaTime, _stepLeft), d - StepInContact * _scale);
        if (step <= 0f || d < 1e-4f)
        {
            _stepTarget = null;
            return;
        }
        var dir = to / d;
        step = MathF.Min(step, ClearAhead(body, target, here, dir, step));
        if (step <= 1e-4f)
        {
            _stepTarget = null;
            return;
        }
        var motor = _playerMotor;
        var rb = motor is not null && !motor.IsDestroyed ? motor.body : null;
        if (rb is not null) rb.position = here + dir * step;
        else body.transform.position = here + dir * step;
        _stepLeft -= step;
    }

    /// <summary>How far the body may move along <paramref name="dir"/> before something solid other than the two fighters.</summary>
    private float ClearAhead(GameObject body, GameObject target, Vector3 here, Vector3 dir, float want)
    {
        // Swept at waist height, so kerbs and the ground do not stop it; a wall, a car or a third person does.
        var origin = here + new Vector3(0f, 0.9f, 0f);
        int n = Physics.SphereCastNonAlloc(origin, StepInRadius, dir, _stepHits, want + StepInRadius, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        float clear = want;
        var bodyT = body.transform;
        var targetT = target.transform;
        for (int i = 0; i < n; i++)
        {
            var t = _stepHits[i].collider?.transform;
            if (t is null || t.IsChildOf(bodyT) || t.IsChildOf(targetT)) continue;
            clear = MathF.Min(clear, MathF.Max(0f, _stepHits[i].distance - StepInRadius));
        }
        for (int i = 0; i < n; i++) _stepHits[i] = default;
        return clear;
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
        StepInStep();
        var a = Alive(playerAnim);

        if (ActionKeys.ShootDown(Input))
        {
            a?.SetTrigger("shoot");
            a?.SetBool("isShooting", true);
            canShoot = true;
        }
        if (ActionKeys.ShootUp(Input)) canShoot = false;

        // A target that fell mid-strike gives way to the next one in reach.
        if (isHitting && (nearestEnemy is null || !Standing(nearestEnemy))) nearestEnemy = NearestInReach();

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
        // Whatever drives the target (a wanderer, a posted fighter, a gunman): within reach the body turns to it.
        var to = target.transform.position - body.transform.position;
        to.Y = 0f;
        float reach = StrikeReach * _scale;
        if (to.LengthSquared() > reach * reach || to.LengthSquared() < 1e-8f) return;
        var t = body.transform;
        t.rotation = Quaternion.Slerp(t.rotation, MathUtil.LookRotation(to), Math.Clamp(5f * Time.deltaTime, 0f, 1f));
    }

    /// <summary>Who the next blow would go to if it were thrown now (what the view marks with a ring).</summary>
    public GameObject? NextBlowTarget() => NearestInReach();

    /// <summary>
    /// The person a strike aims at: the nearest one still standing within reach, those in front
    /// preferred to those behind, so a punch turns toward whoever the player is squaring up to.
    /// </summary>
    private GameObject? NearestInReach()
    {
        var body = player;
        if (body is null || body.IsDestroyed) return null;
        var here = body.transform.position;
        var forward = body.transform.forward;
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var tag in s_targetTags)
        {
            Host.FindGameObjectsWithTag(tag, _candidates);
            foreach (var go in _candidates)
            {
                if (!Standing(go)) continue;
                var to = go.transform.position - here;
                to.Y = 0f;
                float d = to.Length();
                if (d > StrikeReach * _scale) continue;
                float facing = d > 1e-4f ? Vector3.Dot(to / d, new Vector3(forward.X, 0f, forward.Z)) : 1f;
                float score = d + 0.75f * (1f - facing);
                if (score < bestScore)
                {
                    bestScore = score;
                    best = go;
                }
            }
        }
        _candidates.Clear();
        return best;
    }

    private static bool Standing(GameObject go)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return false;
        var health = go.GetComponent<HealthManager>();
        return health is not null && !health.playerDead;
    }

    private static Animator? Alive(Animator? a) => a is not null && !a.IsDestroyed ? a : null;
}
