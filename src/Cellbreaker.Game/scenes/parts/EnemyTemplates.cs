using System.Collections.Immutable;
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// Builds the people the player fights: policemen, guards, soldiers and civilians, each a walking
/// character in its own uniform, with health, striking limbs, a trigger volume that notices a
/// touch, a walkable-mesh agent and one of the enemy brains.
/// </summary>
internal static class EnemyTemplates
{
    public enum Kind { Police, Guard, Soldier, Civilian }

    public enum Brain
    {
        /// <summary>An idle wanderer over the way points, hostile once touched.</summary>
        Wanderer,

        /// <summary>A posted melee fighter, hostile from the start.</summary>
        Posted,

        /// <summary>A posted gunman.</summary>
        Gunman,

        /// <summary>A dormant walker on a path until touched, then a wanderer.</summary>
        Walker,

        /// <summary>A passer-by who strolls the sidewalk and runs from the player and from fights.</summary>
        Pedestrian,
    }

    /// <summary>Limbs strike through queries, not contacts: they sit where rays and the city do not see them.</summary>
    public const int LimbLayer = 2;

    public const int EnemyLayer = 9;

    /// <summary>The player's bodies: apart from the city's layer, so what pairs only with the player can say so.</summary>
    public const int PlayerLayer = 8;

    /// <summary>
    /// Contact layer of the enemies' touch volumes: they notice the player's bodies, limbs and
    /// projectiles, never the city or each other, so a crowd adds no pairs among itself.
    /// </summary>
    public const int TouchLayer = 12;

    /// <summary>
    /// Contact layer of the enemies' limbs: they strike through queries, and as contacts they only
    /// tell their body that it touched the player or was shot.
    /// </summary>
    public const int EnemyLimbLayer = 14;

    /// <summary>What the fight shoots (bullets, tagged shots): meets everything, the touch volumes included.</summary>
    public const int ProjectileLayer = 15;

    /// <summary>
    /// Where a fighter stops to trade blows: inside a straight punch's reach (fist about 0.8 m out,
    /// plus its sphere and the other's capsule), so blows land both ways instead of falling short.
    /// </summary>
    public const float MeleeRange = 1.0f;

    public const float TouchRadius = 0.55f;
    public const float LimbRadius = 0.12f;

    private static readonly ImmutableArray<HumanBone> s_limbs = [HumanBone.HandL, HumanBone.HandR, HumanBone.FootL, HumanBone.FootR];

    private static readonly ImmutableArray<Color> s_skins =
    [
        new(0.87f, 0.68f, 0.53f, 1f), new(0.72f, 0.52f, 0.38f, 1f), new(0.55f, 0.38f, 0.26f, 1f), new(0.36f, 0.24f, 0.16f, 1f),
    ];

    private static readonly ImmutableArray<Color> s_shirts =
    [
        new(0.8f, 0.2f, 0.25f, 1f), new(0.95f, 0.85f, 0.3f, 1f), new(0.3f, 0.65f, 0.85f, 1f), new(0.55f, 0.3f, 0.7f, 1f),
        new(0.95f, 0.95f, 0.92f, 1f), new(0.25f, 0.6f, 0.35f, 1f), new(0.95f, 0.55f, 0.7f, 1f),
    ];

    private static readonly ImmutableArray<Color> s_trousers =
    [
        new(0.18f, 0.26f, 0.48f, 1f), new(0.55f, 0.48f, 0.33f, 1f), new(0.15f, 0.15f, 0.17f, 1f), new(0.35f, 0.35f, 0.38f, 1f),
    ];

    private static readonly Color s_hair = new(0.16f, 0.1f, 0.06f, 1f);
    private static readonly Color s_gold = new(0.95f, 0.78f, 0.2f, 1f);
    private static readonly Color s_gunMetal = new(0.1f, 0.1f, 0.11f, 1f);
    private static readonly Color s_enemyMarker = new(0.95f, 0.2f, 0.2f, 1f);
    private static readonly Color s_alert = new(1f, 0.25f, 0.1f, 1f);

    public static string TagOf(Kind kind) => kind switch
    {
        Kind.Police => Tags.Enemy,
        Kind.Guard => Tags.Guards,
        Kind.Soldier => Tags.Army,
        _ => Tags.Civilian,
    };

    /// <summary>
    /// One enemy standing at <paramref name="localPosition"/> under <paramref name="parent"/>, facing
    /// <paramref name="yaw"/>. A walker needs its <paramref name="path"/>; a wanderer may get a
    /// <paramref name="patrol"/> loop. <paramref name="variety"/> picks skin and clothes.
    /// </summary>
    public static GameObject Build(Host host, Transform? parent, Kind kind, Brain brain, Vector3 localPosition, float yaw,
        FightKit kit, int variety, SplinePath? path = null, Transform? patrol = null)
    {
        var root = new GameObject(host, kind + (brain == Brain.Gunman ? "Gunman" : "")) { tag = TagOf(kind), layer = EnemyLayer };
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.localPosition = localPosition;
        root.transform.localEulerAngles = new Vector3(0f, yaw, 0f);

        var style = StyleOf(kind, variety);
        CharacterRigs.Walker(root, style, CharacterControllers.Npc, CharacterBehaviour.Enemy, 75f);
        var t = root.transform;
        Gear(host, t, kind, style, variety);

        // A passer-by needs no touch to wake it, and every collider leaving a person's trigger resets
        // the game's time scale: one strolling past would cut a slow-motion moment short.
        if (brain != Brain.Pedestrian)
        {
            var touch = root.AddComponent<SphereCollider>();
            touch.isTrigger = true;
            touch.center = new Vector3(0f, 1f, 0f);
            touch.radius = TouchRadius;
            touch.contactLayer = TouchLayer;
        }

        var audio = root.AddComponent<AudioSource>();
        var health = root.AddComponent<HealthManager>();
        health.behaviour = HealthManager.BehaviourAction.enemy;
        health.Slide = kit.healthBar;
        health.CanvasYOffset = style.height + 0.3f;
        health.deathSound = host.Resources.Load<AudioClip>(FightSounds.DeathGroan);
        health.audioSource = audio;
        root.AddComponent<AnimationEvents>();

        var agent = root.AddComponent<NavMeshAgent>();
        agent.updateRotation = false;
        agent.updatePosition = false;
        agent.speed = EnemyMoves.AgentSpeed;
        agent.stoppingDistance = 0.8f;
        agent.radius = 0.35f;
        agent.separationRadius = EnemyMoves.PersonalSpace;

        foreach (var bone in s_limbs) Limb(t.FindDeep(HumanBones.NameOf(bone))!, kit);

        var mesh = t.FindDeep(HumanBones.NameOf(HumanBone.Spine) + ".Mesh")?.GetComponent<MeshRenderer>();
        var shot = host.Resources.Load<AudioClip>(FightSounds.GunShot);
        switch (brain)
        {
            case Brain.Wanderer:
            case Brain.Walker:
            {
                var ai = root.AddComponent<EnemyAI>();
                ai.enemyMesh = mesh;
                ai.attackRange = MeleeRange;
                ai.shootSound = shot;
                if (patrol is not null)
                {
                    var mover = root.AddComponent<NavMeshMovement>();
                    mover.MovingPoints_ = patrol;
                }
                if (brain == Brain.Walker) Dormant(host, root, style, path);
                break;
            }
            case Brain.Pedestrian:
            {
                root.AddComponent<CivillianAI>().enabled = false;
                root.AddComponent<Pedestrian>().bodyMesh = mesh;
                break;
            }
            default:
            {
                var gun = Gun(host, t, kind == Kind.Soldier);
                var ai2 = root.AddComponent<EnemyAI2>();
                ai2.enemyMesh = mesh;
                ai2.shootGun = gun;
                ai2.enemyBehaviour = brain == Brain.Gunman ? EnemyAI2.EnemyBehaviour.Shooting : EnemyAI2.EnemyBehaviour.Fighting;
                ai2.fightingRange = MeleeRange;
                ai2.bulletPrefab = kit.bullet;
                ai2.ShootParticle = kit.muzzleFlash;
                ai2.shootSound = shot;
                var ik = root.AddComponent<IKSystem>();
                ik.targetObject = gun.transform.Find("LeftGrip");
                break;
            }
        }

        var marker = root.AddComponent<MiniMapMarker>();
        marker.color = s_enemyMarker;
        // Passers-by are told from those who fight back by their shape, not only by colour.
        if (kind == Kind.Civilian) marker.shape = MarkerShape.Triangle;
        marker.size = 6f;
        return root;
    }

    private static void Limb(Transform bone, FightKit kit)
    {
        var go = bone.gameObject;
        go.layer = LimbLayer;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = LimbRadius;
        sphere.contactLayer = EnemyLimbLayer;
        var hit = go.AddComponent<HitDamage>();
        hit.bloodParticle = kit.blood;
    }

    /// <summary>A pedestrian until touched: the path follower walks it, and its alarm shows when it wakes.</summary>
    private static void Dormant(Host host, GameObject root, RigStyle style, SplinePath? path)
    {
        var follower = root.AddComponent<SplineFollower>();
        follower.path = path;
        follower.speed = 1.1f;
        follower.lookAhead = 1f;
        var alarm = SceneParts.Shape(host, root.transform, "Alarm", MeshShape.Cone, new Vector3(0f, style.height + 0.25f, 0f), new Vector3(0.16f, 0.22f, 0.16f), s_alert).gameObject;
        alarm.transform.localEulerAngles = new Vector3(180f, 0f, 0f);
        var wake = root.AddComponent<WayPoint>();
        wake.civilianMove = follower;
        wake.HittingObject = alarm;
    }

    /// <summary>A rifle or pistol held at the chest, with its muzzle and the grip the left hand takes.</summary>
    private static GameObject Gun(Host host, Transform root, bool rifle)
    {
        var gun = SceneParts.Group(host, root, rifle ? "Rifle" : "Pistol", rifle ? new Vector3(0.12f, 1.22f, 0.26f) : new Vector3(0.08f, 1.28f, 0.4f));
        var look = gun.AddComponent<MeshRenderer>();
        look.shape = MeshShape.Box;
        look.meshSize = rifle ? new Vector3(0.06f, 0.1f, 0.82f) : new Vector3(0.05f, 0.11f, 0.24f);
        look.meshCenter = rifle ? new Vector3(0f, 0f, 0.2f) : Vector3.Zero;
        look.color = s_gunMetal;
        SceneParts.Group(host, gun.transform, "bulletSpawn", rifle ? new Vector3(0f, 0f, 0.66f) : new Vector3(0f, 0.02f, 0.16f));
        SceneParts.Group(host, gun.transform, "LeftGrip", rifle ? new Vector3(-0.04f, -0.04f, 0.38f) : new Vector3(-0.05f, -0.04f, 0f));
        return gun;
    }

    internal static RigStyle StyleOf(Kind kind, int variety)
    {
        var skin = s_skins[(int)(SceneParts.Hash(variety, 1) % (uint)s_skins.Length)];
        return kind switch
        {
            Kind.Police => new RigStyle
            {
                name = "Police",
                skinColor = skin,
                topColor = new Color(0.12f, 0.19f, 0.42f, 1f),
                bottomColor = new Color(0.07f, 0.09f, 0.2f, 1f),
                shoeColor = new Color(0.04f, 0.04f, 0.05f, 1f),
            },
            Kind.Guard => new RigStyle
            {
                name = "Guard",
                skinColor = skin,
                topColor = new Color(0.42f, 0.44f, 0.47f, 1f),
                bottomColor = new Color(0.15f, 0.15f, 0.17f, 1f),
                shoeColor = new Color(0.04f, 0.04f, 0.05f, 1f),
            },
            Kind.Soldier => new RigStyle
            {
                name = "Soldier",
                skinColor = skin,
                topColor = new Color(0.32f, 0.38f, 0.19f, 1f),
                bottomColor = new Color(0.26f, 0.3f, 0.16f, 1f),
                shoeColor = new Color(0.2f, 0.14f, 0.08f, 1f),
                shoulderHalfWidth = 0.22f,
                torsoWidth = 0.4f,
                torsoDepth = 0.24f,
            },
            _ => new RigStyle
            {
                name = "Civilian",
                skinColor = skin,
                topColor = s_shirts[(int)(SceneParts.Hash(variety, 2) % (uint)s_shirts.Length)],
                bottomColor = s_trousers[(int)(SceneParts.Hash(variety, 3) % (uint)s_trousers.Length)],
                shoeColor = new Color(0.3f, 0.22f, 0.15f, 1f),
                sleeves = SceneParts.Hash(variety, 4) % 2 == 0,
            },
        };
    }

    /// <summary>Caps, helmets and badges: a policeman reads as one from across the street.</summary>
    private static void Gear(Host host, Transform root, Kind kind, RigStyle style, int variety)
    {
        var head = root.FindDeep(HumanBones.NameOf(HumanBone.Head))!;
        var spine = root.FindDeep(HumanBones.NameOf(HumanBone.Spine))!;
        float top = 0.02f + style.headSize * 1.15f;
        float hw = style.headSize;
        switch (kind)
        {
            case Kind.Police:
                SceneParts.Shape(host, head, "Cap", MeshShape.Box, new Vector3(0f, top + 0.02f, 0f), new Vector3(hw * 1.12f, 0.08f, hw * 1.2f), style.topColor);
                SceneParts.Shape(host, head, "CapBand", MeshShape.Box, new Vector3(0f, top - 0.01f, 0f), new Vector3(hw * 1.14f, 0.025f, hw * 1.22f), new Color(0.05f, 0.05f, 0.06f, 1f));
                SceneParts.Shape(host, head, "Brim", MeshShape.Box, new Vector3(0f, top - 0.015f, hw * 0.72f), new Vector3(hw * 1.05f, 0.018f, 0.11f), new Color(0.03f, 0.03f, 0.04f, 1f));
                SceneParts.Shape(host, head, "CapBadge", MeshShape.Box, new Vector3(0f, top + 0.025f, hw * 0.61f), new Vector3(0.05f, 0.045f, 0.012f), s_gold);
                SceneParts.Shape(host, spine, "Badge", MeshShape.Box, new Vector3(-0.09f, style.shoulderHeight * 0.8f, style.torsoDepth * 0.5f + 0.01f), new Vector3(0.055f, 0.065f, 0.015f), s_gold);
                SceneParts.Shape(host, spine, "Belt", MeshShape.Box, new Vector3(0f, 0.03f, 0f), new Vector3(style.torsoWidth + 0.02f, 0.05f, style.torsoDepth + 0.02f), new Color(0.05f, 0.05f, 0.05f, 1f));
                break;
            case Kind.Guard:
                SceneParts.Shape(host, head, "Cap", MeshShape.Box, new Vector3(0f, top + 0.02f, 0f), new Vector3(hw * 1.1f, 0.07f, hw * 1.18f), new Color(0.08f, 0.08f, 0.09f, 1f));
                SceneParts.Shape(host, head, "Brim", MeshShape.Box, new Vector3(0f, top - 0.01f, hw * 0.7f), new Vector3(hw * 1.0f, 0.018f, 0.1f), new Color(0.08f, 0.08f, 0.09f, 1f));
                SceneParts.Shape(host, spine, "Patch", MeshShape.Box, new Vector3(-0.1f, style.shoulderHeight * 0.78f, style.torsoDepth * 0.5f + 0.01f), new Vector3(0.08f, 0.04f, 0.012f), new Color(0.9f, 0.9f, 0.9f, 1f));
                break;
            case Kind.Soldier:
                var helmet = new Color(0.24f, 0.29f, 0.14f, 1f);
                SceneParts.Shape(host, head, "Helmet", MeshShape.Sphere, new Vector3(0f, top - 0.02f, 0f), new Vector3(hw * 1.35f, 0.2f, hw * 1.42f), helmet);
                SceneParts.Shape(host, head, "HelmetRim", MeshShape.Box, new Vector3(0f, top - 0.07f, 0f), new Vector3(hw * 1.38f, 0.02f, hw * 1.45f), helmet);
                SceneParts.Shape(host, spine, "Vest", MeshShape.Box, new Vector3(0f, style.shoulderHeight * 0.55f, 0f), new Vector3(style.torsoWidth + 0.04f, style.shoulderHeight * 0.75f, style.torsoDepth + 0.05f), new Color(0.22f, 0.26f, 0.13f, 1f));
                break;
            default:
                if (SceneParts.Hash(variety, 5) % 3 != 0)
                    SceneParts.Shape(host, head, "Hair", MeshShape.Box, new Vector3(0f, top - 0.01f, -0.01f), new Vector3(hw * 1.06f, 0.06f, hw * 1.1f), s_hair);
                break;
        }
    }
}
