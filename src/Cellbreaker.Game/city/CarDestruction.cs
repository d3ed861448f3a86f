using System.Collections;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.City;

/// <summary>
/// Crash and burn, started by a scene event: the car is shoved along what hit it and catches
/// fire, explodes three seconds later and is cleared away five seconds after that.
/// </summary>
public sealed class CarDestruction : Behaviour
{
    public const float Shove = 10000f;

    public Template? Fire;
    public Template? Explosion;
    public bool isDestroyed;

    public override void Start() => isDestroyed = false;

    public void Destroy(GameObject? hittingObject)
    {
        // A second crash on a burning car starts no second fire.
        if (isDestroyed) return;
        isDestroyed = true;
        var mover = GetComponent<NavMeshMovement>();
        if (mover is not null)
        {
            var agent = GetComponent<NavMeshAgent>();
            if (agent is not null) agent.enabled = false;
        }
        var body = GetComponent<Rigidbody>();
        if (body is not null && hittingObject is not null && !hittingObject.IsDestroyed)
            body.AddForce(hittingObject.transform.forward * Shove);
        if (Fire is not null) Host.Instantiate(Fire, transform.position, transform.rotation, transform);
        StartCoroutine(ExplosionDelay());
    }

    private IEnumerator ExplosionDelay()
    {
        yield return new WaitForSeconds(3f);
        if (Explosion is not null) Host.Instantiate(Explosion, transform.position, transform.rotation, transform);
        Destroy(gameObject, 5f);
    }
}
