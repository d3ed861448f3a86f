using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.City;

/// <summary>
/// A person out on the sidewalk: strolls from point to point of its walk until the player comes
/// close, a fight breaks out nearby or it is struck, and from then on runs, its
/// <see cref="CivillianAI"/> choosing where (away from the player, re-planned every few seconds).
/// The body is walked by the character motor, steered by the agent, like everyone else's.
/// </summary>
public sealed class Pedestrian : Behaviour
{
    private FightState? _fightState;
    private FightState FightState => _fightState ??= FightState.Of(Host);

    /// <summary>The player this close sends a pedestrian running.</summary>
    public const float PanicRange = 7f;

    /// <summary>A fight this close (the player in a fighting stance, a blow struck) sends it running too.</summary>
    public const float FightRange = 18f;

    /// <summary>
    /// The stick's worth of a stroll and of a run. A frightened passer-by hurries, but slower than
    /// the player sprints: one who is chased is caught.
    /// </summary>
    public const float StrollPace = 0.45f;
    public const float RunPace = 0.85f;

    private const float PointReached = 1.2f;
    private const float LookEvery = 0.25f;

    /// <summary>The walk, in order; it loops.</summary>
    public Vector3[] points = Array.Empty<Vector3>();
    public int pointIndex;
    public bool panicked;
    public CivillianAI? runner;
    public NavMeshAgent? agent;
    public ThirdPersonCharacter? character;
    /// <summary>The body's mesh: an unseen body's animator rests, so its walk waits until it is seen again.</summary>
    public MeshRenderer? bodyMesh;

    private HealthManager? _health;
    private Transform? _player;
    private float _startHealth;
    private float _nextLook;
    private bool _seen = true;

    public override void Start()
    {
        agent ??= GetComponent<NavMeshAgent>();
        character ??= GetComponent<ThirdPersonCharacter>();
        runner ??= GetComponent<CivillianAI>();
        _health = GetComponent<HealthManager>();
        _startHealth = _health?.currentHealth2 ?? 0f;
        _player = Host.FindWithTag(Tags.Player)?.transform;
        // The runner only chooses where to flee; this body keeps its own pace (the runner's own
        // Update would say a full run, outrunning the player whatever order the two update in).
        if (runner is not null)
        {
            runner.enabled = false;
            runner.myNMagent ??= agent;
            runner.player ??= _player;
        }
        if (points.Length > 0) pointIndex = Nearest(transform.position);
    }

    public override void Update()
    {
        var motor = character is { IsDestroyed: false } c ? c : null;
        var ag = agent is { IsDestroyed: false } a ? a : null;
        if (motor is null || ag is null) return;
        if (_health is { IsDestroyed: false, playerDead: true })
        {
            // A body on the ground runs nowhere.
            if (runner is not null) runner.enabled = false;
            enabled = false;
            return;
        }

        // Unseen, the body's animator rests and moves nothing: the stride it last gave the body
        // would carry it on, off the streets, so it stops where it is until it is seen again.
        bool seen = bodyMesh is null || bodyMesh.IsDestroyed || bodyMesh.isVisible;
        if (!seen)
        {
            if (_seen) EnemyMoves.Halt(ag, motor, transform.position);
            _seen = false;
            return;
        }
        _seen = true;

        float now = Time.time;
        if (!panicked && now >= _nextLook)
        {
            _nextLook = now + LookEvery;
            if (Alarmed()) Panic();
        }

        if (panicked && runner is { IsDestroyed: false } r && now > r.nextTurnTime) r.RunFrom();

        if (!panicked && points.Length > 0)
        {
            var goal = points[pointIndex];
            var flat = goal - transform.position;
            flat.Y = 0f;
            if (flat.Length() < PointReached) pointIndex = (pointIndex + 1) % points.Length;
            if (ag.isOnNavMesh)
            {
                ag.isStopped = false;
                ag.SetDestination(points[pointIndex]);
            }
        }

        var v = ag.isOnNavMesh && ag.remainingDistance > ag.stoppingDistance ? ag.desiredVelocity : Vector3.Zero;
        float length = v.Length();
        float pace = length > 1e-4f ? (panicked ? RunPace : StrollPace) : 0f;
        if (length > 1e-4f) v *= pace / length;
        motor.Move(v, false, false, transform.position + transform.forward);
        // The stride is the pace, said outright: the runner's own "Forward" (always a run) would
        // otherwise carry the body on past its goal, off the streets.
        motor.animator?.SetFloat(AnimParams.Forward, pace);
    }

    /// <summary>From now on it runs from the player.</summary>
    public void Panic()
    {
        if (panicked) return;
        panicked = true;
        if (runner is null) return;
        // The player as it is now: the body in play may have changed since this one first looked.
        if (_player is { IsDestroyed: false }) runner.player = _player;
        runner.RunFrom();
    }

    /// <summary>End of a death clip: gives time and the view back if the kill camera was riding, as every person's does.</summary>
    public void NormalizeTime()
    {
        if (FightState.KillShotGoing) EnemyMoves.NormalizeTime(this);
    }

    /// <summary>The people's shared shooting clip calls this; a passer-by carries no gun.</summary>
    public void Shoot() { }

    private bool Alarmed()
    {
        if (_health is not null && _health.currentHealth2 < _startHealth) return true;
        var player = _player;
        // The body watched is put away when the player changes form: look for the one in play.
        if (player is null || player.IsDestroyed || !player.gameObject.activeInHierarchy)
        {
            _player = player = Host.FindWithTag(Tags.Player)?.transform;
            if (player is null) return false;
        }
        var d = player.position - transform.position;
        d.Y = 0f;
        float distance = d.Length();
        return distance < PanicRange || (distance < FightRange && FightState.fightMode);
    }

    private int Nearest(Vector3 at)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector3.DistanceSquared(points[i], at);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }
}
