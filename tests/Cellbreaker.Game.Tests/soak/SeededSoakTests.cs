using Xunit.Abstractions;

namespace Cellbreaker.Game.Tests.soak;

/// <summary>
/// A seeded player pushes input through every scene of the build order and every city level
/// for 20,000 frames; nothing may throw, turn into NaN, stop time with no panel open, or leak
/// the heap across scene loads.
/// </summary>
[Collection(ProcessHeapCollection.Name)]
public sealed class SeededSoakTests
{
    public const int TotalFrames = 20_000;
    public const int SceneFrames = 600;
    public const int DefaultSeed = 1919;

    private readonly ITestOutputHelper _output;

    public SeededSoakTests(ITestOutputHelper output) => _output = output;

    /// <summary>The seed of this run: CELLBREAKER_SOAK_SEED when set, so a reported run can be repeated or others tried.</summary>
    private static int Seed()
        => int.TryParse(Environment.GetEnvironmentVariable("CELLBREAKER_SOAK_SEED"), out int seed) ? seed : DefaultSeed;

    [Fact]
    [Trait("Category", "Playthrough")]
    public void Every_scene_and_city_level_survives_a_seeded_player()
    {
        var folder = Directory.CreateTempSubdirectory("cb-soak-");
        try
        {
            using var run = new SoakRun(Seed(), folder.FullName, SoakRun.InstallGame);
            var plan = SoakSegment.BuildOrder(run.Host, CityObjectives.LevelCount, TotalFrames, SceneFrames);
            run.Play(plan);

            _output.WriteLine($"soak seed {run.Seed}: {run.Frame} frames over {plan.Count} segments in {run.Elapsed.TotalSeconds:0.0} s, " +
                $"{run.Relaunches} relaunch(es); scenes seen: {string.Join(", ", run.ScenesSeen)}");
            foreach (var (segment, launch, bytes) in run.HeapSamples)
                _output.WriteLine($"  heap before {segment} (launch {launch}): {bytes / (1024.0 * 1024.0):0.0} MB");

            Assert.Equal(TotalFrames, run.Frame);
            Assert.Empty(plan.Select(s => s.Scene).Distinct().Except(run.ScenesSeen));
            // The city level is the scene entered again and again: the heap read in the empty scene
            // before each level (what the levels played so far left behind) must level off. Each
            // launch of the game is read on its own.
            foreach (var launch in run.HeapSamples.Where(s => s.Segment.Scene == GameScenes.CityLevels).GroupBy(s => s.Launch))
            {
                var leak = HeapTrend.Growth(launch.Select(s => s.Bytes).ToList());
                if (leak is not null) run.Report($"managed heap (launch {launch.Key}) " + leak);
            }
            Assert.True(run.FailureCount == 0, run.Describe());
        }
        finally
        {
            try { folder.Delete(recursive: true); }
            catch (IOException) { /* a log file still closing; the temp folder is the system's to clear */ }
        }
    }
}
