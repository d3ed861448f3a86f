namespace Cellbreaker.Bench;

/// <summary>
/// Real enemies roused and chasing the player at one density, the square they start in growing
/// with their number: how the simulation's cost grows from 100 to 800.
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
            var stats = FrameStats.Measure(() => host.Step(FrameMeter.Frame), warmup: 300, frames: 900);
            report($"frame.enemies{n}.ms", stats.MedianMs, "ms");
            if (n == 100) ms100 = stats.MedianMs;
            if (n == 400) ms400 = stats.MedianMs;
        }
        report("ratio.enemies400_over_100", ms400 / ms100, "x");
    }

    internal static Host Build(int count)
    {
        var host = new Host(new HostOptions { Seed = count });
        float side = MathF.Sqrt(count * AreaPerEnemy);
        host.Scenes.Register("crowd", h => FightBench.Scene(h, count, ring: false, side));
        host.Scenes.LoadScene("crowd");
        return host;
    }
}
