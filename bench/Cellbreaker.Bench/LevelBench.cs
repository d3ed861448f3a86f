using Cellbreaker.Game;

namespace Cellbreaker.Bench;

/// <summary>The real first city level after the play button, left to run: the cost of a level frame.</summary>
public static class LevelBench
{
    public static void Run(Action<string, double, string> report)
    {
        var host = Build(1);
        var (ms, alloc) = FrameMeter.Measure(host, warmup: 1500);
        report("frame.level1.ms", ms, "ms");
        report("frame.level1.alloc_bytes", alloc, "bytes");
    }

    internal static Host Build(int level)
    {
        var host = new Host(new HostOptions { Seed = 1 });
        GameContent.Register(host);
        GameScenes.RegisterAll(host);
        MenuState.Of(host).LevelSelect = level;
        host.Scenes.LoadScene(GameScenes.CityLevels);
        host.Step(FrameMeter.Frame);
        host.Find("GameManager")!.GetComponent<GameSetup>()!.btn_Play();
        return host;
    }
}
