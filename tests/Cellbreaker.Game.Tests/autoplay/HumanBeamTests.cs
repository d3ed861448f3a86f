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
        var (host, pilot, win, _) = HumanPlaythrough.Open(level, seed);
        bool warned = false;
        for (int i = 0; i < HumanPlaythrough.FrameLimit && !win.Finished; i++)
        {
            pilot.Drive();
            host.Step(HumanPlaythrough.Dt);
            var panel = host.Find("GameManager")?.GetComponent<GameSetup>()?.Panels.Dialogues?.transform.Find("LaserLightPanel");
            warned |= panel is not null && panel.gameObject.activeInHierarchy;
        }
        Assert.True(win.Finished, $"level {level} was not won");
        Assert.False(warned, $"a beam was walked into on level {level}");
    }
}
