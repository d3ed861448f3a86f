using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Player;

/// <summary>
/// The clap's shockwave: a flat ring that grows from the monster's hands and knocks the fight out
/// of everyone it sweeps over (bar damage, once per person), then goes back to its pool.
/// </summary>
public sealed class ShockwaveRing : Behaviour
{
    public float maxRadius = 9f;

    /// <summary>Scaled seconds to reach the full radius; under the clap's slow motion it rolls out slowly.</summary>
    public float growSeconds = 0.6f;

    public float damage = 50f;
    public int layerMask = ~0;

    private readonly HashSet<HealthManager> _struck = new();
    private readonly Collider[] _hits = new Collider[64];
    private GameObject? _owner;
    private float _age;

    public void Launch(GameObject owner)
    {
        _owner = owner;
        _age = 0f;
        _struck.Clear();
        transform.localScale = new Vector3(0.1f, 1f, 0.1f);
    }

    public override void Update()
    {
        _age += Time.deltaTime;
        float k = Math.Clamp(_age / growSeconds, 0f, 1f);
        float radius = maxRadius * k;
        transform.localScale = new Vector3(2f * radius + 0.1f, 1f, 2f * radius + 0.1f);
        Sweep(radius);
        if (k >= 1f) ShotPool.Release(gameObject);
    }

    private void Sweep(float radius)
    {
        if (radius <= 0f) return;
        int n = Physics.OverlapSphereNonAlloc(transform.position, radius, _hits, layerMask);
        for (int i = 0; i < n; i++)
        {
            var health = _hits[i].GetComponentInParent<HealthManager>();
            _hits[i] = null!;
            if (health is null || health.behaviour != HealthManager.BehaviourAction.enemy || health.playerDead) continue;
            if (_owner is not null && health.gameObject == _owner) continue;
            if (_struck.Add(health)) health.ApplyDamage1(damage, "webShot");
        }
    }
}
