using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// Puts out each level's street life from its <see cref="CityLifePlan"/>: spawners that drop
/// policemen down side streets while the fight thins out, followers on the player's heels,
/// walkers with a goal on the sidewalks, and the small props (turning signs, cameras that watch
/// the player). Everything goes under the layout's "CityLife" group.
/// </summary>
internal sealed class CityLifeKit
{
    public const string LifeName = "CityLife";

    /// <summary>No drop comes down nearer the player than this.</summary>
    public const float KeepAway = 15f;

    /// <summary>
    /// A follower stops this far short of the player: a tail keeps his distance, out behind the
    /// camera, where he neither stands in the view nor draws the player's blows until he turns on him.
    /// </summary>
    public const float FollowGap = 12f;

    /// <summary>The puff of a landing is gone after this.</summary>
    public const float DustLife = 1.5f;

    public const float SignHeight = 3.2f;
    public const float CameraHeight = 4.2f;

    private static readonly Color PoleGrey = new(0.32f, 0.33f, 0.35f, 1f);
    private static readonly Color SignFace = new(0.95f, 0.78f, 0.15f, 1f);
    private static readonly Color SignBack = new(0.12f, 0.35f, 0.75f, 1f);
    private static readonly Color CameraBody = new(0.85f, 0.86f, 0.84f, 1f);
    private static readonly Color Lens = new(0.05f, 0.05f, 0.07f, 1f);
    private static readonly Color Led = new(1f, 0.1f, 0.08f, 1f);
    private static readonly Color Dust = new(0.62f, 0.6f, 0.55f, 1f);
    private static readonly Color Rubble = new(0.25f, 0.26f, 0.28f, 1f);
    private static readonly Color SpawnerMark = new(0.9f, 0.3f, 0.9f, 1f);

    private readonly FightKit _kit;
    private readonly Transform _prison;
    private readonly Transform _hulk;
    private readonly Template _drop;
    private readonly Template _dust;
    private int _dropped;

    private CityLifeKit(FightKit kit, Transform prison, Transform hulk)
    {
        _kit = kit;
        _prison = prison;
        _hulk = hulk;
        _dust = new Template("LandingDust", LandingDust);
        _drop = new Template("PoliceDrop", Drop);
    }

    /// <summary>The street life of every level, each under its own layout.</summary>
    public static void Build(Host host, GameObject?[] levels, FightKit kit, Transform? start, Transform prison, Transform hulk)
    {
        var life = new CityLifeKit(kit, prison, hulk);
        for (int level = 1; level <= levels.Length && level <= CityLife.Count; level++)
        {
            var layout = levels[level - 1];
            if (layout is null) continue;
            life.Populate(host, layout.transform, level, CityLife.ForLevel(level), start);
        }
    }

    public void Populate(Host host, Transform layout, int level, CityLifePlan plan, Transform? start)
    {
        var group = SceneParts.Group(host, layout, LifeName).transform;
        int variety = level * 100 + 80;

        for (int i = 0; i < plan.Spawners.Length; i++) Spawner(host, group, "Spawner" + (i + 1), plan.Spawners[i]);

        if (start is not null)
        {
            for (int i = 0; i < plan.Followers.Length; i++)
            {
                var o = plan.Followers[i];
                var at = start.position + new Vector3(o.X, 0f, o.Y) - layout.position;
                Follower(host, group, "Tail" + (i + 1), at, start.eulerAngles.Y, variety++);
            }
        }

        for (int i = 0; i < plan.Walkers.Length; i++) Walker(host, group, "Walker" + (i + 1), plan.Walkers[i], variety++);

        for (int i = 0; i < plan.Props.Length; i++)
        {
            var p = plan.Props[i];
            var at = new Vector3(p.At.X, CityStreets.CurbHeight, p.At.Y);
            if (p.Kind == LifeProp.TurningSign) TurningSign(host, group, "TurningSign" + (i + 1), at, p.Yaw);
            else WatchingCamera(host, group, "WatchingCamera" + (i + 1), at, p.Yaw);
        }

        // Walkers and the tail fall to a bullet like every other person of their kind.
        LevelProps.ArmForGunfire(group);
    }

    /// <summary>An invisible marker on the street that drops a policeman while too few stand.</summary>
    private void Spawner(Host host, Transform group, string name, SpawnSpot spot)
    {
        var marker = SceneParts.Shape(host, group, name, MeshShape.Cone, new Vector3(spot.At.X, 0f, spot.At.Y), new Vector3(0.5f, 0.8f, 0.5f), SpawnerMark).gameObject;
        var spawner = marker.AddComponent<Spawner>();
        spawner.ObjectSpawn = _drop;
        spawner.ObjectCount = spot.Count;
        spawner.Radiun = spot.Scatter;
        spawner.TimeSpawn = spot.Every;
        spawner.keepAway = KeepAway;
        spawner.unseen = true;
    }

    /// <summary>
    /// The spawners' drop: a holder with a policeman asleep in it, sized so that the spawner's draw
    /// of the holder's scale makes him a man of normal height. He wanders to the crossing as the
    /// level's own policemen do, and is counted like them when he falls.
    /// </summary>
    private GameObject Drop(Host host)
    {
        var holder = new GameObject(host, "PoliceDrop");
        var person = EnemyTemplates.Build(host, holder.transform, EnemyTemplates.Kind.Police, EnemyTemplates.Brain.Wanderer, Vector3.Zero, 0f, _kit, 9000 + _dropped++);
        person.name = "Police";
        person.SetActive(false);
        var drop = holder.AddComponent<SpawnDrop>();
        drop.body = person;
        drop.landing = _dust;
        return holder;
    }

    /// <summary>A puff of dust and a few chips of asphalt where a drop lands; it clears itself.</summary>
    private static GameObject LandingDust(Host host)
    {
        var go = new GameObject(host, "LandingDust");
        var p = go.AddComponent<ParticleSystem>();
        p.loop = false;
        p.duration = 0.9f;
        p.startLifetime = 0.9f;
        p.startSpeed = 2.2f;
        p.startSize = 0.35f;
        p.startColor = Dust;
        p.colorOverLifetime = true;
        p.endColor = Dust.WithAlpha(0f);
        p.gravityModifier = 0.15f;
        p.rateOverTime = 0f;
        p.shape = ParticleSystemShapeType.Sphere;
        p.shapeRadius = 0.4f;
        p.simulationSpace = ParticleSystemSimulationSpace.World;
        p.AddBurst(0f, 24);
        for (int i = 0; i < 5; i++)
        {
            float angle = i * MathF.Tau / 5f + 0.4f;
            var chip = SceneParts.Shape(host, go.transform, "Chip" + (i + 1), MeshShape.Box,
                new Vector3(MathF.Sin(angle) * 0.7f, 0.04f, MathF.Cos(angle) * 0.7f), new Vector3(0.22f, 0.06f, 0.16f), Rubble);
            chip.transform.localEulerAngles = new Vector3(0f, angle * 57.3f, 0f);
            chip.castShadows = false;
        }
        go.AddComponent<SelfDestroy>().m_time = DustLife;
        return go;
    }

    /// <summary>A policeman who keeps a few steps behind the player while he is within reach of him.</summary>
    private void Follower(Host host, Transform group, string name, Vector3 at, float yaw, int variety)
    {
        var person = Person(host, group, EnemyTemplates.Kind.Police, at, yaw, variety);
        person.name = name;
        person.GetComponent<NavMeshAgent>()!.stoppingDistance = FollowGap;
        person.AddComponent<AICharacterControl>();
    }

    /// <summary>A passer-by who walks his stretch of sidewalk to its end and waits there.</summary>
    private void Walker(Host host, Transform group, string name, WalkerRoute route, int variety)
    {
        var from = new Vector3(route.From.X, CityStreets.CurbHeight, route.From.Y);
        var to = new Vector3(route.To.X, CityStreets.CurbHeight, route.To.Y);
        var heading = to - from;
        float yaw = MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI;
        var goal = SceneParts.Marker(host, group, name + "Goal", to, yaw);
        var person = Person(host, group, EnemyTemplates.Kind.Civilian, from, yaw, variety);
        person.name = name;
        var walker = person.AddComponent<Civilian>();
        walker.civilian = person.GetComponent<NavMeshAgent>();
        walker.target = goal.transform;
        person.AddComponent<CivilianStride>();
    }

    /// <summary>
    /// A person who can be fought and shot like the level's others, with no brain of his own yet:
    /// the passer-by's body without the passer-by's stroll and flight.
    /// </summary>
    private GameObject Person(Host host, Transform group, EnemyTemplates.Kind kind, Vector3 at, float yaw, int variety)
    {
        var slot = SceneParts.Group(host, group, "Slot" + group.childCount).transform;
        var person = EnemyTemplates.Build(host, slot, kind, EnemyTemplates.Brain.Pedestrian, at, yaw, _kit, variety);
        host.DestroyImmediate(person.GetComponent<Pedestrian>());
        host.DestroyImmediate(person.GetComponent<CivillianAI>());
        person.AddComponent<Bystander>();
        return person;
    }

    /// <summary>A two-coloured board on a pole, turning on the vertical.</summary>
    private static void TurningSign(Host host, Transform group, string name, Vector3 at, float yaw)
    {
        var root = SceneParts.Group(host, group, name, at).transform;
        root.localEulerAngles = new Vector3(0f, yaw, 0f);
        Pole(host, root, SignHeight);
        var board = SceneParts.Group(host, root, "Board", new Vector3(0f, SignHeight + 0.4f, 0f));
        SceneParts.Shape(host, board.transform, "Face", MeshShape.Box, new Vector3(0f, 0f, 0.03f), new Vector3(1.3f, 0.75f, 0.05f), SignFace);
        SceneParts.Shape(host, board.transform, "Back", MeshShape.Box, new Vector3(0f, 0f, -0.03f), new Vector3(1.3f, 0.75f, 0.05f), SignBack);
        SceneParts.Shape(host, board.transform, "Stripe", MeshShape.Box, new Vector3(0f, 0f, 0.06f), new Vector3(1.0f, 0.14f, 0.02f), SignBack);
        board.AddComponent<Rotate>();
    }

    /// <summary>A security camera on a pole; its head turns to whichever of the player's bodies is in play.</summary>
    private void WatchingCamera(Host host, Transform group, string name, Vector3 at, float yaw)
    {
        var root = SceneParts.Group(host, group, name, at).transform;
        root.localEulerAngles = new Vector3(0f, yaw, 0f);
        Pole(host, root, CameraHeight);
        SceneParts.Shape(host, root, "Bracket", MeshShape.Box, new Vector3(0f, CameraHeight + 0.05f, 0f), new Vector3(0.16f, 0.1f, 0.16f), PoleGrey);
        var head = SceneParts.Group(host, root, "Head", new Vector3(0f, CameraHeight + 0.25f, 0f));
        SceneParts.Shape(host, head.transform, "Housing", MeshShape.Box, new Vector3(0f, 0f, 0.05f), new Vector3(0.24f, 0.22f, 0.5f), CameraBody);
        var lens = SceneParts.Shape(host, head.transform, "Lens", MeshShape.Cylinder, new Vector3(0f, 0f, 0.31f), new Vector3(0.14f, 0.02f, 0.14f), Lens);
        lens.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        SceneParts.Shape(host, head.transform, "Led", MeshShape.Sphere, new Vector3(0.08f, 0.08f, 0.3f), new Vector3(0.04f, 0.04f, 0.04f), Led);
        var look = head.AddComponent<LookAt>();
        look.Prison = _prison;
        look.Hulk = _hulk;
    }

    /// <summary>A thin pole that people walk round.</summary>
    private static void Pole(Host host, Transform root, float height)
    {
        var pole = SceneParts.Shape(host, root, "Pole", MeshShape.Box, new Vector3(0f, height / 2f, 0f), new Vector3(0.12f, height, 0.12f), PoleGrey).gameObject;
        var box = pole.AddComponent<BoxCollider>();
        box.size = new Vector3(0.14f, height, 0.14f);
    }
}
