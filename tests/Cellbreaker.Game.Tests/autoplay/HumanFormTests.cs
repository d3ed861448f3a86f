using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Tests.autoplay;

/// <summary>The person-limited autoplayer keeps the monster's form while the body answers the stick.</summary>
public sealed class HumanFormTests
{
    /// <summary>
    /// On level 10, seed 2, the monster walks from the start into its first brawl and is soon held
    /// up against the officers it fights: a body that walked is not a frozen one, so the form stays.
    /// </summary>
    [Fact]
    public void A_monster_held_up_in_its_first_fight_after_walking_keeps_its_form()
    {
        var host = new Host(new HostOptions { Seed = 2, RethrowExceptions = true });
        // The network's answers land between frames, on the frame thread: the same game for the same seed, however busy the machine.
        var network = AutoPlayAds.Attach(host, new AdNetworkSettings { NoFill = true });
        AdsManagerWrapper.Build(host, network).initialize(true);
        host.Prefs.SetInt(ProgressKeys.CityLevel, 10);
        MenuState.Of(host).LevelSelect = 10;
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(GameScenes.CityLevels);
        var pilot = new HumanAutoPlayer(host, 2);
        bool wasMonster = false;
        for (int i = 0; i < 45 * 60; i++)
        {
            pilot.Drive();
            host.Step(HumanPlaythrough.Dt);
            wasMonster |= PlayerState.Of(host).isTransformed;
        }
        Assert.True(wasMonster, "the monster's form was never taken");
        Assert.False(pilot.FormAbandoned, "the form was given up as frozen though the body walked in it");
        Assert.True(PlayerState.Of(host).isTransformed);
    }
}
