using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Player;

/// <summary>
/// A thrown grenade: after its fuse it blows up once, in a flash and smoke that shake the view,
/// and everyone with health within the radius dies, the thrower too. Each death is counted once
/// by the person's own health; a car within the radius is wrecked.
/// </summary>
public sealed class GrenadeFunctionality : Behaviour
{
    public float delay = 3f;
    public float countdown;
    public bool HasExploded;
    public Template? ExplosionEffect;
    public float radius = 5f;

    /// <summary>How long the blast shakes the view.</summary>
    public float shakeSeconds = 0.6f;

    private readonly Collider[] _hits = new Collider[256];
    private readonly HashSet<HealthManager> _struck = new();

    public override void OnEnable()
    {
        countdown = delay;
        HasExploded = false;
    }

    public void Arm(GameObject thrower)
    {
        countdown = delay;
        HasExploded = false;
    }

    public override void Update()
    {
        if (HasExploded) return;
        countdown -= Time.deltaTime;
        if (countdown <= 0f) Explode();
    }

    public void Explode()
    {
        if (HasExploded) return;
        HasExploded = true;
        if (ExplosionEffect is not null) ShotPool.Spawn(Host, ExplosionEffect, transform.position, transform.rotation);
        SoundCaptions.Cue(Host, SoundCaptions.Explosion, transform);
        ShakeView();
        var at = transform.position;
        int n = Physics.OverlapSphereNonAlloc(at, radius, _hits);
        // A full buffer means more colliders than it holds: ask again with a buffer big enough.
        var hits = n < _hits.Length ? _hits : Physics.OverlapSphere(at, radius);
        if (n >= _hits.Length) n = hits.Length;
        for (int i = 0; i < n; i++)
        {
            var hit = hits[i];
            hits[i] = null!;
            var health = hit.GetComponentInParent<HealthManager>();
            // A car in the blast is wrecked: it burns, and a car of the objectives counts.
            if (health is null) CarWrecks.Strike(hit, gameObject);
            if (health is null || !_struck.Add(health)) continue;
            health.currentHealth = 0f;
        }
        _struck.Clear();
        ShotPool.Release(gameObject);
    }

    /// <summary>The camera rig's shake runs for the blast (longer if it was already shaking).</summary>
    private void ShakeView()
    {
        if (shakeSeconds <= 0f) return;
        var shake = Find("Pivot")?.GetComponent<CameraShake>();
        if (shake is null) return;
        shake.shakeDuration = shake.enabled ? MathF.Max(shake.shakeDuration, shakeSeconds) : shakeSeconds;
        shake.enabled = true;
    }
}
