using Cellbreaker.Engine.Navigation;

namespace Cellbreaker.Game.City;

/// <summary>
/// A follower: while within 20 m of its target it walks there with the character motor, steered
/// by its agent, and stops at the agent's stopping distance; farther off it stands and waits.
/// </summary>
public sealed class AICharacterControl : Behaviour
{
    public const float FollowRange = 20f;

    public Transform? target;
    public NavMeshAgent? agent;
    public ThirdPersonCharacter? character;

    public override void Start()
    {
        target ??= Host.FindWithTag(Tags.Player)?.transform;
        agent ??= GetComponentInChildren<NavMeshAgent>();
        character ??= GetComponent<ThirdPersonCharacter>();
        if (agent is not null)
        {
            agent.updateRotation = false;
            agent.updatePosition = true;
        }
    }

    public void SetTarget(Transform? value) => target = value;

    public override void Update()
    {
        if (target is null || target.IsDestroyed || agent is null || agent.IsDestroyed || character is null) return;
        // A follower who is knocked down loses his motor with his life: he follows no more.
        if (character.IsDestroyed)
        {
            enabled = false;
            return;
        }
        if (Vector3.Distance(transform.position, target.position) >= FollowRange) return;
        if (agent.isOnNavMesh) agent.SetDestination(target.position);
        var move = agent.remainingDistance > agent.stoppingDistance ? agent.desiredVelocity : Vector3.Zero;
        character.Move(move, false, false, transform.position + transform.forward);
    }
}
