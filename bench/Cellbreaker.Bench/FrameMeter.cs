/*
 * Runs unmeasured warm-up steps first, then times each further step on its own and divides the
 * calling thread's allocations by the number of frames.
 */
namespace Cellbreaker.Bench;

/// <summary>Steps a host and reports the median frame time and the bytes allocated per frame.</summary>
public static class FrameMeter
{
    public const float Frame = 1f / 60f;

    public static (double MedianMs, double AllocBytes) Measure(Host host, int warmup = 1200, int frames = 3000)
    {
        for (int i = 0; i < warmup; i++) host.Step(Frame);
        var times = new double[frames];
        // Read after the times array exists, so its eight bytes a frame stay out of the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step(Frame);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Array.Sort(times);
        // For 3000 frames this is sorted entry 1500; frames must be at least 1, as an empty array
        // has no middle.
        return (times[frames / 2], (double)(after - before) / frames);
    }
}
