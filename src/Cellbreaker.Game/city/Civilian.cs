using Cellbreaker.Engine.Navigation;

namespace Cellbreaker.Game.City;

/// <summary>A walker with a fixed goal: each frame its agent is sent to the target.</summary>
public sealed class Civilian : Behaviour
{
    public NavMeshAgent? civilian;
    public Transform? target;

    public override void Start() => civilian ??= GetComponent<NavMeshAgent>();

    public override void Update()
    {
        if (civilian is null || target is null || target.IsDestroyed || !civilian.isOnNavMesh) return;
        civilian.SetDestination(target.position);
    }
}
