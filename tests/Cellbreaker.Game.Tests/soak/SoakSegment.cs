namespace Cellbreaker.Game.Tests.soak;

/// <summary>One stretch of a soak: a scene entered afresh (a city level by its number) and the frames played from there.</summary>
internal sealed record SoakSegment(string Scene, int Level, int Frames)
{
    public override string ToString() => Level > 0 ? $"{Scene} level {Level}" : Scene;

    /// <summary>
    /// Every scene of the build order, the city level once per level, sharing
    /// <paramref name="totalFrames"/>: each other scene gets <paramref name="sceneFrames"/>, the
    /// levels split the rest.
    /// </summary>
    public static List<SoakSegment> BuildOrder(Host host, int levelCount, int totalFrames, int sceneFrames)
    {
        var scenes = host.Scenes;
        int others = 0;
        for (int i = 0; i < scenes.sceneCountInBuildSettings; i++)
            if (scenes.NameOf(i) is not (GameScenes.CityLevels or SoakRun.BetweenScenes)) others++;
        int levelFrames = (totalFrames - others * sceneFrames) / Math.Max(1, levelCount);
        if (levelFrames < 60) throw new ArgumentException($"{totalFrames} frames leave the city levels only {levelFrames} each.");

        var plan = new List<SoakSegment>();
        for (int i = 0; i < scenes.sceneCountInBuildSettings; i++)
        {
            var name = scenes.NameOf(i)!;
            if (name == SoakRun.BetweenScenes) continue;
            if (name != GameScenes.CityLevels) plan.Add(new SoakSegment(name, 0, sceneFrames));
            else
                for (int level = 1; level <= levelCount; level++) plan.Add(new SoakSegment(name, level, levelFrames));
        }
        // Whole frames: the last segment takes what division left over.
        int used = plan.Sum(s => s.Frames);
        plan[^1] = plan[^1] with { Frames = plan[^1].Frames + totalFrames - used };
        return plan;
    }
}
