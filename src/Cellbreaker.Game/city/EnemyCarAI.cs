using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Navigation;

namespace Cellbreaker.Game.City;

/// <summary>
/// A police car hunting the player: it drives at the player's current body over the walkable
/// mesh, and once within range it stops for good and lets out its officers, who take up the fight.
/// It waits where it was parked until the player has moved off his start, so a level never opens
/// with a car pulling up beside a player who has not yet taken a step.
/// </summary>
public sealed class EnemyCarAI : Behaviour
{
    public Transform? Prison;
    public Transform? Hulk;
    public Transform? target;
    public float attackRange = 8f;
    public NavMeshAgent? agent;
    public GameObject?[] policeOfficers = Array.Empty<GameObject?>();
    public bool isStopped;
    public bool CalledForChase;

    /// <summary>How far the hunted body must get from where it stood when the car first looked before the car sets off.</summary>
    public float setOffDistance = 1.5f;

    /// <summary>The car has set off after the player.</summary>
    public bool hunting;

    /// <summary>How far from its door an officer may be set down to stand on the walkable mesh.</summary>
    public const float OfficerReach = 6f;

    private readonly List<ObjectRotation> _spinners = new();
    private Vector3[] _seats = Array.Empty<Vector3>();
    private bool _startSeen;
    private Vector3 _start;

    public override void Start()
    {
        agent ??= GetComponent<NavMeshAgent>();
        target = Prison is not null && Prison.gameObject.activeInHierarchy ? Prison : Hulk;
        // Where each officer sits, in the car's own frame: they get out there, wherever the car stops.
        _seats = new Vector3[policeOfficers.Length];
        for (int i = 0; i < _seats.Length; i++)
        {
            var officer = policeOfficers[i];
            if (officer is null || officer.IsDestroyed) continue;
            _seats[i] = transform.InverseTransformPoint(officer.transform.position);
            // Their health bars are built now, with the level, not in the frame they get out.
            officer.GetComponent<HealthManager>()?.PrepareBar();
        }
    }

    /// <summary>Hunts <paramref name="player"/>'s body, or the object tagged "Player" when none is given.</summary>
    public void UpdateTarget(GameObject? player)
    {
        var body = player ?? Host.FindWithTag("Player");
        if (body is not null) target = body.transform;
    }

    public override void FixedUpdate()
    {
        if (CalledForChase || target is null || target.IsDestroyed) return;
        if (!hunting && !SetOff()) return;
        if (agent is not null && !agent.IsDestroyed && agent.isOnNavMesh) agent.SetDestination(target.position);
        if (Vector3.Distance(target.position, transform.position) <= attackRange)
        {
            CalledForChase = true;
            Chase(false);
        }
    }

    /// <summary>
    /// Whether the hunted body has left the spot where the car first saw it. A change of body
    /// happens where the player stands, so the monster is measured from the same spot.
    /// </summary>
    private bool SetOff()
    {
        var at = target!.position;
        if (!_startSeen)
        {
            _startSeen = true;
            _start = at;
        }
        var moved = at - _start;
        moved.Y = 0f;
        if (moved.LengthSquared() < setOffDistance * setOffDistance) return false;
        hunting = true;
        return true;
    }

    /// <summary>False stops the car and lets its officers out; true lets the agent drive again.</summary>
    public void Chase(bool value)
    {
        if (value)
        {
            agent?.Resume();
            return;
        }
        if (agent is not null)
        {
            agent.Stop();
            // Brakes on: it halts where it is instead of rolling into the fight.
            agent.velocity = Vector3.Zero;
        }
        // The fight's list is refreshed before the officers show, as they join it on their own waking.
        Host.Find("GameManager")?.GetComponent<FightingSystem>()?.UpdateEnemies();
        isStopped = true;
        for (int i = 0; i < policeOfficers.Length; i++)
        {
            var officer = policeOfficers[i];
            if (officer is null || officer.IsDestroyed) continue;
            if (i < _seats.Length)
            {
                var at = transform.TransformPoint(_seats[i]);
                at = new Vector3(at.X, officer.transform.position.Y, at.Z);
                // A door opening onto a wall or a parked car lets its officer out on the nearest walkable ground.
                var mesh = NavMesh.For(Host);
                if (mesh.IsBaked && mesh.SamplePosition(at, out var ground, OfficerReach, NavMesh.AllAreas)) at = ground.position;
                officer.transform.position = at;
                officer.transform.rotation = transform.rotation;
            }
            officer.SetActive(true);
        }
        try
        {
            GetComponentInChildren<MiniMapMarker>(true)?.Hide();
        }
        catch (Exception ex)
        {
            Debug.LogDebug("No marker to hide: " + ex.Message);
        }
        gameObject.GetComponentsInChildren(_spinners, true);
        foreach (var spinner in _spinners) spinner.canMove = false;
        _spinners.Clear();
    }
}
