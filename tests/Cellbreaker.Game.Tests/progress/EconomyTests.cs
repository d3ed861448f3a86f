namespace Cellbreaker.Game.Tests.progress;

public sealed class EconomyTests
{
    [Theory]
    [InlineData(6, 73.9f, 996)]    // 550 + 300 + 146
    [InlineData(6, 73.99f, 996)]   // never rounded up
    [InlineData(0, 0f, 550)]
    [InlineData(10, 100f, 1250)]
    [InlineData(1, 0.9f, 600)]     // a sliver of health counts as none
    [InlineData(3, -0.5f, 700)]    // toward zero, not down to -1
    [InlineData(3, -1.5f, 698)]
    public void Level_reward_counts_targets_and_whole_health_points(int targets, float health, int reward)
        => Assert.Equal(reward, Economy.LevelReward(targets, health));
}
