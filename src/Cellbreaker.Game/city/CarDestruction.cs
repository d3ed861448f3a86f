using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.City;

/// <summary>
/// Crash and burn: the car is shoved along what hit it and catches fire, explodes three seconds
/// later into a charred shell and is cleared away five seconds after that. A wrecked car drives no
/// more, whatever drove it (its spline, its chain of points or its hunt), and its wheels stop.
/// The fire and the explosion come from the level's pool of effects (made when the level starts)
/// and go back to it when the wreck is cleared, so a crash in the middle of a fight builds nothing.
/// </summary>
public sealed class CarDestruction : Behaviour
{
    public const float Shove = 10000f;
    public const float BurnSeconds = 3f;
    public const float ClearSeconds = 5f;

    public Template? Fire;
    public Template? Explosion;
    public bool isDestroyed;

    /// <summary>
    /// The wreck's weight while it slides: the shove (a force over one physics step) sends it off
    /// at a few metres a second, and the road's friction stops it within a couple of metres.
    /// </summary>
    public float wreckMass = 50f;

    // Room for a whole car's parts, so the crash itself grows no list.
    private readonly List<MeshRenderer> _looks = new(32);
    private readonly List<ObjectRotation> _spinners = new(8);

    // The wreck's clock: it explodes at _explodeAt and is cleared at _clearAt (scaled time).
    private float _explodeAt = float.PositiveInfinity;
    private float _clearAt = float.PositiveInfinity;
    private GameObject? _fire;
    private GameObject? _explosion;

    public override void Start() => isDestroyed = false;

    public override void Update()
    {
        if (!isDestroyed) return;
        float now = Time.time;
        if (now >= _explodeAt)
        {
            _explodeAt = float.PositiveInfinity;
            Explode();
        }
        if (now >= _clearAt)
        {
            _clearAt = float.PositiveInfinity;
            Clear();
        }
    }

    public void Destroy(GameObject? hittingObject)
    {
        // A second crash on a burning car starts no second fire.
        if (isDestroyed) return;
        isDestroyed = true;
        StopDriving();
        GetComponent<MiniMapMarker>()?.Hide();

        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            // Cars drive kinematic; the wreck is a body that the shove moves and the road stops.
            body.isKinematic = false;
            body.mass = wreckMass;
            body.freezeRotation = true;
            if (hittingObject is not null && !hittingObject.IsDestroyed)
            {
                var push = hittingObject.transform.forward;
                push.Y = 0f;
                body.AddForce(push * Shove);
            }
        }
        // What the car looks like now: it is hidden behind the charred shell once it explodes.
        gameObject.GetComponentsInChildren(_looks, true);
        _fire = Wake(Fire);
        _explodeAt = Time.time + BurnSeconds;
    }

    /// <summary>An effect of the level's pool set on the car where it stands, riding along with it.</summary>
    private GameObject? Wake(Template? effect)
    {
        if (effect is null) return null;
        var t = transform;
        var go = ShotPool.Spawn(Host, effect, t.position, t.rotation);
        go.transform.SetParent(t, true);
        return go;
    }

    /// <summary>Hands an effect back to the pool before the car that carries it goes.</summary>
    private static void Return(GameObject? effect)
    {
        if (effect is null || effect.IsDestroyed) return;
        effect.transform.SetParent(null, true);
        ShotPool.Release(effect);
    }

    /// <summary>
    /// Whatever drives the car lets go. A hunting police car that has not yet pulled up lets its
    /// officers out first, so the fight it was bringing still comes.
    /// </summary>
    private void StopDriving()
    {
        var hunter = GetComponent<EnemyCarAI>();
        if (hunter is not null)
        {
            if (!hunter.isStopped)
            {
                hunter.CalledForChase = true;
                hunter.Chase(false);
            }
            hunter.enabled = false;
        }
        var chain = GetComponent<NavMeshMovementTraffic>();
        if (chain is not null) chain.enabled = false;
        var yielding = GetComponent<TrafficYield>();
        if (yielding is not null) yielding.enabled = false;
        GetComponent<SplineFollower>()?.Stop();
        var agent = GetComponent<NavMeshAgent>();
        if (agent is not null) agent.enabled = false;
        gameObject.GetComponentsInChildren(_spinners, true);
        foreach (var spinner in _spinners) spinner.canMove = false;
        _spinners.Clear();
    }

    private void Explode()
    {
        SoundCaptions.Cue(Host, SoundCaptions.Explosion, transform);
        foreach (var look in _looks)
            if (!look.IsDestroyed) look.enabled = false;
        _looks.Clear();
        // Settled where the shove left it: people walk round the shell instead of pushing it about.
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = true;
        _explosion = Wake(Explosion);
        _clearAt = Time.time + ClearSeconds;
    }

    /// <summary>The shell is cleared away: its fire and explosion go back to the pool, the car is gone.</summary>
    private void Clear()
    {
        Return(_fire);
        Return(_explosion);
        _fire = _explosion = null;
        Host.Destroy(gameObject);
    }
}
