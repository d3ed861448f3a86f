/*
 * Checks where the game offers ads, working on the ads facade through AdsFixture instead of the
 * full menus. OfferPanel prepares the offer panel with a text the tests can read, and the first
 * two tests take the countdown to its end or decline it halfway. The other two reach the facade
 * through its callers: a panel carrying Ads_Handler, and the ads test scene with its SampleScript.
 */
using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests;

public class AdsPlacementTests
{
    /// <summary>
    /// Gives the panel a fresh Text as its msg, so the countdown can be read without any menu
    /// layout.
    /// </summary>
    private static (AdsFixture F, RewardedInterPanel Panel, Text Msg) OfferPanel()
    {
        var f = new AdsFixture().Ready();
        var panel = f.Ads.RewardPanel!.GetComponent<RewardedInterPanel>()!;
        var msg = new GameObject(f.Host, "Msg").AddComponent<Text>();
        panel.msg = msg;
        return (f, panel, msg);
    }

    [Fact]
    public void The_offer_counts_down_in_real_seconds_while_the_game_is_paused_then_shows_the_ad_for_100_coins()
    {
        var (f, panel, msg) = OfferPanel();
        f.Host.Prefs.SetInt("CashPref", 40);
        // With the time scale at zero, a countdown based on scaled game time would stay at 3 and
        // the test would fail.
        f.Host.Time.timeScale = 0f;

        f.Ads.ShowRewardedInterStitialHandler();
        var seen = new List<string> { msg.text };
        for (int i = 0; i < 3; i++)
        {
            f.Seconds(1f);
            // A text is stored when it differs from the last one, so the list holds the order of
            // captions however many steps each lasted.
            if (seen[^1] != msg.text) seen.Add(msg.text);
        }

        Assert.Equal(new[] { "Ads Starting in 3 sec", "Ads Starting in 2 sec", "Ads Starting in 1 sec" }, seen);
        Assert.Equal(AdFormat.RewardedInterstitial, f.Network.Presented!.Format);
        Assert.False(f.Ads.RewardPanel!.activeSelf);
        // The counter is back at 3 although the countdown has just run out, ready for the next
        // opening.
        Assert.Equal(3, panel.i);

        f.WatchAndClose();
        f.Seconds(1f);
        // 40 coins at the start plus 100 for the ad watched to the end.
        Assert.Equal(140, f.Host.Prefs.GetInt("CashPref"));
    }

    [Fact]
    public void Declining_with_two_seconds_left_shows_an_interstitial_and_a_reopened_panel_starts_at_three()
    {
        var (f, panel, msg) = OfferPanel();
        f.Ads.ShowRewardedInterStitialHandler();
        f.Seconds(1f);
        Assert.Equal("Ads Starting in 2 sec", msg.text);

        panel.Nothanks();
        Assert.False(f.Ads.RewardPanel!.activeSelf);
        Assert.Equal(AdFormat.Interstitial, f.Network.Presented!.Format);
        Assert.Equal(3, panel.i);

        f.WatchAndClose();
        // Longer than a full countdown: if declining had left it running, a second ad would be on
        // screen by now.
        f.Seconds(5f);
        Assert.Null(f.Network.Presented);
        f.Ads.RewardPanel.SetActive(true);
        Assert.Equal("Ads Starting in 3 sec", msg.text);
        Assert.Equal(0, f.Host.Prefs.GetInt("CashPref"));
    }

    [Fact]
    public void An_interstitial_handler_panel_offers_the_rewarded_interstitial_each_time_it_opens()
    {
        var f = new AdsFixture().Ready();
        var panel = new GameObject(f.Host, "LevelCompletePanel");
        // Inactive while the handler is added, so adType is already set when the panel first
        // opens.
        panel.SetActive(false);
        panel.AddComponent<Ads_Handler>().adType = AdType.Interstitial;

        panel.SetActive(true);
        Assert.True(f.Ads.RewardPanel!.activeSelf);
        f.Ads.RewardPanel.GetComponent<RewardedInterPanel>()!.Nothanks();
        f.WatchAndClose();
        f.Seconds(2f);

        // Closing and reopening the same object must bring a new offer, not just the first
        // activation.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.True(f.Ads.RewardPanel.activeSelf);
    }

    [Fact]
    public void The_test_scene_builds_the_facade_and_its_panel_drives_it()
    {
        var f = new AdsFixture();
        Cellbreaker.Game.Scenes.AdsTestScene.Register(f.Host);
        f.Host.Scenes.LoadScene(Cellbreaker.Game.Scenes.AdsTestScene.Name);
        var sample = f.Host.FindObjectOfType<SampleScript>()!;

        sample.Initialize();
        f.Seconds(3f);
        sample.ShowBanner();
        sample.ShowRectBanner();
        f.Seconds(1f);
        // The top and the rectangular banner are visible side by side; each is then hidden by its
        // own call.
        Assert.Equal(2, f.VisibleBanners());
        sample.HideRectBanner();
        sample.HideBanner();
        Assert.Equal(0, f.VisibleBanners());
        sample.ShowRewardedVideo();
        Assert.Equal(AdFormat.Rewarded, f.Network.Presented!.Format);
    }
}
