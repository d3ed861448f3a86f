using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Player;

/// <summary>
/// The clap's shockwave: a flat ring that grows from the monster's hands and knocks the fight out
/// of everyone it sweeps over (bar damage, once per person) and knocks them back, away from the
/// monster, staggering; then it goes back to its pool.
/// </summary>
public sealed class ShockwaveRing : Behaviour
{
    public float maxRadius = 9f;

    /// <summary>Scaled seconds to reach the full radius; under the clap's slow motion it rolls out slowly.</summary>
    public float growSeconds = 0.6f;

    public float damage = 50f;
    public int layerMask = ~0;

    /// <summary>How far a person the wave sweeps over is thrown back, and in how many scaled seconds.</summary>
    public float knockDistance = 2.5f;
    public float knockSeconds = 0.35f;

    private struct Knock
    {
        public Transform body;
        public Rigidbody? rb;
        public Vector3 dir;
        public float left;
    }

    private readonly List<Knock> _knocks = new(16);

    /// <summary>The faint wave filling the ring, grown with it and fading as it goes; unset, the whole object is scaled.</summary>
    public Transform? disc;
    public MeshRenderer? discLook;

    /// <summary>The bright rim: short pieces laid round the circle at the wave's edge each frame.</summary>
    public Transform?[] rim = Array.Empty<Transform?>();

    private Color _discColour;
    private bool _discColourKnown;
    private readonly HashSet<HealthManager> _struck = new();
    private readonly Collider[] _hits = new Collider[64];
    private GameObject? _owner;
    private float _age;

    public void Launch(GameObject owner)
    {
        _owner = owner;
        _age = 0f;
        _struck.Clear();
        _knocks.Clear();
        Show(0f, 0f);
    }

    // A ring put back in its pool (or left behind with the level) lets go of whoever it was throwing.
    public override void OnDisable() => _knocks.Clear();

    public override void Update()
    {
        _age += Time.deltaTime;
        float k = Math.Clamp(_age / growSeconds, 0f, 1f);
        float radius = maxRadius * k;
        Show(radius, k);
        Sweep(radius);
        KnockBack(Time.deltaTime);
        if (k >= 1f && _knocks.Count == 0) ShotPool.Release(gameObject);
    }

    /// <summary>Whoever is being thrown back moves on along the ground at the throw's pace.</summary>
    private void KnockBack(float dt)
    {
        if (dt <= 0f || knockSeconds <= 0f) return;
        for (int i = _knocks.Count - 1; i >= 0; i--)
        {
            var knock = _knocks[i];
            if (knock.body is null || knock.body.IsDestroyed || !knock.body.gameObject.activeInHierarchy || knock.left <= 0f)
            {
                _knocks.RemoveAt(i);
                continue;
            }
            float step = MathF.Min(knock.left, knockDistance / knockSeconds * dt);
            var to = knock.body.position + knock.dir * step;
            if (knock.rb is { IsDestroyed: false } rb && !rb.isKinematic) rb.position = to;
            else knock.body.position = to;
            knock.left -= step;
            _knocks[i] = knock;
        }
    }

    private void Show(float radius, float k)
    {
        var wide = new Vector3(2f * radius + 0.1f, 1f, 2f * radius + 0.1f);
        if (disc is null)
        {
            transform.localScale = wide;
            return;
        }
        disc.localScale = wide;
        if (discLook is not null)
        {
            if (!_discColourKnown)
            {
                _discColour = discLook.color;
                _discColourKnown = true;
            }
            discLook.color = _discColour.WithAlpha(_discColour.a * (1f - k));
        }
        int n = rim.Length;
        if (n == 0) return;
        float piece = MathF.Max(0.05f, MathF.Tau * radius / n * 1.08f);
        for (int i = 0; i < n; i++)
        {
            var t = rim[i];
            if (t is null) continue;
            float a = i * MathF.Tau / n;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            t.localPosition = new Vector3(c * radius, 0.15f, sn * radius);
            t.localRotation = MathUtil.LookRotation(new Vector3(-sn, 0f, c));
            t.localScale = new Vector3(1f, 1f, piece);
        }
    }

    private void Sweep(float radius)
    {
        // A ring of damage 0 is only seen: the smash's landing hurts through its own blast.
        if (radius <= 0f || damage <= 0f) return;
        int n = Physics.OverlapSphereNonAlloc(transform.position, radius, _hits, layerMask);
        for (int i = 0; i < n; i++)
        {
            var health = _hits[i].GetComponentInParent<HealthManager>();
            _hits[i] = null!;
            if (health is null || health.behaviour != HealthManager.BehaviourAction.enemy || health.playerDead) continue;
            if (_owner is not null && health.gameObject == _owner) continue;
            if (!_struck.Add(health)) continue;
            health.ApplyDamage1(damage, "webShot");
            Throw(health);
        }
    }

    /// <summary>Starts throwing <paramref name="health"/>'s body back, away from the ring's middle, with a stagger.</summary>
    private void Throw(HealthManager health)
    {
        if (knockDistance <= 0f) return;
        var body = health.transform;
        var away = (body.position - transform.position) with { Y = 0f };
        if (away.LengthSquared() < 1e-6f)
            away = _owner is not null && !_owner.IsDestroyed ? _owner.transform.forward with { Y = 0f } : Vector3.UnitZ;
        if (away.LengthSquared() < 1e-6f) return;
        if (health.GetComponent<Cellbreaker.Engine.Animation.Animator>() is { IsDestroyed: false } a && !health.playerDead)
        {
            a.SetTrigger(AnimParams.HitReactTrig);
            a.SetInteger(AnimParams.HitReaction, 2);
        }
        _knocks.Add(new Knock { body = body, rb = health.GetComponent<Rigidbody>(), dir = Vector3.Normalize(away), left = knockDistance });
    }
}
