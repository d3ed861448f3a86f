/*
 * Runs the rewarded offers inside a played level and checks the reward, the panel and the clock
 * together. Level builds the ads fixture, loads the city scene, presses play and holds the
 * manager's components; a test then opens an offer, asks for its video through HandlingRewarded
 * and moves time on through the fixture. An open offer keeps timeScale at 0, and a watched or
 * declined one brings it back to 1. The tests step some frames after a video closes or fails
 * before they look at the result.
 */
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Tests.level;

/// <summary>The in-level video offers: what each grants when its video is watched, and what time does meanwhile.</summary>
public sealed class OffersTests
{
    /// <summary>
    /// One started level with its ads fixture. Time is moved through Ads, not by stepping the host
    /// directly, so the game and the ad network are driven from one place.
    /// </summary>
    private sealed class Level
    {
        public readonly AdsFixture Ads;
        public readonly GameSetup Setup;
        public readonly HandlingRewarded Offers;
        public readonly HealthRewardedVideo Health;
        public readonly LaserRewardedVideo Laser;
        public readonly RobotTransformation Rb;

        /// <summary>
        /// The order matters: Ads comes first because Host reads it, the level choice is written
        /// before the scene loads, and GameManager is looked up only once the scene has had two
        /// frames. The sixty frames after btn_Play let the level get under way before a test acts
        /// on it.
        /// </summary>
        public Level(int level, AdNetworkSettings? settings = null)
        {
            Ads = new AdsFixture(settings).Ready();
            var host = Ads.Host;
            host.Prefs.SetInt(ProgressKeys.CityLevel, 10);
            MenuState.Of(Host).LevelSelect = level;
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
        /// Counted anew at each read, so a test can keep the number from before an offer and
        /// compare it with the one after.
        /// </summary>
        public int BeamsOn => Host.FindGameObjectsWithTag("healthlight").Length;

        /// <summary>Plays the video on screen to its end and closes it, then lets the reward arrive.</summary>
        public void Watch()
        {
            Ads.WatchAndClose();
            Ads.Frames(3);
        }
    }

    /// <summary>
    /// The theory matches these strings literally, and its switch runs any string it does not know
    /// as the no-video path, so a new outcome needs its own case there.
    /// </summary>
    private static readonly string[] Outcomes = { "watched", "closed early", "no video" };

    public static TheoryData<string, string> Cases()
    {
        // Five offers by three outcomes make 15 cases.
        var data = new TheoryData<string, string>();
        foreach (var offer in new[] { "health", "laser", "knife", "knife left behind", "smash" })
            foreach (var outcome in Outcomes) data.Add(offer, outcome);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_offer_grants_only_for_a_watched_video_and_otherwise_stays_open_with_time_stopped(string offer, string outcome)
    {
        // The only rewarded id is also listed as failing, so no video can load. For the other
        // outcomes null leaves the choice of settings to the fixture.
        var settings = outcome == "no video" ? new AdNetworkSettings { RewardedIds = new[] { "r/0" }, FailingAdUnitIds = new[] { "r/0" } } : null;
        // The laser beams stand in level 3; the monster's smash needs the monster.
        var l = new Level(offer == "laser" ? 3 : 2, settings);
        var knife = l.Setup.player!.GetComponent<KnifeAttack>()!;
        var smash = l.Setup.Playerhulk!.GetComponent<Hulk_rewarded_video>()!;
        // Taken before the offer opens: the laser case needs beams standing at the start, or the
        // later check for zero beams would pass without any reward.
        int beams = l.BeamsOn;
        GameObject panel;
        switch (offer)
        {
            case "health":
                // 85 off full health leaves 15, under the limit of 20, and 0.6 seconds outlasts
                // the half second the health must stay low before the offer opens.
                l.PlayerHealth.ApplyDamage(85f, "hand");
                l.Ads.Seconds(0.6f);
                panel = l.Health.healthpanel!;
                Assert.True(panel.activeSelf, "health at 15 did not open the offer");
                l.Offers.WatchVideoToincreaseHealth();
                break;
            case "laser":
                Assert.True(beams > 0);
                l.Laser.Laser_panel_True();
                panel = l.Laser.LaserPanel!;
                l.Offers.WatchVideoTodisableLaser();
                break;
            case "knife":
                // A strike without a knife in hand is what opens this panel, so the level must
                // start with hasKnife false.
                knife.knifeAttackAnim();
                panel = knife.knife_collect_btnClick_panel!;
                Assert.True(panel.activeSelf, "striking with no knife did not offer one");
                l.Offers.WatchVideotoUseKnife();
                break;
            case "knife left behind":
                // Levels counts from zero, so level 2, which this offer is tested in, stands at
                // index 1.
                var pickup = l.Setup.Levels[1]!.transform.Find("KnifePickup")!.gameObject;
                // Both conditions are met by hand: the player is put 25 units away from the
                // pickup, and the played time is set to the threshold. Only the controls guide is
                // then left to hold the offer back.
                l.Setup.player.transform.position = pickup.transform.position + new Vector3(0f, 0f, -25f);
                l.Host.Find("GameManager")!.GetComponent<KnifeLeftBehind>()!.played = KnifeLeftBehind.OfferAfter;
                // It waits while the first-time controls guide is up.
                l.Ads.Frames(2);
                Assert.False(knife.knife_collect_panel!.activeSelf);
                l.Host.FindObjectOfType<MainMenuFTUE>()!.Dismiss();
                l.Ads.Frames(2);
                panel = knife.knife_collect_panel!;
                Assert.True(panel.activeSelf, "walking off without the knife did not offer it");
                l.Offers.WatchVideoToCollectKnife();
                break;
            default:
                // The smash belongs to the transformed player, so the 3.7 seconds carry the game
                // past the transformation scene; an offer asked for during that scene would be
                // refused.
                l.Rb.Transformation();
                l.Ads.Seconds(3.7f);
                Assert.True(PlayerState.Of(l.Ads.Host).isTransformed);
                smash.jump_panel_true();
                panel = smash.JumPanel!;
                l.Offers.WatchVideoTojump();
                break;
        }
        // Common to the five offers: asking for the video neither closes the panel nor starts time
        // again. Only the outcome below may do that.
        Assert.True(panel.activeSelf);
        Assert.Equal(0f, l.Host.Time.timeScale);

        switch (outcome)
        {
            case "watched": l.Watch(); break;
            case "closed early":
                l.Ads.Seconds(1f);
                // One second in, the video is still running, so Dismiss closes it before its end.
                // The true result proves there was a video to close.
                Assert.True(l.Ads.Network.Dismiss());
                l.Ads.Frames(5);
                break;
            default:
                l.Ads.Frames(5);
                Assert.True(panel.transform.FindDeep("NoVideo")!.gameObject.activeSelf, "no notice that there is no video");
                break;
        }

        // Each offer leaves its own sign: full health, no beams left, or a knife held and shown.
        // The knife left behind must also be gone from the level, so that there are not two. The
        // smash is known by the line it writes to the log.
        bool granted = offer switch
        {
            "health" => l.PlayerHealth.currentHealth == l.PlayerHealth.maxHealth,
            "laser" => l.BeamsOn == 0,
            "knife" => knife.hasKnife && knife.knife!.activeSelf,
            "knife left behind" => knife.hasKnife && knife.knife!.activeSelf && l.Host.FindWithTag("knife") is null,
            _ => l.Host.Log.Lines.Contains("Jumping Test"),
        };
        // The outcome alone decides the rest. Watched gives the reward, a closed panel, timeScale
        // 1 and the play HUD back; the other two give no reward, an open panel, timeScale 0 and a
        // hidden HUD.
        Assert.Equal(outcome == "watched", granted);
        Assert.Equal(outcome != "watched", panel.activeSelf);
        Assert.Equal(outcome == "watched" ? 1f : 0f, l.Host.Time.timeScale);
        if (outcome != "watched") Assert.False(l.Setup.Hud.GamePlayObjects[0]!.activeSelf);
        else Assert.True(l.Setup.Hud.GamePlayObjects[0]!.activeSelf);
    }

    [Fact]
    public void A_second_offer_pressed_before_the_first_video_ends_does_not_change_what_that_video_grants()
    {
        var l = new Level(3);
        int beams = l.BeamsOn;
        l.PlayerHealth.ApplyDamage(85f, "hand");
        l.Ads.Seconds(0.6f);
        l.Offers.WatchVideoToincreaseHealth();
        // Proves the health video is already on screen when the laser's is asked for; without it
        // the second press would not be a late one.
        Assert.NotNull(l.Ads.Network.Presented);
        l.Offers.WatchVideoTodisableLaser();

        l.Watch();
        // The reward belongs to the offer that started the video: health is full, and the beam
        // count is what it was.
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
        // 79.5 off leaves 20.5, just above the limit, so even a full second opens nothing. The
        // next 0.5 brings it to exactly 20, which counts as low.
        l.PlayerHealth.ApplyDamage(79.5f, "hand");
        l.Ads.Seconds(1f);
        Assert.False(l.Health.healthpanel!.activeSelf);
        l.PlayerHealth.ApplyDamage(0.5f, "hand");
        // Not in the middle of the blow that brought him low: only once the health has stayed there.
        l.Ads.Seconds(0.3f);
        Assert.False(l.Health.healthpanel.activeSelf);
        Assert.Equal(1f, l.Host.Time.timeScale);
        // 0.3 and 0.3 make 0.6 seconds at 20, past the half second that the first wait fell short
        // of.
        l.Ads.Seconds(0.3f);
        Assert.True(l.Health.healthpanel.activeSelf);
        Assert.Equal(0f, l.Host.Time.timeScale);

        l.Health.Health_panel_false();
        Assert.Equal(1f, l.Host.Time.timeScale);
        // Down from 20 to 5: low enough for an offer and still alive, so only the earlier refusal
        // can be keeping the panel shut.
        l.PlayerHealth.ApplyDamage(15f, "hand");
        l.Ads.Seconds(1f);
        Assert.False(l.Health.healthpanel.activeSelf);
        Assert.Equal(1f, l.Host.Time.timeScale);
    }

    /// <summary>
    /// One frame down and one frame up, so that the next call counts as a new press and not as a
    /// key still held.
    /// </summary>
    private static void Key(Level l, Cellbreaker.Engine.Input.KeyCode key)
    {
        l.Host.Input.SetKey(key, true);
        l.Ads.Frames(1);
        l.Host.Input.SetKey(key, false);
        l.Ads.Frames(1);
    }

    /// <summary>
    /// The low-health offer comes up while the player is pressing Enter to strike: those presses
    /// start no video, in its first second or after, until an arrow or Tab puts a button in focus.
    /// With no video to be had the panel says so, and the keys or a click still close it.
    /// </summary>
    [Theory]
    [InlineData("keys")]
    [InlineData("click")]
    public void The_low_health_offer_takes_no_stray_Enter_and_closes_with_no_video_to_show(string way)
    {
        var l = new Level(2, new AdNetworkSettings { RewardedIds = new[] { "r/0" }, FailingAdUnitIds = new[] { "r/0" } });
        var focus = KeyboardFocus.Ensure(l.Host);
        var panel = l.Health.healthpanel!;
        l.PlayerHealth.ApplyDamage(85f, "hand");
        // Strikes go on while the half second of low health runs out, so the panel opens between
        // presses. The cap of 60 presses, two frames each, ends the loop if it never opens.
        for (int i = 0; i < 60 && !panel.activeSelf; i++)
        {
            Key(l, Cellbreaker.Engine.Input.KeyCode.Return);
        }
        Assert.True(panel.activeSelf);
        var notice = panel.transform.FindDeep("NoVideo")!.gameObject;
        // Enter and Space at once, and again after the first second: nothing pressed, nothing in focus.
        Key(l, Cellbreaker.Engine.Input.KeyCode.Return);
        Key(l, Cellbreaker.Engine.Input.KeyCode.Space);
        // Carries the test past the panel's first second, so the Enter that follows is ignored for
        // want of a focused button and not because keys are still held off.
        l.Ads.Seconds(1.1f);
        Key(l, Cellbreaker.Engine.Input.KeyCode.Return);
        Assert.False(notice.activeSelf, "a stray Enter pressed the watch button");
        Assert.Null(focus.Focused);
        Assert.True(panel.activeSelf);

        // The first key shows the way out, not the video.
        Key(l, Cellbreaker.Engine.Input.KeyCode.Tab);
        Assert.NotNull(focus.Focused);
        Assert.Equal("CloseButton", focus.Focused!.name);
        // The player asks for a video anyway: there is none, and the panel says so.
        for (int i = 0; i < 4 && focus.Focused?.name != "WatchButton"; i++) Key(l, Cellbreaker.Engine.Input.KeyCode.Tab);
        Assert.Equal("WatchButton", focus.Focused!.name);
        Key(l, Cellbreaker.Engine.Input.KeyCode.Return);
        Assert.True(notice.activeSelf);
        Assert.True(panel.activeSelf);

        var close = panel.transform.FindDeep("CloseButton")!.GetComponent<Cellbreaker.Engine.UI.Button>()!;
        if (way == "keys")
        {
            for (int i = 0; i < 4 && !ReferenceEquals(focus.Focused, close); i++) Key(l, Cellbreaker.Engine.Input.KeyCode.Tab);
            Assert.Same(close, focus.Focused);
            Key(l, Cellbreaker.Engine.Input.KeyCode.Return);
        }
        else
        {
            var at = close.rectTransform.GetScreenRect().center;
            // Press would work on a covered button too, so the raycast first shows that a pointer
            // at the centre reaches this one.
            var hit = Cellbreaker.Engine.UI.EventSystem.For(l.Host).Raycast(at);
            Assert.True(hit is not null && hit.transform.IsChildOf(close.transform), "the close button cannot be clicked");
            close.Press();
            l.Ads.Frames(1);
        }
        Assert.False(panel.activeSelf);
        Assert.Equal(1f, l.Host.Time.timeScale);
    }

    [Fact]
    public void Low_health_that_climbs_back_before_half_a_second_opens_no_offer()
    {
        var l = new Level(2);
        l.PlayerHealth.ApplyDamage(85f, "hand");
        l.Ads.Seconds(0.4f);
        l.PlayerHealth.currentHealth = 40f;
        l.Ads.Seconds(0.2f);
        l.PlayerHealth.currentHealth = 15f;
        // Low for 0.4 seconds twice, 0.8 in all, but the climb to 40 between them starts the count
        // again. The last 0.2 makes the second stretch 0.6 and opens the offer.
        l.Ads.Seconds(0.4f);
        Assert.False(l.Health.healthpanel!.activeSelf);
        l.Ads.Seconds(0.2f);
        Assert.True(l.Health.healthpanel.activeSelf);
    }

    [Fact]
    public void An_offer_asked_for_during_the_transformation_scene_is_refused()
    {
        var l = new Level(3);
        l.Rb.Transformation();
        l.Ads.Frames(10);
        l.Laser.Laser_panel_True();
        Assert.False(l.Laser.LaserPanel!.activeSelf);
        // Runs the scene to its end. Time must be moving then, which shows that the refused offer
        // did not leave it stopped.
        l.Ads.Seconds(3.6f);
        Assert.Equal(1f, l.Host.Time.timeScale);
    }
}
