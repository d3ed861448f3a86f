namespace Cellbreaker.Bench;

/// <summary>Steps a host and reports the median frame time and the bytes allocated per frame over all threads.</summary>
public static class FrameMeter
{
    public const float Frame = 1f / 60f;

    public static (double MedianMs, double AllocBytes) Measure(Host host, int warmup = 1200, int frames = 3000)
    {
        var stats = FrameStats.Measure(() => host.Step(Frame), warmup, frames);
        return (stats.MedianMs, stats.AllocBytes);
    }
}
