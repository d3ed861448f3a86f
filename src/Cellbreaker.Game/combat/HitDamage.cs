using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Combat;

/// <summary>
/// Sits on a hand or foot and deals the blow of the strike under way to whatever the limb
/// touches: the player's limbs hurt enemies, props and cars; an enemy's limbs hurt the player.
/// </summary>
public sealed class HitDamage : Behaviour
{
    private FightState? _fightState;
    private FightState FightState => _fightState ??= FightState.Of(Host);
    private MenuState? _menuState;
    private MenuState MenuState => _menuState ??= MenuState.Of(Host);
    private PlayerState? _playerState;
    private PlayerState PlayerState => _playerState ??= PlayerState.Of(Host);

    public float playerHandDamage = 2f;
    public float playerFootDamage = 3f;
    public float enemyHandDamage = 2f;
    public float enemyFootDamage = 10f;
    public float sphereRadius = 0.14f;
    public AudioSource? audioSource;
    public AudioClip? hitSound;
    public Template? bloodParticle;
    public bool once_initialized;
    public bool onceSound;

    private const int MaxContacts = 16;
    private readonly Collider[] _contacts = new Collider[MaxContacts];

    private GameObject? _root;
    private AnimationEvents? _rootEvents;
    private EnemyAI? _rootAI;
    private EnemyAI2? _rootAI2;
    private bool _hand;
    private bool _foot;
    private bool _formSeen;

    public override void Start()
    {
        UpdateDamageImpact();
        _root = transform.root.gameObject;
        audioSource = _root.GetComponent<AudioSource>();
        hitSound = Host.Resources.Load<AudioClip>(SoundBank.HitSound);
        once_initialized = true;
        _rootEvents = _root.GetComponent<AnimationEvents>();
        _rootAI = _root.GetComponent<EnemyAI>();
        _rootAI2 = _root.GetComponent<EnemyAI2>();
        // The rig tags the right hand and foot "handr" and "footr"; they strike as hand and foot.
        _hand = CompareTag(Tags.Hand) || CompareTag(Tags.HandR);
        _foot = CompareTag(Tags.Foot) || CompareTag(Tags.FootR);
    }

    /// <summary>The player's blows follow the body (monster or prisoner); enemy blows follow the level.</summary>
    public void UpdateDamageImpact()
    {
        _formSeen = PlayerState.isTransformed;
        float player = _formSeen ? 50f : 30f;
        playerHandDamage = player;
        playerFootDamage = player;
        int level = MenuState.LevelSelect;
        if (level >= 0 && level <= 20)
        {
            enemyHandDamage = 10f;
            enemyFootDamage = 10f;
        }
    }

    public override void Update()
    {
        // A level that opens in the monster form sets the flag in the same start-up as the limbs,
        // maybe after them: the blow follows the form it was last worked out for, not the order.
        if (PlayerState.isTransforming || _formSeen != PlayerState.isTransformed) UpdateDamageImpact();
        var root = _root;
        if (root is null || root.IsDestroyed) return;

        bool playerLimb = root.CompareTag(Tags.Player);
        bool enemyLimb = !playerLimb && IsEnemyTag(root);
        if (!playerLimb && !enemyLimb) return;
        if (!StrikeCanLand(playerLimb)) return;

        int n = Physics.OverlapSphereNonAlloc(transform.position, sphereRadius, _contacts);
        for (int i = 0; i < n; i++)
        {
            var c = _contacts[i];
            _contacts[i] = null!;
            if (c is null || c.IsDestroyed) continue;
            if (playerLimb) PlayerLimb(c);
            else if (c.CompareTag(Tags.Player)) EnemyLimb(c);
            if (root.IsDestroyed || IsDestroyed) break;
        }
        for (int i = 0; i < n; i++) _contacts[i] = null!;
    }

    /// <summary>
    /// A limb only looks for what it touches while its blow is open: most frames of a crowd are
    /// walking and guarding, and the sphere query of every limb was a large share of the step.
    /// </summary>
    private bool StrikeCanLand(bool playerLimb)
    {
        if (playerLimb)
        {
            if (FightState.punch) return true;
            onceSound = false;
            return _rootEvents is { IsDestroyed: false, canSendDamage: true };
        }
        return _rootAI is { IsDestroyed: false, canSendDamage: true } || _rootAI2 is { IsDestroyed: false, canSendDamage: true };
    }

    private static bool IsEnemyTag(GameObject go)
        => go.CompareTag(Tags.Enemy) || go.CompareTag(Tags.Guards) || go.CompareTag(Tags.Army) || go.CompareTag(Tags.Civilian) || go.CompareTag(Tags.Police);

    private void PlayerLimb(Collider c)
    {
        var other = c.gameObject;

        // The strike window for cars, benches and water hoses: one window, taken by the first of them.
        if (FightState.punch)
        {
            if (!onceSound)
            {
                PlayHit();
                onceSound = true;
            }
            if (other.CompareTag(Tags.TrafficCar) || other.CompareTag(Tags.MafiaCar) || other.CompareTag(Tags.PoliceCar))
            {
                if (Damage.To(other, 50f, "hand")) FightState.punch = false;
            }
            // Trash bins break like benches: without this no blow reaches them and a bin objective can never be met.
            else if (other.CompareTag(Tags.Bench) || other.CompareTag(Tags.Bin))
            {
                if (Damage.To(other, MathF.Floor(playerHandDamage), "hand")) FightState.punch = false;
            }
            else if (other.CompareTag(Tags.WaterHose))
            {
                if (Damage.To(other, MathF.Floor(playerHandDamage), "hand")) FightState.punch = false;
            }
        }
        else onceSound = false;

        var events = _rootEvents;
        bool target = other.CompareTag(Tags.Enemy) || other.CompareTag(Tags.Guards) || other.CompareTag(Tags.Army) || other.CompareTag(Tags.Civilian)
            || (other.CompareTag(Tags.Police) && FightState.nearestEnemy == other);
        if (target)
        {
            if (events is null || events.IsDestroyed || !events.canSendDamage) return;
            var ai2 = other.GetComponent<EnemyAI2>();
            var ai = ai2 is null ? other.GetComponent<EnemyAI>() : null;
            var health = other.GetComponent<HealthManager>();
            // A foot on a posted enemy uses up the blow but hurts nothing.
            PlayHit();
            events.canSendDamage = false;
            if (ai2 is not null)
            {
                if (!_hand) return;
                health?.TakeDamage(playerHandDamage, "hand");
                var react = (int)ai2.enemyBehaviour == 0 ? "punching the enemy2"
                    : (int)ai2.enemyBehaviour == 1 && !ai2.isHitting && ai2.isFightIdle ? "punching the enemy" : null;
                if (react is not null) Reaction(c, 1, react);
            }
            else if (ai is not null)
            {
                bool open = ai.enemyBehaviour == EnemyAI.EnemyBehaviour.Shooting;
                bool guarded = ai.enemyBehaviour == EnemyAI.EnemyBehaviour.Fighting && !ai.isHitting && ai.isFightIdle;
                if (_hand)
                {
                    health?.TakeDamage(playerHandDamage, "hand");
                    if (open) Reaction(c, 1, "punching the enemy2");
                    else if (guarded) Reaction(c, 1, "punching the enemy");
                }
                else if (_foot)
                {
                    health?.TakeDamage(playerFootDamage, "foot");
                    if (open) Reaction(c, 2, "kicking the enemy2");
                    else if (guarded) Reaction(c, 2, "kicking the enemy");
                }
            }
            // One who does not fight back (a passer-by) has no guard to answer with: the blow just lands.
            else if (_hand) health?.TakeDamage(playerHandDamage, "hand");
            else if (_foot) health?.TakeDamage(playerFootDamage, "foot");
            return;
        }

        if (other.CompareTag(Tags.Obstacles) && events is not null && !events.IsDestroyed && events.canSendDamage)
        {
            PlayHit();
            events.canSendDamage = false;
            if (_hand || _foot) Damage.To(other, MathF.Floor(playerHandDamage), _hand ? "hand" : "foot");
        }
    }

    private void EnemyLimb(Collider c)
    {
        // A blow already swinging when the player fell does not land on the body.
        var victim = c.transform.root.GetComponent<HealthManager>();
        if (victim is not null && !victim.IsDestroyed && victim.playerDead) return;
        var ai = _rootAI;
        if (ai is not null && !ai.IsDestroyed && ai.canSendDamage)
        {
            ai.BlowLanded();
            BlowToPlayer(c);
        }
        var ai2 = _rootAI2;
        if (ai2 is not null && !ai2.IsDestroyed && ai2.canSendDamage)
        {
            ai2.BlowLanded();
            BlowToPlayer(c);
        }
    }

    private void BlowToPlayer(Collider c)
    {
        PlayHit();
        if (!_hand && !_foot) return;
        if (!FightState.isHitting)
        {
            var a = c.GetComponent<Animator>();
            if (a is not null)
            {
                a.SetTrigger(AnimParams.HitReactTrig);
                a.SetInteger(AnimParams.HitReaction, 1);
            }
        }
        var health = c.transform.root.GetComponent<HealthManager>();
        if (health is not null) FightCues.HitFrom(health.gameObject, transform.root.position);
        if (_hand) health?.TakeDamage(enemyHandDamage, "hand");
        else health?.TakeDamage(enemyFootDamage, "foot");
    }

    private void Reaction(Collider c, int reaction, string text)
    {
        var a = c.GetComponent<Animator>();
        if (a is not null)
        {
            a.SetTrigger(AnimParams.HitReactTrig);
            a.SetInteger(AnimParams.HitReaction, reaction);
        }
        Debug.LogDebug(text);
        if (once_initialized && bloodParticle is not null)
        {
            ShotPool.Spawn(Host, bloodParticle, c.transform.position, c.transform.rotation);
            once_initialized = false;
        }
        Invoke(nameof(RearmBlood), 0.1f);
    }

    /// <summary>A blood effect may be spawned again.</summary>
    public void RearmBlood() => once_initialized = true;

    private void PlayHit()
    {
        if (audioSource is not null && hitSound is not null) audioSource.PlayOneShot(hitSound);
    }
}
