using Cellbreaker.Engine.Navigation;
using Cellbreaker.Game;

namespace Cellbreaker.Bench;

/// <summary>
/// The busiest level as a player runs it: city level 10 after the play button, every enemy roused
/// and fighting the player, who punches and kicks in a loop. A steady minute after warm-up of the
/// whole headless frame (step, gathering, UI layout), allocation counted over all threads.
/// </summary>
public static class BusiestBench
{
    public const int Level = 10;

    /// <summary>Punches and kicks in turn, as a player hammering the action button does.</summary>
    private sealed class Brawler : Behaviour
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

    public static void Run(Action<string, double, string> report)
    {
        var host = Build(out int enemies);
        var frame = new HeadlessFrame(host);
        var stats = FrameStats.Measure(() => frame.Run(FrameMeter.Frame), warmup: 1200, frames: 3600);
        report("frame.busiest.ms", stats.MedianMs, "ms");
        report("frame.busiest.p99_ms", stats.P99Ms, "ms");
        report("frame.busiest.worst_ms", stats.WorstMs, "ms");
        report("frame.busiest.alloc_bytes", stats.AllocBytes, "bytes");
        report("frame.busiest.enemies", enemies, "count");
    }

    /// <summary>Level 10 in play with everyone roused; nobody can fall, so the fight lasts as long as it is measured.</summary>
    internal static Host Build(out int enemies)
    {
        var host = LevelBench.Build(Level);
        enemies = Rouse(host);
        return host;
    }

    /// <summary>In a level in play: everyone durable, the enemies roused round the player, the player brawling. Returns the enemies.</summary>
    internal static int Rouse(Host host)
    {
        var manager = host.Find("GameManager")!;
        var fighting = manager.GetComponent<FightingSystem>()!;
        foreach (var h in host.FindObjectsOfType<HealthManager>())
        {
            h.maxHealth = h.currentHealth = h.currentHealth2 = 1e6f;
        }
        // The level's enemies gather round the player, as they do once it has walked into the city.
        var player = fighting.player1 ?? fighting.player;
        var centre = player is null ? Vector3.Zero : player.transform.position;
        var mesh = NavMesh.For(host);
        var rng = new System.Random(10);
        int enemies = 0;
        foreach (var ai in host.FindObjectsOfType<EnemyAI>())
        {
            ai.EnemyBehave();
            Gather(ai, centre, mesh, rng);
            enemies++;
        }
        foreach (var ai in host.FindObjectsOfType<EnemyAI2>())
        {
            Gather(ai, centre, mesh, rng);
            enemies++;
        }
        manager.AddComponent<Brawler>().fighting = fighting;
        return enemies;
    }

    private static void Gather(Behaviour enemy, Vector3 centre, NavMesh mesh, System.Random rng)
    {
        for (int tries = 0; tries < 8; tries++)
        {
            double angle = rng.NextDouble() * Math.Tau, radius = 6.0 + rng.NextDouble() * 14.0;
            var at = centre + new Vector3((float)(Math.Sin(angle) * radius), 0f, (float)(Math.Cos(angle) * radius));
            if (!mesh.SamplePosition(at, out var hit, 2f, NavMesh.AllAreas)) continue;
            var agent = enemy.GetComponent<NavMeshAgent>();
            if (agent is not null) agent.Warp(hit.position);
            enemy.transform.position = hit.position;
            return;
        }
    }
}
