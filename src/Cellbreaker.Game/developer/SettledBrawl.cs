using Cellbreaker.Engine.Navigation;

namespace Cellbreaker.Game.Developer;

/// <summary>
/// A city level in play turned into a fight that lasts as long as it is measured: nobody and
/// nothing can fall, every enemy is roused and gathered 6–20 m round the player, who punches and
/// kicks in a loop. The bench and the allocation check measure the same fight.
/// </summary>
public static class SettledBrawl
{
    /// <summary>
    /// Frames the fight runs before it is measured (under seven seconds: the hunting police car's
    /// crash into a chain car falls inside the measure, so a wreck's cost is seen too).
    /// </summary>
    public const int WarmupFrames = 400;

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

    /// <summary>Sets the fight up in a level that is in play; returns the number of enemies in it.</summary>
    public static int Rouse(Host host)
    {
        var manager = host.Find("GameManager")!;
        var fighting = manager.GetComponent<FightingSystem>()!;
        foreach (var h in host.FindObjectsOfType<HealthManager>()) h.maxHealth = h.currentHealth = h.currentHealth2 = 1e6f;
        // A car burning out or a bench breaking is an event of the fight, not its steady state.
        foreach (var car in host.FindObjectsOfType<CvilianCarAI>()) car.health = int.MaxValue / 2;
        foreach (var prop in host.FindObjectsOfType<Obstacles>()) prop.health = prop.HealthAmount = int.MaxValue / 2;
        // A round that strikes a person kills through its death trigger whatever the health, and a
        // stray one from a gunman strikes whoever stands in its line: the trigger goes.
        foreach (var death in host.FindObjectsOfType<DeathEvent>()) host.DestroyImmediate(death);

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
        // The police cars join the brawl too: they set off now rather than once the player is shoved off his spot.
        foreach (var car in host.FindObjectsOfType<EnemyCarAI>()) car.hunting = true;
        // A panel that comes up by itself (the knife's offer, the monster's) stops the fight: it has
        // been seen. The knife lying by the start is taken away, so no shove picks it up mid-measure.
        foreach (var cue in host.FindObjectsOfType<PanelCue>()) cue.shown = true;
        foreach (var knife in host.FindGameObjectsWithTag(Tags.Knife)) host.DestroyImmediate(knife);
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
            enemy.GetComponent<NavMeshAgent>()?.Warp(hit.position);
            enemy.transform.position = hit.position;
            return;
        }
    }
}
