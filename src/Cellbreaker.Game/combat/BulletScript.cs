using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Combat;

/// <summary>
/// An enemy's bullet: each physics step it looks a ray's length ahead and strikes the first solid
/// thing there (the player, soldiers, civilians, cars), or whatever it collides with first.
/// </summary>
public sealed class BulletScript : Behaviour
{
    public float palyerDamage = 5f;
    public float enemyDamage = 10f;
    public float rayLength = 25f;
    public Template? hitParticles;
    public bool fireHit;

    /// <summary>The enemy that fired it.</summary>
    public GameObject? fireSource;

    internal const float ParticleLife = 3f;

    // After the shot's first look down the line, a bullet that found nothing only strikes what it
    // drifts into: otherwise its line would stay a tripwire for its whole life, hitting a player
    // who crosses it seconds after the shot went wide.
    private bool _looked;

    /// <summary>How far ahead a bullet that has already looked once still checks, each step.</summary>
    internal const float DriftReach = 0.3f;

    /// <summary>A bullet sent out again from the pool starts a fresh flight.</summary>
    public override void OnEnable()
    {
        fireHit = false;
        _looked = false;
    }

    public override void Start()
    {
        if (LevelDamage(MenuState.Of(Host).LevelSelect) is float damage) palyerDamage = damage;
    }

    /// <summary>Bullet damage to the player on a city level; level 6 and unknown levels keep the bullet's own.</summary>
    internal static float? LevelDamage(int level) => level switch
    {
        >= 1 and <= 5 or 7 or 8 => 5f,
        9 => 7f,
        10 => 8f,
        _ => null,
    };

    public override void FixedUpdate()
    {
        if (fireHit) return;
        // Zones and limb volumes are not things a bullet stops at.
        float reach = _looked ? MathF.Min(DriftReach, rayLength) : rayLength;
        _looked = true;
        if (!Physics.Raycast(transform.position, transform.forward, out RaycastHit hit, reach, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return;
        var c = hit.collider;
        if (c is null) return;
        fireHit = true;
        var other = c.gameObject;
        Debug.LogDebug(other.tag);
        if (other.CompareTag(Tags.Army) || other.CompareTag(Tags.Civilian) || other.CompareTag(Tags.Guards))
        {
            if (other.GetComponent<DeathEvent>() is { } death)
            {
                death.Dead(110);
                Debug.LogDebug("Health Is Down ");
            }
        }
        else if (other.tag.Contains("car", StringComparison.Ordinal) || other.tag.Contains("Car", StringComparison.Ordinal))
        {
            if (Damage.To(other, 100f, "webShot")) Debug.LogDebug("Health Is Down ");
        }
        if (other.CompareTag(Tags.Player))
        {
            HealthOf(c)?.TakeDamage(palyerDamage, "webShot");
            FightCues.HitFrom(other, ShotFrom());
            if (Debug.DebugEnabled) Debug.LogDebug("bULLET GOT HIT with " + other.name);
            HitPlayer(other, hit.point);
            Debug.LogDebug("Awesomee");
        }
        ShotPool.Release(gameObject);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (fireHit) return;
        fireHit = true;
        var other = collision.gameObject;
        if (other.CompareTag(Tags.Player))
        {
            if (Debug.DebugEnabled) Debug.LogDebug("bULLET GOT collided with " + other.name);
            var at = collision.contactCount > 0 ? collision.GetContact(0).point : transform.position;
            HitPlayer(other, at);
            HealthOf(collision.collider)?.TakeDamage(palyerDamage, "webShot");
            FightCues.HitFrom(other, ShotFrom());
        }
        else if (other.CompareTag(Tags.Enemy))
        {
            HealthOf(collision.collider)?.TakeDamage(enemyDamage, "webShot");
        }
        ShotPool.Release(gameObject);
    }

    private void HitPlayer(GameObject player, Vector3 at)
    {
        var a = player.GetComponent<Animator>();
        if (a is not null)
        {
            a.SetTrigger(AnimParams.HitReactTrig);
            a.SetInteger(AnimParams.HitReaction, 2);
        }
        if (hitParticles is not null) ShotPool.Spawn(Host, hitParticles, at, Quaternion.Identity);
    }

    /// <summary>Where the shot came from: its shooter, or back along its flight when he is gone.</summary>
    private Vector3 ShotFrom()
        => fireSource is { IsDestroyed: false } s ? s.transform.position : transform.position - transform.forward * rayLength;

    private static HealthManager? HealthOf(Collider c)
        => c.GetComponent<HealthManager>() ?? c.attachedRigidbody?.GetComponent<HealthManager>();
}
