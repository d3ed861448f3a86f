namespace Cellbreaker.Bench;

/// <summary>Frame times of a measured span: median, 99th percentile and worst, and bytes per frame over all threads.</summary>
public readonly record struct FrameStats(double MedianMs, double P99Ms, double WorstMs, double AllocBytes)
{
    public static FrameStats Measure(Action frame, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++) frame();
        var times = new double[frames];
        var sw = new System.Diagnostics.Stopwatch();
        long before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long after = GC.GetTotalAllocatedBytes(true);
        Array.Sort(times);
        return new FrameStats(times[frames / 2], times[Math.Min(frames - 1, (int)(frames * 0.99))], times[frames - 1], (double)(after - before) / frames);
    }
}
