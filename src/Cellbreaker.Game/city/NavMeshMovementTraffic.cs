using Cellbreaker.Engine.Navigation;

namespace Cellbreaker.Game.City;

/// <summary>
/// A car looping through a chain of points on the walkable mesh. Its agent steers at a reference
/// point that is moved onto the current point each frame, so it follows the chain one frame late.
/// Pausing one mover stops every mover re-steering (the flag is shared) but halts only its own car.
/// </summary>
public sealed class NavMeshMovementTraffic : Behaviour
{
    private TrafficState? _trafficState;
    private TrafficState TrafficState => _trafficState ??= TrafficState.Of(Host);

    public Transform? MovingPoints_;
    public Transform?[] targertArray = Array.Empty<Transform?>();
    public int pointCount;
    public Transform? destination;
    public float distance;
    public float targetSwitchDistance = 5f;
    public NavMeshAgent? agent;
    public Transform? agentDestination;

    public override void Start()
    {
        agent ??= GetComponent<NavMeshAgent>();
        var parent = MovingPoints_;
        if (parent is null || parent.childCount == 0)
        {
            Debug.LogWarning($"{name}: no chain of points to drive; it stands still.");
            targertArray = Array.Empty<Transform?>();
        }
        else
        {
            targertArray = new Transform?[parent.childCount];
            for (int i = 0; i < targertArray.Length; i++) targertArray[i] = parent.GetChild(i);
        }
        // Made where the car stands, so its first steer goes nowhere rather than to the world's origin.
        var reference = new GameObject(Host, "ReferenceMovingPoint");
        reference.transform.position = transform.position;
        reference.transform.SetParent(transform, true);
        agentDestination = reference.transform;
        if (agent is not null && agent.isOnNavMesh) agent.SetDestination(agentDestination.position);
        TrafficState.TrafficCanMove = true;
        pointCount = 0;
    }

    public override void Update()
    {
        if (targertArray.Length == 0 || agentDestination is null) return;
        if (pointCount >= targertArray.Length) pointCount = 0;
        destination = targertArray[pointCount];
        if (destination is null || destination.IsDestroyed) return;
        if (TrafficState.TrafficCanMove)
        {
            if (agent is not null && agent.isOnNavMesh) agent.SetDestination(agentDestination.position);
            agentDestination.position = destination.position;
        }
        distance = Vector3.Distance(transform.position, destination.position);
        if (distance < targetSwitchDistance)
        {
            pointCount++;
            if (pointCount >= targertArray.Length) pointCount = 0;
        }
    }

    public void PauseMovement()
    {
        agent?.Stop();
        TrafficState.TrafficCanMove = false;
    }

    public void ResumeMovement()
    {
        agent?.Resume();
        TrafficState.TrafficCanMove = true;
    }
}
