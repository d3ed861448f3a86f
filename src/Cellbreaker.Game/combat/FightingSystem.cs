using System.Collections.Immutable;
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
    private FightState? _fightState;
    private FightState FightState => _fightState ??= FightState.Of(Host);
    private LevelState? _levelState;
    private LevelState LevelState => _levelState ??= LevelState.Of(Host);
    private PlayerState? _playerState;
    private PlayerState PlayerState => _playerState ??= PlayerState.Of(Host);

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

    /// <summary>
    /// With no one in reach, a prop whose near side is this close (from the body's centre) draws the
    /// blow; a strike steps in to <see cref="PropContact"/> from it, where a fist or foot lands.
    /// </summary>
    public const float PropReach = 1.8f;
    public const float PropContact = 0.45f;

    /// <summary>In front: within about 70 degrees of where the body faces, unless it already touches the prop.</summary>
    private const float PropFrontCos = 0.34f;
    private const float PropTouching = 0.2f;
    private const float PersonRadius = 0.5f;

    /// <summary>The tags of everyone the player's blows can hurt.</summary>
    private static readonly ImmutableArray<string> s_targetTags = [Tags.Enemy, Tags.Guards, Tags.Army, Tags.Civilian, Tags.Police];

    /// <summary>A tag of someone the player's blows and blades can hurt.</summary>
    public static bool IsTargetTag(string tag) => s_targetTags.IndexOf(tag) >= 0;

    private readonly Collider[] _nearby = new Collider[64];
    private AnimationEvents? _playerEvents;
    private ThirdPersonCharacter? _playerMotor;
    private Action? _nextLevel;
    private GameObject? _stepTarget;
    private GameObject? _blowTarget;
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
        LevelState.LoadNextLevel += _nextLevel;
    }

    public override void OnDisable()
    {
        if (_nextLevel is not null) LevelState.LoadNextLevel -= _nextLevel;
    }

    public override void Start() => FightStart();

    public void NextLevelStart() => FightStart();

    private void FightStart()
    {
        FightState.isHitting = false;
        FightState.nearestEnemy = null;
        _stepTarget = null;
        _blowTarget = null;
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

    public void UpdateEnemies() => Host.FindGameObjectsWithTag(Tags.Enemy, enemies);

    /// <summary>Starts a strike: "punch" and "kick" pick a side at random; other names fire as they are.</summary>
    public void TriggerBtn(string name)
    {
        if (FightState.isHitting) return;
        if (_playerEvents is not null && !_playerEvents.IsDestroyed && _playerEvents.gotHit) return;
        var a = Alive(playerAnim);
        a?.SetBool(AnimParams.FightMode, true);
        if (name == "kick") name = Random.Next(0, 2) == 0 ? AnimParams.KickR : AnimParams.KickL;
        else if (name == "punch") name = Random.Next(0, 2) == 0 ? AnimParams.PunchR : AnimParams.PunchL;
        FightState.isHitting = true;
        a?.SetTrigger(name);
        var target = NextBlowTarget();
        _blowTarget = target;
        FightState.nearestEnemy = target is not null && IsPerson(target) ? target : null;
        StepIn(target);
    }

    /// <summary>
    /// A strike (fist, foot or knife) at <paramref name="target"/>: when he (or the prop) stands a
    /// little out of reach the player steps in toward him, a short stride that stops at walls, cars
    /// and anyone else in the way. Null picks the nearest person in reach: a knife cuts people only.
    /// </summary>
    public void StepIn(GameObject? target = null)
    {
        target ??= NearestPerson();
        _stepTarget = null;
        var body = player;
        if (target is null || body is null || body.IsDestroyed || !Breakable(target)) return;
        float d = Gap(target, body.transform.position, out _, out float contact);
        if (d > StepInReach * _scale || d <= contact) return;
        _stepTarget = target;
        _stepLeft = MathF.Min(d - contact, StepInMax * _scale);
    }

    /// <summary>The step-in under way, if any.</summary>
    public bool steppingIn => _stepTarget is not null;

    private void StepInStep()
    {
        var target = _stepTarget;
        var body = player;
        if (target is null) return;
        if (body is null || body.IsDestroyed || !body.activeInHierarchy || !Breakable(target) || _stepLeft <= 0f
            || PlayerState.isTransforming || (_playerEvents is not null && !_playerEvents.IsDestroyed && _playerEvents.gotHit))
        {
            _stepTarget = null;
            return;
        }
        var here = body.transform.position;
        float d = Gap(target, here, out var dir, out float contact);
        float step = MathF.Min(MathF.Min(StepInSpeed * _scale * Time.deltaTime, _stepLeft), d - contact);
        if (step <= 0f || dir == Vector3.Zero)
        {
            _stepTarget = null;
            return;
        }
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
            a?.SetTrigger(AnimParams.Shoot);
            a?.SetBool(AnimParams.IsShooting, true);
        }
        canShoot = value != 0;
    }

    public override void Update()
    {
        StepInStep();
        var a = Alive(playerAnim);

        if (ActionKeys.ShootDown(Input))
        {
            a?.SetTrigger(AnimParams.Shoot);
            a?.SetBool(AnimParams.IsShooting, true);
            canShoot = true;
        }
        if (ActionKeys.ShootUp(Input)) canShoot = false;

        // A target that fell (or broke) mid-strike gives way to the next one in reach.
        if (FightState.isHitting && (_blowTarget is null || !Breakable(_blowTarget)))
        {
            _blowTarget = NextBlowTarget();
            FightState.nearestEnemy = _blowTarget is not null && IsPerson(_blowTarget) ? _blowTarget : null;
        }

        if (a is null) return;
        var state = a.GetCurrentAnimatorStateInfo(0);
        if (state.IsName("KickLeft") || state.IsName("KickRight") || state.IsName("PunchLeft") || state.IsName("PunchRight"))
        {
            FightState.isHitting = true;
            FaceTarget();
        }
        else FightState.isHitting = false;

        FightState.fightMode = state.IsName("FightIdle");

        if (!canShoot && a.GetBool(AnimParams.IsShooting) && state.IsName("Shoot") && state.normalizedTime >= 1f)
            a.SetBool(AnimParams.IsShooting, false);
    }

    private void FaceTarget()
    {
        var target = _blowTarget;
        var body = player;
        if (target is null || target.IsDestroyed || body is null || body.IsDestroyed) return;
        var motor = _playerMotor;
        if (motor is null || motor.IsDestroyed || !motor.m_IsGrounded) return;
        // Whatever drives the target (a wanderer, a posted fighter, a gunman) or a prop: within reach the body turns to it.
        bool person = IsPerson(target);
        var to = AimPoint(target, body.transform.position) - body.transform.position;
        to.Y = 0f;
        float reach = (person ? StrikeReach : PropReach) * _scale;
        if (to.LengthSquared() > reach * reach || to.LengthSquared() < 1e-8f) return;
        var t = body.transform;
        t.rotation = Quaternion.Slerp(t.rotation, MathUtil.LookRotation(to), Math.Clamp(5f * Time.deltaTime, 0f, 1f));
    }

    /// <summary>
    /// The one the next blow turns to, and the only place that choice is made: the nearest person
    /// still standing within reach, those in front preferred to those behind, so a punch turns
    /// toward whoever the player is squaring up to; with no one in reach, the nearest objective
    /// prop (bench, bin, post box, hose, car) in front of the player and within reach, measured to
    /// its near side. Null when there is neither. While a strike is under way, its own target.
    /// One query of the space round the body: cheap enough to call every frame.
    /// </summary>
    public GameObject? NextBlowTarget()
    {
        if (FightState.isHitting && _blowTarget is not null && Breakable(_blowTarget)) return _blowTarget;
        return Pick(propsToo: true);
    }

    /// <summary>The nearest person a blade or a blow would go for, props aside.</summary>
    private GameObject? NearestPerson() => Pick(propsToo: false);

    private GameObject? Pick(bool propsToo)
    {
        var body = player;
        if (body is null || body.IsDestroyed) return null;
        var here = body.transform.position;
        var forward = body.transform.forward with { Y = 0f };
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        float personReach = StrikeReach * _scale;
        float propReach = PropReach * _scale;
        float radius = MathF.Max(personReach, propReach) + PersonRadius * _scale;
        int n = Physics.OverlapSphereNonAlloc(here + new Vector3(0f, 0.5f, 0f), radius, _nearby, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);
        GameObject? person = null, prop = null;
        float personScore = float.MaxValue, propDistance = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var c = _nearby[i];
            _nearby[i] = null!;
            if (c is null || c.IsDestroyed || c.transform.IsChildOf(body.transform)) continue;
            var health = c.GetComponentInParent<HealthManager>();
            if (health is not null)
            {
                var go = health.gameObject;
                if (!IsTargetTag(go.tag) || !Standing(go)) continue;
                var to = (go.transform.position - here) with { Y = 0f };
                float d = to.Length();
                if (d > personReach) continue;
                float facing = d > 1e-4f ? Vector3.Dot(to / d, forward) : 1f;
                float score = d + 0.75f * (1f - facing);
                if (score < personScore)
                {
                    personScore = score;
                    person = go;
                }
                continue;
            }
            if (!propsToo || person is not null) continue;
            var thing = PropOf(c);
            if (thing is null) continue;
            var near = (c.ClosestPoint(here) - here) with { Y = 0f };
            float gap = near.Length();
            if (gap > propReach || gap >= propDistance) continue;
            // Standing against it (or inside its box) counts as in front: there is nowhere else to hit.
            if (gap > PropTouching * _scale)
            {
                var centre = (c.bounds.center - here) with { Y = 0f };
                if (centre.LengthSquared() < 1e-8f || Vector3.Dot(Vector3.Normalize(centre), forward) < PropFrontCos) continue;
            }
            propDistance = gap;
            prop = thing;
        }
        return person ?? prop;
    }

    /// <summary>The objective prop a collider belongs to (itself or a parent carrying a prop's tag), still there to break.</summary>
    private static GameObject? PropOf(Collider c)
    {
        var t = c.transform;
        for (int up = 0; up < 4 && t is not null; up++, t = t.parent)
        {
            var go = t.gameObject;
            if (!IsPropTag(go.tag)) continue;
            return Breakable(go) ? go : null;
        }
        return null;
    }

    /// <summary>The tags of the props an objective counts: benches, bins, post boxes, hoses and cars.</summary>
    public static IReadOnlyList<string> PropTags { get; } = ObjectiveKinds.All
        .Where(k => k.Target != ObjectiveTarget.Person).SelectMany(k => k.Tags).Distinct().ToArray();

    public static bool IsPropTag(string tag)
    {
        var tags = PropTags;
        for (int i = 0; i < tags.Count; i++)
            if (tags[i] == tag) return true;
        return false;
    }

    /// <summary>A person still standing, or a prop that can still be broken.</summary>
    public static bool CanBreak(GameObject go) => Breakable(go);

    /// <summary>Someone with health (a person), as against a prop.</summary>
    public static bool IsPerson(GameObject go) => go.GetComponent<HealthManager>() is not null;

    /// <summary>A person still standing, or a prop that can still be broken.</summary>
    private static bool Breakable(GameObject go)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return false;
        if (go.GetComponent<HealthManager>() is { } health) return !health.playerDead;
        if (go.GetComponent<WaterHose>() is { } hose) return !hose.broken;
        if (go.GetComponent<CvilianCarAI>() is { } car) return !car.isWrecked;
        return go.GetComponent<Cellbreaker.Engine.Kit.IDamageReceiver>() is not null;
    }

    /// <summary>Where a blow at <paramref name="target"/> goes: a person's middle, a prop's nearest side.</summary>
    private static Vector3 AimPoint(GameObject target, Vector3 from)
    {
        if (IsPerson(target)) return target.transform.position;
        var c = target.GetComponent<Collider>();
        return c is not null && !c.IsDestroyed ? c.ClosestPoint(from) : target.transform.position;
    }

    /// <summary>How far the body at <paramref name="here"/> still is from striking range of <paramref name="target"/>, along the ground.</summary>
    private float Gap(GameObject target, Vector3 here, out Vector3 dir, out float contact)
    {
        bool person = IsPerson(target);
        contact = (person ? StepInContact : PropContact) * _scale;
        var to = (AimPoint(target, here) - here) with { Y = 0f };
        float d = to.Length();
        dir = d > 1e-4f ? to / d : Vector3.Zero;
        return d;
    }

    private static bool Standing(GameObject go)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return false;
        var health = go.GetComponent<HealthManager>();
        return health is not null && !health.playerDead;
    }

    private static Animator? Alive(Animator? a) => a is not null && !a.IsDestroyed ? a : null;
}
