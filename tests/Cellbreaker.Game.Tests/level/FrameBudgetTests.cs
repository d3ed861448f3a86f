using Cellbreaker.Engine.Navigation;

namespace Cellbreaker.Game.Tests.level;

/// <summary>
/// The busiest level in a running fight: every enemy of level 10 roused round the player, who
/// punches and kicks in a loop. Once the fight has settled, a frame allocates nothing.
/// </summary>
public sealed class FrameBudgetTests
{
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

    /// <summary>Level 10 in play, nobody and no car able to fall, the enemies gathered 6–20 m round the player and roused.</summary>
    private static Host RousedLevel10(out int enemies)
    {
        var (host, _) = LevelHost.Playing(10);
        var manager = host.Find("GameManager")!;
        var fighting = manager.GetComponent<FightingSystem>()!;
        foreach (var h in host.FindObjectsOfType<HealthManager>()) h.maxHealth = h.currentHealth = h.currentHealth2 = 1e6f;
        // Cars and props too: a car burning out or a bench breaking is an event of the fight, not its steady state.
        foreach (var car in host.FindObjectsOfType<CvilianCarAI>()) car.health = int.MaxValue / 2;
        foreach (var prop in host.FindObjectsOfType<Obstacles>()) prop.health = prop.HealthAmount = int.MaxValue / 2;
        // A round that strikes a person kills through its death trigger whatever the health.
        foreach (var death in host.FindObjectsOfType<DeathEvent>()) death.enabled = false;
        var player = fighting.player1 ?? fighting.player;
        var centre = player!.transform.position;
        var mesh = NavMesh.For(host);
        var rng = new System.Random(10);
        enemies = 0;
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
        return host;
    }

    private static void Gather(Behaviour enemy, Vector3 centre, NavMesh mesh, System.Random rng)
    {
        for (int tries = 0; tries < 8; tries++)
        {
            double angle = rng.NextDouble() * Math.Tau, radius = 6.0 + rng.NextDouble() * 14.0;
            var at = centre + new Vector3((float)(Math.Sin(angle) * radius), 0f, (float)(Math.Cos(angle) * radius));
            if (!mesh.SamplePosition(at, out var hit, 2f, NavMesh.AllAreas)) continue;
            enemy.GetComponent<NavMeshAgent>()?.Warp(hit.position);
            enemy.transform.position = hit.position;
            return;
        }
    }

    [Fact]
    public void A_settled_brawl_on_level_10_allocates_nothing_per_frame()
    {
        var host = RousedLevel10(out int enemies);
        Assert.True(enemies > 10, $"only {enemies} enemies on level 10");
        // Warm-up: every enemy struck once (its health bar made), the effect pools and the
        // physics' contact tables at their largest for this fight.
        LevelHost.Frames(host, 18600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        LevelHost.Frames(host, 3000);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, bytes);
    }
}
