/*
 * Plays the rewarded-video offers of a running level and checks what the player gets, whether the
 * offer's panel stays open and whether time runs. The nested Level starts a chosen level on the
 * host of an AdsFixture and keeps the components that the offers go through. A test then opens an
 * offer's panel, calls the matching method of HandlingRewarded, and lets the video end, be
 * dismissed or fail to load. Frames have to be stepped between these actions, because panels and
 * rewards take effect while the host runs.
 */
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Tests.level;

/// <summary>The in-level video offers: what each grants when its video is watched, and what time does meanwhile.</summary>
public sealed class OffersTests
{
    private sealed class Level
    {
        public readonly AdsFixture Ads;
        public readonly GameSetup Setup;
        public readonly HandlingRewarded Offers;
        public readonly HealthRewardedVideo Health;
        public readonly LaserRewardedVideo Laser;
        public readonly RobotTransformation Rb;

        /// <summary>
        /// The fixture comes first, since LevelSelection is a class-wide name that reaches the host
        /// made or stepped last. The progress and the chosen level are in place before CityLevels
        /// is loaded, so the scene starts with them. The components can be fetched only after the
        /// frames that load the scene, and the offers are used only after btn_Play has started the
        /// level.
        /// </summary>
        public Level(int level, AdNetworkSettings? settings = null)
        {
            Ads = new AdsFixture(settings).Ready();
            var host = Ads.Host;
            host.Prefs.SetInt(ProgressKeys.CityLevel, 10);
            LevelSelection.LevelSelect = level;
            GameScenes.RegisterAll(host);
            host.Scenes.LoadScene(GameScenes.CityLevels);
            Ads.Frames(2);
            var manager = host.Find("GameManager")!;
            Setup = manager.GetComponent<GameSetup>()!;
            Setup.btn_Play();
            Ads.Frames(60);
            Offers = manager.GetComponent<HandlingRewarded>()!;
            Health = manager.GetComponent<HealthRewardedVideo>()!;
            Laser = manager.GetComponent<LaserRewardedVideo>()!;
            Rb = manager.GetComponent<RobotTransformation>()!;
        }

        public Host Host => Ads.Host;
        public HealthManager PlayerHealth => Setup.player!.GetComponent<HealthManager>()!;
        /// <summary>
        /// Counts the beams that the tag lookup still returns, so 0 means that the laser has been
        /// put out.
        /// </summary>
        public int BeamsOn => Host.FindGameObjectsWithTag("healthlight").Length;

        /// <summary>Plays the video on screen to its end and closes it, then lets the reward arrive.</summary>
        public void Watch()
        {
            Ads.WatchAndClose();
            Ads.Frames(3);
        }
    }

    private static readonly string[] Outcomes = { "watched", "closed early", "no video" };

    /// <summary>
    /// Crosses four offers with three outcomes, which gives twelve cases, from "health, watched" to
    /// "smash, no video".
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var offer in new[] { "health", "laser", "knife", "smash" })
            foreach (var outcome in Outcomes) data.Add(offer, outcome);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_offer_grants_only_for_a_watched_video_and_otherwise_stays_open_with_time_stopped(string offer, string outcome)
    {
        // The one rewarded unit is also listed as failing, so no video can be had from it. The
        // other outcomes pass null and leave the settings to AdsFixture.
        var settings = outcome == "no video" ? new AdNetworkSettings { RewardedIds = new[] { "r/0" }, FailingAdUnitIds = new[] { "r/0" } } : null;
        // The laser beams stand in level 3; the monster's smash needs the monster.
        var l = new Level(offer == "laser" ? 3 : 2, settings);
        var knife = l.Setup.player!.GetComponent<KnifeAttack>()!;
        var smash = l.Setup.Playerhulk!.GetComponent<Hulk_rewarded_video>()!;
        // Counted before the offer, so the laser case can prove that there were beams to put out;
        // without that, a count of 0 at the end would show nothing.
        int beams = l.BeamsOn;
        GameObject panel;
        switch (offer)
        {
            case "health":
                // Nothing opens this panel by a call: 85 damage takes health from 100 to 15, and
                // the level itself must offer the video within the next two frames.
                l.PlayerHealth.ApplyDamage(85f, "hand");
                l.Ads.Frames(2);
                panel = l.Health.healthpanel!;
                Assert.True(panel.activeSelf, "health at 15 did not open the offer");
                l.Offers.WatchVideoToincreaseHealth();
                break;
            case "laser":
                Assert.True(beams > 0);
                // The laser panel is opened directly, with no need to walk the player into a beam.
                l.Laser.Laser_panel_True();
                panel = l.Laser.LaserPanel!;
                l.Offers.WatchVideoTodisableLaser();
                break;
            case "knife":
                knife.knifeAttackAnim();
                panel = knife.knife_collect_btnClick_panel!;
                Assert.True(panel.activeSelf, "striking with no knife did not offer one");
                l.Offers.WatchVideotoUseKnife();
                break;
            default:
                l.Rb.Transformation();
                // The wait outlasts the transformation, and the assert after it stops the case
                // here, not at a missing panel, if the monster is not there yet.
                l.Ads.Seconds(3.7f);
                Assert.True(RobotTransformation.isTransformed);
                smash.jump_panel_true();
                panel = smash.JumPanel!;
                l.Offers.WatchVideoTojump();
                break;
        }
        Assert.True(panel.activeSelf);
        // Asking for the video must leave the panel open and time stopped in every case, even when
        // no video can be shown.
        Assert.Equal(0f, l.Host.Time.timeScale);

        switch (outcome)
        {
            case "watched": l.Watch(); break;
            case "closed early":
                // One second is short of the video's end, so closing it now earns nothing.
                // Asserting the result of Dismiss makes sure that a video was there to close.
                l.Ads.Seconds(1f);
                Assert.True(l.Ads.Network.Dismiss());
                l.Ads.Frames(5);
                break;
            default:
                l.Ads.Frames(5);
                Assert.True(panel.transform.FindDeep("NoVideo")!.gameObject.activeSelf, "no notice that there is no video");
                break;
        }

        // Each offer is judged by its effect in the level, not by a flag of the ad code. The knife
        // must be both owned and visible, while the smash is recognised by the line it writes to
        // the log.
        bool granted = offer switch
        {
            "health" => l.PlayerHealth.currentHealth == l.PlayerHealth.maxHealth,
            "laser" => l.BeamsOn == 0,
            "knife" => knife.hasKnife && knife.knife!.activeSelf,
            _ => l.Host.Log.Lines.Contains("Jumping Test"),
        };
        // Grant, panel and time go together: a watched video grants, closes the panel and sets the
        // time scale to 1, while both other outcomes leave the panel open at 0 so that the player
        // can try again or decline.
        Assert.Equal(outcome == "watched", granted);
        Assert.Equal(outcome != "watched", panel.activeSelf);
        Assert.Equal(outcome == "watched" ? 1f : 0f, l.Host.Time.timeScale);
        // The first gameplay object is hidden while an offer is open and must return once play
        // goes on.
        if (outcome != "watched") Assert.False(l.Setup.GamePlayObjects[0]!.activeSelf);
        else Assert.True(l.Setup.GamePlayObjects[0]!.activeSelf);
    }

    [Fact]
    public void A_second_offer_pressed_before_the_first_video_ends_does_not_change_what_that_video_grants()
    {
        var l = new Level(3);
        int beams = l.BeamsOn;
        l.PlayerHealth.ApplyDamage(85f, "hand");
        l.Ads.Frames(2);
        l.Offers.WatchVideoToincreaseHealth();
        Assert.NotNull(l.Ads.Network.Presented);
        // This press comes while the health video is on screen. It must not replace the reward
        // that is already waiting for that video.
        l.Offers.WatchVideoTodisableLaser();

        l.Watch();
        // Full health shows that the first offer was paid, and the unchanged beam count shows that
        // the second was not paid along with it.
        Assert.Equal(l.PlayerHealth.maxHealth, l.PlayerHealth.currentHealth);
        Assert.Equal(beams, l.BeamsOn);
        Assert.Equal(1f, l.Host.Time.timeScale);

        // The next video, once one has loaded again, is the laser's own and puts the beams out.
        l.Ads.Seconds(3f);
        l.Laser.Laser_panel_True();
        l.Offers.WatchVideoTodisableLaser();
        l.Watch();
        Assert.Equal(0, l.BeamsOn);
        Assert.Equal(1f, l.Host.Time.timeScale);
    }

    [Fact]
    public void A_declined_health_offer_does_not_come_back_in_the_level_and_exactly_20_opens_it()
    {
        var l = new Level(2);
        // Damage of 79.5 leaves 20.5, just above the limit, so the panel stays shut. The further
        // 0.5 brings health to exactly 20, which must already count as low.
        l.PlayerHealth.ApplyDamage(79.5f, "hand");
        l.Ads.Frames(2);
        Assert.False(l.Health.healthpanel!.activeSelf);
        l.PlayerHealth.ApplyDamage(0.5f, "hand");
        l.Ads.Frames(2);
        Assert.True(l.Health.healthpanel.activeSelf);
        Assert.Equal(0f, l.Host.Time.timeScale);

        l.Health.Health_panel_false();
        Assert.Equal(1f, l.Host.Time.timeScale);
        // Health falls to 5, far below the limit, yet the declined offer must not open again or
        // stop time.
        l.PlayerHealth.ApplyDamage(15f, "hand");
        l.Ads.Frames(5);
        Assert.False(l.Health.healthpanel.activeSelf);
        Assert.Equal(1f, l.Host.Time.timeScale);
    }

    [Fact]
    public void An_offer_asked_for_during_the_transformation_scene_is_refused()
    {
        var l = new Level(3);
        l.Rb.Transformation();
        // Ten frames in, the transformation is still playing, so the laser panel must refuse to
        // open.
        l.Ads.Frames(10);
        l.Laser.Laser_panel_True();
        Assert.False(l.Laser.LaserPanel!.activeSelf);
        // Once the transformation is over time must run at 1, which shows that the refused offer
        // left no stop behind.
        l.Ads.Seconds(3.6f);
        Assert.Equal(1f, l.Host.Time.timeScale);
    }
}
