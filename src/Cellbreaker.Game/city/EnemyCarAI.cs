using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;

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

    private readonly List<ObjectRotation> _spinners = new(8);
    private readonly Collider[] _overlaps = new Collider[16];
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
            officer.GetComponent<EnemyBrain>()?.PrepareTurns();
            // Asking for a bone binds the rig to its bones now, not on the officer's first animated frame.
            officer.GetComponent<Animator>()?.GetBoneTransform(HumanBone.Hips);
        }
    }

    /// <summary>Hunts <paramref name="player"/>'s body, or the object tagged "Player" when none is given.</summary>
    public void UpdateTarget(GameObject? player)
    {
        var body = player ?? Host.FindWithTag(Tags.Player);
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
                officer.transform.position = StepOut(officer, _seats[i]);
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

    /// <summary>
    /// Where the officer sitting at <paramref name="seat"/> (the car's own frame) stands once out: by
    /// his door if there is room for his body there, else by the other door, the bonnet or the boot.
    /// A door opening onto a wall leaves a slot between car and wall that no body fits through, so
    /// an officer set down in it could never get out to the fight, nor the player in to him.
    /// </summary>
    private Vector3 StepOut(GameObject officer, Vector3 seat)
    {
        float y = officer.transform.position.Y;
        var body = officer.GetComponent<CapsuleCollider>();
        float radius = body is not null ? body.radius : 0.3f;
        float height = body is not null ? MathF.Max(body.height, 2f * radius) : 1.8f;
        var half = Vector2.One;
        if (GetComponent<BoxCollider>() is { } box) half = new Vector2(box.size.X / 2f, box.size.Z / 2f);
        float side = seat.X < 0f ? -1f : 1f;
        float clear = radius + ClearGap;
        Span<Vector3> doors = stackalloc Vector3[]
        {
            seat,
            new(side * (half.X + clear), 0f, seat.Z),
            new(-side * (half.X + clear), 0f, seat.Z),
            new(0f, 0f, half.Y + clear),
            new(0f, 0f, -half.Y - clear),
        };
        var mesh = NavMesh.For(Host);
        Vector3 first = default;
        for (int d = 0; d < doors.Length; d++)
        {
            var at = transform.TransformPoint(doors[d]);
            at = new Vector3(at.X, y, at.Z);
            // A door opening onto a wall or a parked car lets its officer out on the nearest walkable ground.
            if (mesh.IsBaked && mesh.SamplePosition(at, out var ground, OfficerReach, NavMesh.AllAreas)) at = ground.position;
            if (d == 0) first = at;
            if (RoomFor(officer, at, radius + ClearGap, height)) return at;
        }
        return first;
    }

    /// <summary>Room a body needs round it to walk off, more than its own width.</summary>
    private const float ClearGap = 0.15f;

    private const float StepHeight = 0.3f;

    private bool RoomFor(GameObject officer, Vector3 feet, float radius, float height)
    {
        // Lifted a step off the ground, which holds him up and does not hem him in.
        var low = feet + new Vector3(0f, radius + StepHeight, 0f);
        var high = feet + new Vector3(0f, MathF.Max(radius + StepHeight, height - radius), 0f);
        int n = Host.Physics.OverlapCapsuleNonAlloc(low, high, radius, _overlaps, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = _overlaps[i];
            if (c is null || c.isTrigger || c.transform.IsChildOf(officer.transform)) continue;
            // People step aside; walls, blocks and cars do not.
            if (c.attachedRigidbody is { isKinematic: false }) continue;
            return false;
        }
        return true;
    }
}
