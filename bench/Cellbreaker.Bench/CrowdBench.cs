namespace Cellbreaker.Bench;

/// <summary>
/// Real enemies roused and chasing the player at one density, the square they start in growing
/// with their number: how the simulation's cost grows from 100 to 800. Every enemy sees and chases
/// the player from anywhere in the square, so the cost is that of engaged enemies; the number
/// engaged is printed beside each time.
/// </summary>
public static class CrowdBench
{
    private static readonly int[] Counts = { 100, 200, 400, 800 };

    // Square metres per enemy: 100 enemies start over 40 m × 40 m.
    private const float AreaPerEnemy = 16f;

    public static void Run(Action<string, double, string> report)
    {
        double ms100 = 0, ms400 = 0;
        foreach (int n in Counts)
        {
            var host = Build(n);
            for (int i = 0; i < 300; i++) host.Step(FrameMeter.Frame);
            int engaged = Engaged(host);
            var stats = FrameStats.Measure(() => host.Step(FrameMeter.Frame), warmup: 0, frames: 900);
            engaged = Math.Min(engaged, Engaged(host));
            report($"frame.enemies{n}.ms", stats.MedianMs, "ms");
            report($"frame.enemies{n}.engaged", engaged, "count");
            if (n == 100) ms100 = stats.MedianMs;
            if (n == 400) ms400 = stats.MedianMs;
        }
        report("ratio.enemies400_over_100", ms400 / ms100, "x");
    }

    internal static Host Build(int count)
    {
        var host = new Host(new HostOptions { Seed = count });
        float side = MathF.Sqrt(count * AreaPerEnemy);
        // From a corner to the player in the middle is side / √2: the whole square is in reach.
        host.Scenes.Register("crowd", h => FightBench.Scene(h, count, ring: false, side, reach: side));
        host.Scenes.LoadScene("crowd");
        return host;
    }

    /// <summary>Enemies on their feet, hostile (the posted ones always are), in the camera's view and within their chase range of the player.</summary>
    internal static int Engaged(Host host)
    {
        int engaged = 0;
        foreach (var ai in host.FindObjectsOfType<EnemyAI>())
        {
            var health = ai.GetComponent<HealthManager>();
            bool down = health is not null && health.playerDead;
            if (ai.isAlive && !down && ai.isVisible && ai.enemyBehaviour != EnemyAI.EnemyBehaviour.Idle
                && ai.distanceFromPlayer <= ai.chaseRange)
                engaged++;
        }
        foreach (var ai in host.FindObjectsOfType<EnemyAI2>())
        {
            var health = ai.GetComponent<HealthManager>();
            bool down = health is not null && health.playerDead;
            if (ai.isAlive && !down && ai.isVisible && ai.distanceFromPlayer <= ai.chaseRange) engaged++;
        }
        return engaged;
    }
}
