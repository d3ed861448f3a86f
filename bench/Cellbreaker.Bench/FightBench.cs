using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Game;

namespace Cellbreaker.Bench;

/// <summary>
/// Sixty hostile enemies of the game's own making closing in on the player and trading blows and
/// shots with it, on a baked walkable street, seen by the player's camera: the cost of a fight frame.
/// </summary>
public static class FightBench
{
    public const int EnemyCount = 60;

    /// <summary>Punches and kicks in turn, as a player hammering the action button does.</summary>
    internal sealed class Brawler : Behaviour
    {
        public FightingSystem? fighting;
        private float _next;
        private bool _kick;

        public override void Update()
        {
            if (fighting is null || Time.time < _next) return;
            _next = Time.time + 0.7f;
            fighting.TriggerBtn(_kick ? "kick" : "punch");
            _kick = !_kick;
        }
    }

    /// <summary>
    /// Turns the wanderers hostile in the first frame, once they have started idle; with a
    /// <see cref="reach"/>, they see and chase the player from that far (their own ranges are set at start).
    /// </summary>
    internal sealed class Rouser : Behaviour
    {
        public readonly List<EnemyAI> wanderers = new();
        public readonly List<EnemyAI2> posted = new();
        public float reach;

        public override void Update()
        {
            for (int i = 0; i < wanderers.Count; i++)
            {
                var ai = wanderers[i];
                ai.EnemyBehave();
                if (reach > 0f)
                {
                    ai.lookAtRange = Math.Max(ai.lookAtRange, reach);
                    ai.chaseRange = Math.Max(ai.chaseRange, reach);
                }
            }
            if (reach > 0f)
            {
                for (int i = 0; i < posted.Count; i++)
                {
                    posted[i].lookAtRange = Math.Max(posted[i].lookAtRange, reach);
                    posted[i].chaseRange = Math.Max(posted[i].chaseRange, reach);
                }
            }
            enabled = false;
        }
    }

    public static void Run(Action<string, double, string> report)
    {
        var host = Build();
        var (ms, alloc) = FrameMeter.Measure(host);
        report("frame.fight60.ms", ms, "ms");
        report("frame.fight60.alloc_bytes", alloc, "bytes");
    }

    internal static Host Build()
    {
        var host = new Host(new HostOptions { Seed = 60 });
        host.Scenes.Register("fight60", h => Scene(h, EnemyCount, ring: true, side: 100f));
        host.Scenes.LoadScene("fight60");
        return host;
    }

    /// <summary>
    /// The player in the middle of <paramref name="count"/> enemies: on rings round it, or spread
    /// evenly over a square of <paramref name="side"/> metres, seen from above by a camera that
    /// takes in the whole square. A <paramref name="reach"/> lets every enemy chase the player from that far.
    /// </summary>
    internal static void Scene(Host host, int count, bool ring, float side, float reach = 0f)
    {
        MenuState.Of(host).LevelSelect = 1;
        FightSounds.Register(host);
        FightScene.ConfigureLayers(host);

        float ground = side + 20f;
        var floor = new GameObject(host, "Ground");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(ground, 1, ground);

        var manager = new GameObject(host, "GameManager") { tag = "GameManager" };
        manager.AddComponent<GamePlay>().levelDiscription = GamePlay.LevelDiscription.City;
        var fighting = manager.AddComponent<FightingSystem>();

        var rouser = manager.AddComponent<Rouser>();
        rouser.reach = reach;
        var kit = FightKit.Create();
        var player = new GameObject(host, "Player") { tag = "Player", layer = EnemyTemplates.PlayerLayer };
        CharacterRigs.Walker(player, RigStyles.Human, CharacterControllers.Human, CharacterBehaviour.Player);
        // A player who cannot fall keeps the fight going for as long as it is measured.
        FightScene.ArmPlayer(host, player, kit).maxHealth = 1e6f;
        fighting.player1 = player;
        player.AddComponent<Brawler>().fighting = fighting;

        var eye = new GameObject(host, "Main Camera") { tag = "MainCamera" };
        var cam = eye.AddComponent<Camera>();
        if (ring)
        {
            eye.transform.position = new Vector3(0, 14, -16);
            eye.transform.localEulerAngles = new Vector3(40, 0, 0);
            cam.fieldOfView = 70f;
        }
        else
        {
            eye.transform.position = new Vector3(0, side * 0.75f, 0);
            eye.transform.localEulerAngles = new Vector3(90, 0, 0);
            cam.fieldOfView = 90f;
            cam.farClipPlane = side * 2f;
        }

        var rng = new System.Random(count);
        for (int i = 0; i < count; i++)
        {
            Vector3 at;
            float yaw;
            if (ring)
            {
                float angle = i * MathF.Tau / count;
                float radius = 4f + 3f * (i % 3);
                at = new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
                yaw = angle * 180f / MathF.PI + 180f;
            }
            else
            {
                // Evenly spread, clear of the player's own spot.
                do at = new Vector3((float)(rng.NextDouble() - 0.5) * side, 0f, (float)(rng.NextDouble() - 0.5) * side);
                while (at.LengthSquared() < 9f);
                yaw = (float)(rng.NextDouble() * 360.0);
            }
            var kind = (i % 3) switch { 0 => EnemyTemplates.Kind.Police, 1 => EnemyTemplates.Kind.Soldier, _ => EnemyTemplates.Kind.Guard };
            var brain = i % 5 == 0 ? EnemyTemplates.Brain.Gunman : i % 2 == 0 ? EnemyTemplates.Brain.Posted : EnemyTemplates.Brain.Wanderer;
            var enemy = EnemyTemplates.Build(host, null, kind, brain, at, yaw, kit, i);
            // Bars fill but never empty, so every enemy stays in the fight.
            enemy.GetComponent<HealthManager>()!.maxHealth = 1e6f;
            var ai = enemy.GetComponent<EnemyAI>();
            if (ai is not null) rouser.wanderers.Add(ai);
            var ai2 = enemy.GetComponent<EnemyAI2>();
            if (ai2 is not null) rouser.posted.Add(ai2);
        }
        NavMesh.Bake(host, new Bounds(new Vector3(0, 2, 0), new Vector3(ground - 2f, 8, ground - 2f)), FightScene.AgentRadius, FightScene.AgentHeight, FightScene.NavCell);
    }
}
