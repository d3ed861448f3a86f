using System.Text.RegularExpressions;
using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.UI;
using Xunit.Abstractions;

namespace Cellbreaker.Game.Tests.autoplay;

/// <summary>
/// Whole city levels played by the autoplayer through the player's own controls, with the
/// damage the game deals: every objective is met through the real reports (punches on people,
/// blows on props), and the level ends in the success dialogue with its reward paid.
/// </summary>
[Trait("Category", "Playthrough")]
public sealed class AutoPlayTests
{
    private const float Dt = 1f / 60f;
    private const float TimeLimit = 600f;

    private readonly ITestOutputHelper _out;

    public AutoPlayTests(ITestOutputHelper output)
    {
        _out = output;
    }

    internal sealed record Outcome(bool Won, string Why, float Seconds);

    /// <summary>
    /// One game of city level <paramref name="level"/>, as a player who has just opened it, on a host seeded with <paramref name="seed"/>;
    /// <paramref name="monster"/> starts it in the monster form, as "Robo" = 1 leaves it.
    /// </summary>
    internal static Outcome Play(int level, int seed, bool monster = false)
    {
        var host = new Host(new HostOptions { Seed = seed, RethrowExceptions = true });
        var log = new List<string>();
        host.Log.AddSink(log.Add);
        // The ads the game starts with, so a fall can be got up from through the revive video.
        // The network's answers land between frames, on the frame thread: the same game for the same seed, however busy the machine.
        var network = AutoPlayAds.Attach(host, new AdNetworkSettings());
        AdsManagerWrapper.Build(host, network).initialize(true);
        host.Prefs.SetInt(ProgressKeys.CityLevel, level);
        if (monster) host.Prefs.SetInt(ProgressKeys.Robo, 1);
        MenuState.Of(host).LevelSelect = level;
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(GameScenes.CityLevels);
        var setup = host.Find("GameManager")!.GetComponent<GameSetup>()!;
        var tracker = host.Find("GameManager")!.GetComponent<GamePlay>()!;
        var pilot = new AutoPlayer(host, seed);

        float limit = TimeLimit;
        float? finishedAt = null;
        int maxTarget = 0;
        int cashAtFinish = 0;
        // Game time stands still behind the end dialogues, so the frames are bounded too.
        int frames = 0, maxFrames = (int)(1.5f * TimeLimit / Dt);
        while (host.Time.time < limit && frames++ < maxFrames)
        {
            pilot.Drive();
            host.Step(Dt);
            if (finishedAt is null && log.Contains("Level Finished"))
            {
                finishedAt = host.Time.time;
                maxTarget = tracker.maxTarget;
                cashAtFinish = host.Prefs.GetInt(ProgressKeys.CashPref);
                // Time for the finish sequence, the rate-us page and the dialogue.
                limit = host.Time.time + 3f;
            }
        }
        // A fall is not the end: the autoplayer gets back up through the revive offer, as a person can.
        if (finishedAt is not { } at)
        {
            var unmet = string.Join(",", ObjectiveKinds.All.Where(k => k.Count(tracker) < k.Total(tracker)).Select(k => $"{k.Line} {k.Count(tracker)}/{k.Total(tracker)}"));
            var shown = string.Join(",", setup.Panels.Dialogues!.GetComponentsInChildren<Transform>().Where(t => t.parent == setup.Panels.Dialogues.transform).Select(t => t.name));
            return new Outcome(false, $"not won in {TimeLimit:0} s ({pilot.Revives} revives; left {unmet}; after {pilot.Target?.name}; showing {shown}; time scale {host.Time.timeScale}; ads {AdsState.Of(host).Ads is not null} video {AdsState.Of(host).Ads?.IsRewardedVideoAvailable()} novideo {setup.EndFlow.video_not_available?.activeInHierarchy} presented {network.Presented is not null} clicks {pilot.ButtonClicks})", host.Time.time);
        }

        Assert.Equal(1, log.Count(l => l == "Level Finished"));
        Assert.True(pilot.ButtonClicks >= 1 && pilot.ActionPresses > 0);
        // The in-play list as the win left it: every line asked for is full.
        var list = tracker.ObjectivesIconParent!;
        for (int i = 0; i < list.childCount; i++)
        {
            var line = list.GetChild(i);
            if (!line.gameObject.activeSelf) continue;
            var text = line.GetChild(0).GetComponent<Text>()!.text;
            var m = Regex.Match(text, @"(\d+) /(\d+)");
            Assert.True(m.Success && int.Parse(m.Groups[1].Value) >= int.Parse(m.Groups[2].Value), $"level {level}: the line \"{text.Trim()}\" is not met");
        }
        Assert.True(setup.EndFlow.successDialogue!.activeInHierarchy, $"level {level}: no success dialogue after the win");
        // The reward grows with the health left when it is paid, half a second after the win.
        int reward = host.Prefs.GetInt(ProgressKeys.CashPref) - cashAtFinish;
        Assert.True(reward >= Economy.LevelReward(maxTarget, 1f), $"level {level}: {reward} coins paid for {maxTarget} targets");
        Assert.Equal(reward.ToString(), setup.EndFlow.successCoinText!.text);
        // The last level opens nothing further.
        Assert.Equal(Math.Min(level + 1, CityObjectives.LevelCount), host.Prefs.GetInt(ProgressKeys.CityLevel));
        return new Outcome(true, pilot.Revives == 0 ? "won" : $"won after {pilot.Revives} revives", at);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void The_autoplayer_wins_the_level_in_at_least_four_seeds_of_five(int level)
    {
        var outcomes = Enumerable.Range(1, 5).Select(seed => Play(level, seed)).ToList();
        int wins = outcomes.Count(o => o.Won);
        _out.WriteLine($"level {level}: " + string.Join("; ", outcomes.Select((o, i) => $"seed {i + 1} {o.Why} at {o.Seconds:0} s")));
        Assert.True(wins >= 4, $"level {level} won in {wins} of 5: " + string.Join("; ", outcomes.Select((o, i) => $"seed {i + 1} {o.Why}")));
    }
}
