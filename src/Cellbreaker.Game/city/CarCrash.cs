using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.City;

/// <summary>
/// A fast car that runs into another car wrecks them both: the car it hits is shoved along its
/// way, and both burn where they come to rest (a police car that crashes lets its officers out
/// there). Crawling traffic only bumps and stops; only a car going at least
/// <see cref="crashSpeed"/> crashes.
/// </summary>
public sealed class CarCrash : Behaviour
{
    public float crashSpeed = 5f;

    /// <summary>Speed over the ground in the last physics step.</summary>
    public float speed;

    private Vector3 _last;
    private bool _seen;
    private CarDestruction? _own;

    public override void Start() => _own = GetComponent<CarDestruction>();

    public override void FixedUpdate()
    {
        var at = transform.position;
        float dt = Time.fixedDeltaTime;
        if (_seen && dt > 0f)
        {
            var moved = at - _last;
            moved.Y = 0f;
            speed = moved.Length() / dt;
        }
        _last = at;
        _seen = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other is null || other.IsDestroyed || speed < crashSpeed) return;
        if (_own is { isDestroyed: true }) return;
        var go = other.gameObject;
        if (other.transform.IsChildOf(transform) || !CarWrecks.IsCarTag(go.tag) || !CarWrecks.Intact(go)) return;
        Debug.Log($"Crash: {name} ran into {go.name}");
        CarWrecks.Strike(other, gameObject);
        CarWrecks.Strike(GetComponent<Collider>(), go);
    }
}
