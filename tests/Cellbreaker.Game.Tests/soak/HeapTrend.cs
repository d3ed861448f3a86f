namespace Cellbreaker.Game.Tests.soak;

/// <summary>
/// Reads heap sizes taken each time the same scene was entered afresh for growth that does not
/// level off. The first entry is left out (first-use caches fill there); bounded histories (log
/// lines, ad requests) may add a little, so growth counts only past <see cref="ToleranceBytes"/>,
/// and the end is the smallest of the last three entries, so one late spike is not a leak.
/// </summary>
internal static class HeapTrend
{
    public const long ToleranceBytes = 4L << 20;
    public const int MinimumSamples = 5;

    /// <summary>A description of the growth, or null when the heap held steady.</summary>
    public static string? Growth(IReadOnlyList<long> samples)
    {
        if (samples.Count < MinimumSamples) return null;
        int half = 1 + (samples.Count - 1) / 2;
        long start = long.MaxValue;
        for (int i = 1; i < half; i++) start = Math.Min(start, samples[i]);
        long end = long.MaxValue;
        for (int i = samples.Count - 3; i < samples.Count; i++) end = Math.Min(end, samples[i]);
        if (end - start <= ToleranceBytes) return null;
        return $"kept growing across {samples.Count} entries of the same scene: from {Mb(start)} to {Mb(end)} " +
               $"(entries: {string.Join(", ", samples.Select(Mb))})";
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " MB";
}
