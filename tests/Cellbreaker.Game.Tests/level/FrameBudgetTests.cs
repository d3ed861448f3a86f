namespace Cellbreaker.Game.Tests.level;

/// <summary>
/// The busiest level in a running fight: every enemy of level 10 roused round the player, who
/// punches and kicks in a loop. Once the fight has settled, a frame allocates nothing.
/// </summary>
public sealed class FrameBudgetTests
{
    /// <summary>Level 10 in play as the settled brawl: nobody and nothing able to fall, everyone roused round the player.</summary>
    private static Host RousedLevel10(out int enemies)
    {
        var (host, _) = LevelHost.Playing(10);
        enemies = SettledBrawl.Rouse(host);
        return host;
    }

    [Fact]
    public void A_settled_brawl_on_level_10_allocates_nothing_per_frame()
    {
        var host = RousedLevel10(out int enemies);
        Assert.True(enemies > 10, $"only {enemies} enemies on level 10");
        // Warm-up of twenty seconds: the level has made its shot pools and the first blows their
        // first costs; bars shown for the first time after that take room kept ready.
        LevelHost.Frames(host, 1200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        LevelHost.Frames(host, 3600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, bytes);
    }
}
