using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests.autoplay;

/// <summary>Both autoplayers after a fall with ads off: no video comes, so they decline and play the level again.</summary>
public sealed class AutoPlayNoVideoTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fall_with_no_video_to_be_had_is_declined_and_the_level_restarted(bool human)
    {
        var host = new Host(new HostOptions { Seed = 2, RethrowExceptions = true });
        var log = new List<string>();
        host.Log.AddSink(log.Add);
        // The network's answers land between frames, on the frame thread: the same game for the same seed, however busy the machine.
        var network = AutoPlayAds.Attach(host, new AdNetworkSettings { NoFill = true });
        AdsManagerWrapper.Build(host, network).initialize(true);
        host.Prefs.SetInt(ProgressKeys.CityLevel, 2);
        MenuState.Of(host).LevelSelect = 2;
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(GameScenes.CityLevels);
        var first = host.Find("GameManager")!.GetComponent<GameSetup>()!;
        Action drive = human ? new HumanAutoPlayer(host, 2).Drive : new AutoPlayer(host, 2).Drive;
        bool declined = false;
        first.EndFlow.RevivePanel!.transform.FindDeep("NoThanksButton")!.GetComponent<Button>()!.onClick.AddListener(() => declined = true);

        for (int f = 0; f < 5 * 60; f++) { drive(); host.Step(1f / 60f); }
        Assert.Equal(1f, host.Time.timeScale);
        first.ActiveCharacter!.GetComponent<HealthManager>()!.ApplyDamage(1000f, "Enemy");

        GameSetup? now = first;
        for (int f = 0; f < 60 * 60 && now == first; f++)
        {
            drive();
            host.Step(1f / 60f);
            now = host.Find("GameManager")?.GetComponent<GameSetup>();
        }
        Assert.True(now is not null && now != first, "the level was not started again after the fall");
        Assert.Equal(2, log.Count(l => l == "Scene loaded: cityLevels"));
        Assert.Null(network.Presented);
        // The autoplayer with ads in mind asks for the revive video first; the human one takes none.
        Assert.Equal(!human, declined);
    }
}
