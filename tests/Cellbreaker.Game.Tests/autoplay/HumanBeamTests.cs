using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Tests.autoplay;

/// <summary>The person-limited autoplayer sees the red beams across a street and keeps off them.</summary>
[Trait("Category", "Playthrough")]
public sealed class HumanBeamTests
{
    /// <summary>
    /// Levels with a beam corridor across the streets walked, played to their end: the first touch
    /// of a beam puts up its warning panel, so a player who kept off them never saw it.
    /// </summary>
    [Theory]
    [InlineData(6, 1)]
    [InlineData(9, 2)]
    public void A_level_with_beams_is_won_without_touching_one(int level, int seed)
    {
        var host = new Host(new HostOptions { Seed = seed, RethrowExceptions = true });
        bool finished = false;
        host.Log.AddSink(line => { if (line == "Level Finished") finished = true; });
        // The network's answers land between frames, on the frame thread: the same game for the same seed, however busy the machine.
        var network = AutoPlayAds.Attach(host, new AdNetworkSettings { NoFill = true });
        AdsManagerWrapper.Build(host, network).initialize(true);
        host.Prefs.SetInt(ProgressKeys.CityLevel, level);
        LevelSelection.LevelSelect = level;
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(GameScenes.CityLevels);
        var pilot = new HumanAutoPlayer(host, seed);
        bool warned = false;
        for (int i = 0; i < HumanPlaythrough.FrameLimit && !finished; i++)
        {
            pilot.Drive();
            host.Step(HumanPlaythrough.Dt);
            var panel = host.Find("GameManager")?.GetComponent<GameSetup>()?.Dialogues?.transform.Find("LaserLightPanel");
            warned |= panel is not null && panel.gameObject.activeInHierarchy;
        }
        Assert.True(finished, $"level {level} was not won");
        Assert.False(warned, $"a beam was walked into on level {level}");
    }
}
