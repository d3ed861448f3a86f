using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.City;

/// <summary>
/// The eyes of a car on a chain of points. The player standing in the road ahead holds the
/// traffic: the car pauses its mover, which stops every chain car taking a new point until he is
/// out of the way and it drives on. Anyone else ahead (an enemy, a passer-by) or a car only makes
/// it queue: it waits behind them and the rest of the traffic keeps going.
/// </summary>
public sealed class TrafficYield : Behaviour
{
    public NavMeshMovementTraffic? mover;

    /// <summary>How far in front of its bonnet the car looks.</summary>
    public float lookAhead = 3.2f;

    public float lookEvery = 0.1f;

    /// <summary>The player is in the road ahead: the car holds the traffic.</summary>
    public bool holding => _holding;

    /// <summary>Someone else or a car is in the way ahead: this car queues behind them.</summary>
    public bool queued => _queued;

    private bool _holding;
    private bool _queued;
    private float _nextLook;
    private Vector3 _half;
    private float _front;
    private NavMeshAgent? _agent;
    private readonly Collider[] _near = new Collider[16];

    public override void Start()
    {
        mover ??= GetComponent<NavMeshMovementTraffic>();
        _agent = mover?.agent ?? GetComponent<NavMeshAgent>();
        float width = 2f, height = 1.6f, length = 4f;
        var boxes = new List<BoxCollider>();
        GetComponents(boxes);
        foreach (var box in boxes)
        {
            if (box.isTrigger) continue;
            width = box.size.X;
            height = box.size.Y;
            length = box.size.Z;
            break;
        }
        _half = new Vector3(width / 2f + 0.2f, height / 2f, lookAhead / 2f);
        _front = length / 2f + lookAhead / 2f;
    }

    public override void Update()
    {
        if (Time.time < _nextLook) return;
        _nextLook = Time.time + lookEvery;
        Look(out bool player, out bool other);

        if (player != _holding)
        {
            _holding = player;
            if (player) mover?.PauseMovement();
            else mover?.ResumeMovement();
        }
        _queued = other;
        if (_agent is not null && !_agent.IsDestroyed) _agent.isStopped = _holding || _queued;
    }

    // A wreck or a car put away holds nobody up.
    public override void OnDisable()
    {
        if (_holding) mover?.ResumeMovement();
        _holding = false;
        _queued = false;
    }

    private void Look(out bool player, out bool other)
    {
        player = other = false;
        var t = transform;
        var centre = t.position + t.forward * _front + new Vector3(0f, _half.Y + 0.1f, 0f);
        int n = Physics.OverlapBoxNonAlloc(centre, _half, _near, t.rotation, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = _near[i];
            _near[i] = null!;
            if (c is null || c.IsDestroyed || c.isTrigger || c.transform.IsChildOf(t)) continue;
            if (CarWrecks.IsCarTag(c.gameObject.tag)) other = true;
            else if (c.GetComponentInParent<HealthManager>() is { playerDead: false } health)
            {
                if (health.behaviour == HealthManager.BehaviourAction.player) player = true;
                else other = true;
            }
        }
    }
}
