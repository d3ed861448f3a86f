using Cellbreaker.Game;

namespace Cellbreaker.Bench;

/// <summary>How long each city level takes to build, from the scene load to its first frame.</summary>
public static class BuildBench
{
    private const int Rounds = 3;

    public static void Run(Action<string, double, string> report)
    {
        // The first build of a run pays for the JIT of every builder, as a player's first level does
        // (so this group runs first).
        report("build.first.ms", Time(10), "ms");
        double worst = 0;
        for (int level = 1; level <= 10; level++)
        {
            var times = new double[Rounds];
            for (int r = 0; r < Rounds; r++) times[r] = Time(level);
            Array.Sort(times);
            report($"build.level{level}.ms", times[Rounds / 2], "ms");
            worst = Math.Max(worst, times[Rounds - 1]);
        }
        report("build.worst.ms", worst, "ms");

        // One host through all ten, as the next-level button takes a player: each level replaces the last.
        var host = NewHost();
        double sequence = 0;
        for (int level = 1; level <= 10; level++)
        {
            MenuState.Of(host).LevelSelect = level;
            GC.Collect();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            host.Scenes.LoadScene(GameScenes.CityLevels);
            host.Step(FrameMeter.Frame);
            sequence = Math.Max(sequence, sw.Elapsed.TotalMilliseconds);
        }
        report("build.in_sequence.worst_ms", sequence, "ms");
    }

    private static Host NewHost()
    {
        var host = new Host(new HostOptions { Seed = 1 });
        GameContent.Register(host);
        GameScenes.RegisterAll(host);
        return host;
    }

    private static double Time(int level)
    {
        var host = NewHost();
        MenuState.Of(host).LevelSelect = level;
        GC.Collect();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        host.Scenes.LoadScene(GameScenes.CityLevels);
        host.Step(FrameMeter.Frame);
        return sw.Elapsed.TotalMilliseconds;
    }
}
