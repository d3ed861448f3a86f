using Xunit.Abstractions;

namespace Cellbreaker.Game.Tests.autoplay;

/// <summary>
/// The first levels played from the monster form, as a newcomer starts them: the tutorial ends in
/// the transformation and "Robo" = 1 carries it into level 1. The strong form must win them too.
/// </summary>
[Trait("Category", "Playthrough")]
public sealed class MonsterAutoPlayTests
{
    private readonly ITestOutputHelper _out;

    public MonsterAutoPlayTests(ITestOutputHelper output)
    {
        _out = output;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_autoplayer_wins_the_level_as_the_monster_in_at_least_four_seeds_of_five(int level)
    {
        var outcomes = Enumerable.Range(1, 5).Select(seed => AutoPlayTests.Play(level, seed, monster: true)).ToList();
        int wins = outcomes.Count(o => o.Won);
        _out.WriteLine($"level {level} as the monster: " + string.Join("; ", outcomes.Select((o, i) => $"seed {i + 1} {o.Why} at {o.Seconds:0} s")));
        Assert.True(wins >= 4, $"level {level} as the monster won in {wins} of 5: " + string.Join("; ", outcomes.Select((o, i) => $"seed {i + 1} {o.Why}")));
    }
}
