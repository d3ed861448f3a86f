using Cellbreaker.Game.Scenes.Parts;
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Navigation;

namespace Cellbreaker.Game.City;

/// <summary>
/// A pedestrian running from the player: every five seconds of game time it picks a point of
/// the walkable mesh ahead of it, away from where the player is now, and heads there.
/// </summary>
public sealed class CivillianAI : Behaviour
{
    public const float TurnEvery = 5f;
    public const float SearchRadius = 5f;

    public Transform? player;
    public NavMeshAgent? myNMagent;
    public Animator? animator;
    public float multiplyBy = 8f;
    public float nextTurnTime;

    public override void Start()
    {
        animator ??= GetComponent<Animator>();
        player ??= Host.FindWithTag(Tags.Player)?.transform;
        myNMagent ??= GetComponent<NavMeshAgent>();
        RunFrom();
    }

    public override void Update()
    {
        animator?.SetFloat(AnimParams.Forward, 1f);
        if (Time.time > nextTurnTime) RunFrom();
    }

    /// <summary>Picks the next flee point, away from the player's position at this moment.</summary>
    public void RunFrom()
    {
        nextTurnTime = Time.time + TurnEvery;
        if (player is null || player.IsDestroyed || myNMagent is null) return;
        var away = transform.position - player.position;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-6f) away = transform.forward;
        var candidate = transform.position + Vector3.Normalize(away) * multiplyBy;
        // Never away over the city's edge: past the outer streets the ground ends, and one who ran
        // on there would fall out of the world, taking the chase with them.
        float edge = CityStreets.HalfSize;
        candidate.X = Math.Clamp(candidate.X, -edge, edge);
        candidate.Z = Math.Clamp(candidate.Z, -edge, edge);
        int area = NavMesh.GetAreaFromName("Default");
        int mask = area < 0 ? NavMesh.AllAreas : 1 << area;
        if (NavMesh.SamplePosition(Host, candidate, out var hit, SearchRadius, mask) && myNMagent.isOnNavMesh)
            myNMagent.SetDestination(hit.position);
    }
}
