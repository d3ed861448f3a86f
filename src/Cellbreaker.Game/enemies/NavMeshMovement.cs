using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Navigation;

namespace Cellbreaker.Game.Enemies;

/// <summary>
/// The patrol mover of a wandering fighter: walks a closed loop of points while its enemy is in
/// sight, taking the next point when the current one is near.
/// </summary>
public sealed class NavMeshMovement : Behaviour
{
    private EnemyState? _enemyState;
    private EnemyState EnemyState => _enemyState ??= EnemyState.Of(Host);

    public Transform? MovingPoints_;
    public Transform[] targertArray = Array.Empty<Transform>();
    public int pointCount;
    public Transform? destination;
    public float distance;
    public float targetSwitchDistance = 5f;
    public bool isCharacter = true;
    public NavMeshAgent? agent;
    public ThirdPersonCharacter? character;
    public EnemyAI? enemyAI;
    public Transform? agentDestination;

    public override void Start()
    {
        var loop = MovingPoints_;
        if (loop is not null)
        {
            targertArray = new Transform[loop.childCount];
            for (int i = 0; i < targertArray.Length; i++) targertArray[i] = loop.GetChild(i);
        }

        enemyAI = GetComponent<EnemyAI>();
        var reference = new GameObject(Host, "ReferenceMovingPoint");
        reference.transform.SetParent(transform, false);
        agentDestination = reference.transform;

        // Each walker joins its loop at the point nearest to it, so the wanderers of one loop stay
        // spread over its points instead of all heading for the first one and walking in a heap.
        int start = NearestPoint(transform.position);
        agent = GetComponent<NavMeshAgent>();
        if (agent is not null)
        {
            agent.updateRotation = false;
            agent.updatePosition = true;
            if (targertArray.Length > 0) agent.SetDestination(targertArray[start].position);
        }
        if (targertArray.Length > 0) agentDestination.position = targertArray[start].position;
        EnemyState.canMove = true;
        pointCount = start;
        if (isCharacter) character = GetComponent<ThirdPersonCharacter>();
    }

    private int NearestPoint(Vector3 at)
    {
        int best = 0;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < targertArray.Length; i++)
        {
            var t = targertArray[i];
            if (t is null || t.IsDestroyed) continue;
            float d = Vector3.DistanceSquared(t.position, at);
            if (d < bestSq)
            {
                bestSq = d;
                best = i;
            }
        }
        return best;
    }

    public override void Update()
    {
        var ai = enemyAI;
        if (ai is null || ai.IsDestroyed || !ai.isVisible) return;
        int count = targertArray.Length;
        if (count == 0) return;
        if (pointCount >= count) pointCount = 0;
        destination = targertArray[pointCount];
        if (destination is null || destination.IsDestroyed) return;

        if (isCharacter) EnemyMoves.Pursue(agent, character, destination.position, transform.position);
        else if (EnemyState.canMove && agent is not null && !agent.IsDestroyed)
        {
            // No character to carry: the agent itself walks to the point being headed for.
            if (agentDestination is not null && !agentDestination.IsDestroyed) agentDestination.position = destination.position;
            agent.SetDestination(destination.position);
        }

        distance = Vector3.Distance(transform.position, destination.position);
        if (distance < targetSwitchDistance)
        {
            pointCount++;
            if (pointCount >= count) pointCount = 0;
        }
    }

    public void PauseMovement()
    {
        if (agent is not null && !agent.IsDestroyed) agent.isStopped = true;
        EnemyState.canMove = false;
    }

    public void ResumeMovement()
    {
        if (agent is not null && !agent.IsDestroyed) agent.isStopped = false;
        EnemyState.canMove = true;
    }

    public override void OnDisable()
    {
        var ai = enemyAI ?? GetComponent<EnemyAI>();
        if (ai is not null && !ai.IsDestroyed && ai.enemyBehaviour == EnemyAI.EnemyBehaviour.Shooting)
            GetComponent<Animator>()?.SetBool(AnimParams.GunCarry, false);
    }
}
