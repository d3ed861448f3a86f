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
        enemies = SettledBrawl.Rouse(host);
        return host;
    }
}
