using System.Collections;
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.City;

/// <summary>
/// Crash and burn: the car is shoved along what hit it and catches fire, explodes three seconds
/// later into a charred shell and is cleared away five seconds after that. A wrecked car drives no
/// more, whatever drove it (its spline, its chain of points or its hunt), and its wheels stop.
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

    private readonly List<MeshRenderer> _looks = new();
    private readonly List<ObjectRotation> _spinners = new();

    public override void Start() => isDestroyed = false;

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
        if (Fire is not null) Host.Instantiate(Fire, transform.position, transform.rotation, transform);
        StartCoroutine(ExplosionDelay());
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

    private IEnumerator ExplosionDelay()
    {
        yield return new WaitForSeconds(BurnSeconds);
        SoundCaptions.Cue(Host, SoundCaptions.Explosion, transform);
        foreach (var look in _looks)
            if (!look.IsDestroyed) look.enabled = false;
        _looks.Clear();
        // Settled where the shove left it: people walk round the shell instead of pushing it about.
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = true;
        if (Explosion is not null) Host.Instantiate(Explosion, transform.position, transform.rotation, transform);
        Destroy(gameObject, ClearSeconds);
    }
}
