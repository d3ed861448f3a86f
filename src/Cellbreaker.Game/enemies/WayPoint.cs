using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Enemies;

/// <summary>
/// Keeps a wandering fighter dormant as a pedestrian walking its path, with no fight and no
/// health, until the player touches it; then it wakes for good.
/// </summary>
public sealed class WayPoint : Behaviour
{
    /// <summary>Start indices are drawn from this many way points of the path.</summary>
    public const int StartPoints = 114;

    public SplineFollower? civilianMove;
    public GameObject? HittingObject;

    private EnemyAI? _ai;
    private NavMeshAgent? _agent;
    private HealthManager? _health;
    private NavMeshMovement? _patrol;
    private AnimationEvents? _events;
    private ThirdPersonCharacter? _motor;
    private Animator? _animator;

    public override void Start()
    {
        civilianMove ??= GetComponent<SplineFollower>();
        _ai = GetComponent<EnemyAI>();
        _agent = GetComponent<NavMeshAgent>();
        _health = GetComponent<HealthManager>();
        _patrol = GetComponent<NavMeshMovement>();
        _events = GetComponent<AnimationEvents>();
        _motor = GetComponent<ThirdPersonCharacter>();
        _animator = GetComponent<Animator>();

        SetCharacter(false);
        HittingObject?.SetActive(false);
        if (civilianMove is not null)
        {
            civilianMove.enabled = true;
            civilianMove.StartAt(Random.Next(0, StartPoints));
        }
        _animator?.SetFloat(AnimParams.PathForward, 0.5f);
    }

    public override void OnTriggerEnter(Collider other)
    {
        Debug.LogDebug("aWESSSOmmmEEE");
        if (!EnemyMoves.IsPlayerContact(other)) return;
        HittingObject?.SetActive(true);
        SetCharacter(true);
        if (civilianMove is not null) civilianMove.enabled = false;
        // The walk was the path's; from now on the motor's own "Forward" drives the legs.
        _animator?.SetFloat(AnimParams.PathForward, 0f);
    }

    private void SetCharacter(bool on)
    {
        if (_ai is not null) _ai.enabled = on;
        if (_agent is not null) _agent.enabled = on;
        if (_health is not null) _health.enabled = on;
        if (_patrol is not null) _patrol.enabled = on;
        if (_events is not null) _events.enabled = on;
        if (_motor is not null) _motor.enabled = on;
    }
}
