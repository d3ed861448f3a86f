using Xunit.Abstractions;

namespace Cellbreaker.Game.Tests.autoplay;

/// <summary>
/// The gauge of "a person can win every level": with ads off, the autoplayer held to a person's
/// limits plays every city level on five seeds, ten minutes of fixed steps each, and must win
/// each level on at least four of them without a single video. The games run side by side.
/// </summary>
[Trait("Category", "Playthrough")]
public sealed class HumanAutoPlayTests
{
    private const int Seeds = 5;
    private const int WinsNeeded = 4;

    private readonly ITestOutputHelper _out;

    public HumanAutoPlayTests(ITestOutputHelper output)
    {
        _out = output;
    }

    [Fact]
    public void A_player_held_to_a_persons_limits_wins_every_level_on_four_seeds_of_five_with_no_video()
    {
        var games = Enumerable.Range(1, CityObjectives.LevelCount).SelectMany(level => Enumerable.Range(1, Seeds).Select(seed => (level, seed))).ToArray();
        var outcomes = new HumanPlaythrough.Outcome[games.Length];
        Parallel.For(0, games.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 2, 10) },
            i => outcomes[i] = HumanPlaythrough.Play(games[i].level, games[i].seed));

        foreach (var o in outcomes)
            _out.WriteLine($"level {o.Level} seed {o.Seed}: {(o.Won ? "won" : "lost")} at {o.Seconds:0} s, {o.Deaths} deaths; {o.Why}");
        Assert.All(outcomes, o => Assert.True(o.Videos == 0, $"level {o.Level} seed {o.Seed}: {o.Videos} videos shown"));
        var short_ = outcomes.GroupBy(o => o.Level).Where(g => g.Count(o => o.Won) < WinsNeeded)
            .Select(g => $"level {g.Key} won on {g.Count(o => o.Won)} of {Seeds}: " + string.Join("; ", g.Where(o => !o.Won).Select(o => $"seed {o.Seed} {o.Why}")))
            .ToList();
        Assert.True(short_.Count == 0, string.Join("\n", short_));
    }
}
