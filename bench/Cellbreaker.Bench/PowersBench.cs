using Cellbreaker.Game;

namespace Cellbreaker.Bench;

/// <summary>
/// The second city level with sixty hostile enemies while the player loops through its weapons and
/// powers: the prisoner fires the gun and throws grenades, turns into the monster, claps and throws
/// fireballs, and turns back. The cost of a frame full of projectiles, blasts and rings.
/// </summary>
public static class PowersBench
{
    public const int EnemyCount = 60;

    /// <summary>The player's loop: gun and grenades, the change, clap and fireballs, the change back.</summary>
    private sealed class Looper : Behaviour
    {
        public GameSetup? setup;
        public RobotTransformation? rb;
        private float _next;
        private int _step;

        public override void Update()
        {
            if (setup is null || rb is null || PlayerState.Of(Host).isTransforming || Time.unscaledTime < _next) return;
            _next = Time.unscaledTime + 0.3f;
            var prisoner = setup.player!;
            var monster = setup.Playerhulk!;
            int phase = _step++ % 40;
            if (!PlayerState.Of(Host).isTransformed)
            {
                if (phase < 18)
                {
                    prisoner.GetComponent<GunHanddle>()!.Shoot_true();
                    if (phase % 6 == 0)
                    {
                        // Blasts harmless, so all sixty stay in the fight for as long as it is measured.
                        var g = prisoner.GetComponent<ThrowGrenade>()!.throwgrenade();
                        var fuse = g?.GetComponent<GrenadeFunctionality>();
                        if (fuse is not null) fuse.radius = 0f;
                    }
                }
                else if (phase == 19) rb.hulk_panel_true();
            }
            else
            {
                if (phase < 38)
                {
                    if (phase % 8 == 0) monster.GetComponent<Shockwave>()!.ClapActionHulk();
                    else monster.GetComponent<Additional_monster_powers>()!.Monster_panel_open_level1_2();
                }
                else if (phase == 39) rb.prisoner();
            }
        }
    }

    public static void Run(Action<string, double, string> report)
    {
        var host = Build();
        // A hundred seconds of fight first: the sixty meet the gun, the blasts, the rings and the
        // seeking fireballs one by one, and each first meeting (a first hit, a first contact, a
        // pool's growth) is a one-off; what is measured after is the fight going on.
        var (ms, alloc) = FrameMeter.Measure(host, warmup: 6000);
        report("frame.powers60.ms", ms, "ms");
        report("frame.powers60.alloc_bytes", alloc, "bytes");
    }

    internal static Host Build()
    {
        var host = new Host(new HostOptions { Seed = 60 });
        GameContent.Register(host);
        GameScenes.RegisterAll(host);
        host.Prefs.SetInt(ProgressKeys.CityLevel, 10);
        MenuState.Of(host).LevelSelect = 2;
        host.Scenes.LoadScene(GameScenes.CityLevels);
        host.Step(FrameMeter.Frame);
        var manager = host.Find("GameManager")!;
        var setup = manager.GetComponent<GameSetup>()!;
        setup.btn_Play();
        // The bodies have started already: their health itself is raised, or the player falls
        // mid-measure and the frames measured are those of a level that is over.
        foreach (var body in new[] { setup.player!, setup.Playerhulk! })
        {
            var health = body.GetComponent<HealthManager>()!;
            health.maxHealth = health.currentHealth = health.currentHealth2 = 1e6f;
        }
        // No video offer may stop time while it is measured.
        manager.GetComponent<HealthRewardedVideo>()!.backbool = true;

        var kit = FightKit.Create();
        var centre = setup.player!.transform.position;
        for (int i = 0; i < EnemyCount; i++)
        {
            float angle = i * MathF.Tau / EnemyCount;
            float radius = 8f + 3f * (i % 3);
            var at = centre + new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
            var kind = (i % 3) switch { 0 => EnemyTemplates.Kind.Police, 1 => EnemyTemplates.Kind.Soldier, _ => EnemyTemplates.Kind.Guard };
            var brain = i % 5 == 0 ? EnemyTemplates.Brain.Gunman : EnemyTemplates.Brain.Posted;
            var enemy = EnemyTemplates.Build(host, null, kind, brain, at, angle * 180f / MathF.PI + 180f, kit, i);
            enemy.GetComponent<HealthManager>()!.maxHealth = 1e6f;
            enemy.GetComponent<EnemyAI>()?.EnemyBehave();
        }
        var looper = manager.AddComponent<Looper>();
        looper.setup = setup;
        looper.rb = manager.GetComponent<RobotTransformation>();
        return host;
    }
}
