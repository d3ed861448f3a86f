using Cellbreaker.Engine.Navigation;

namespace Cellbreaker.Game.City;

/// <summary>
/// The legs of a fixed-goal walker: its <see cref="Civilian"/> says where, the agent finds the
/// way, and this walks the body there with the character motor at a stroll, stopping at the goal.
/// A walker who is knocked down walks no more.
/// </summary>
public sealed class CivilianStride : Behaviour
{
    /// <summary>The stick's worth of a stroll, as the passers-by walk.</summary>
    public float pace = Pedestrian.StrollPace;

    public NavMeshAgent? agent;
    public ThirdPersonCharacter? character;

    private HealthManager? _health;
    private Civilian? _goal;

    public override void Start()
    {
        agent ??= GetComponent<NavMeshAgent>();
        character ??= GetComponent<ThirdPersonCharacter>();
        _health = GetComponent<HealthManager>();
        _goal = GetComponent<Civilian>();
    }

    public override void Update()
    {
        var motor = character is { IsDestroyed: false } c ? c : null;
        var ag = agent is { IsDestroyed: false } a ? a : null;
        if (motor is null || ag is null || _health is { IsDestroyed: false, playerDead: true })
        {
            if (_goal is { IsDestroyed: false }) _goal.enabled = false;
            enabled = false;
            return;
        }
        var v = ag.isOnNavMesh && ag.hasPath && ag.remainingDistance > ag.stoppingDistance ? ag.desiredVelocity : Vector3.Zero;
        float length = v.Length();
        float stride = length > 1e-4f ? pace : 0f;
        if (length > 1e-4f) v *= stride / length;
        motor.Move(v, false, false, transform.position + transform.forward);
        motor.animator?.SetFloat(AnimParams.Forward, stride);
    }
}
