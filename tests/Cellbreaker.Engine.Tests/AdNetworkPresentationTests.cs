/*
 * Follows full-screen ads from show to close on a hand-ticked network: when they may be closed,
 * when a reward is granted, and which callbacks are raised in which order. The kit supplies ads
 * that are already loaded and whose events are recorded, so the expected lists usually begin with
 * "loaded". Ticking advances the presented ad's countdown, and closing goes through the network,
 * not through the ad object. Other tests cover refused shows, throwing listeners and test-ad
 * labelling.
 */
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Engine.Tests;

public class AdNetworkPresentationTests
{
    /// <summary>
    /// With no close delay given for rewarded ads, they can be closed only once their 5 seconds are
    /// over. Interstitials run equally long but may be closed after 2.
    /// </summary>
    private static AdNetworkSettings Timing(float? rewardedCloseAfter = null) => new()
    {
        RewardedSeconds = 5f,
        InterstitialSeconds = 5f,
        InterstitialCloseAfterSeconds = 2f,
        RewardedCloseAfterSeconds = rewardedCloseAfter,
        RewardType = "coins",
        RewardAmount = 10,
    };

    [Fact]
    public void A_rewarded_ad_can_only_be_closed_after_its_countdown_and_rewards_once_before_closing()
    {
        var kit = new AdNetworkTestKit(Timing());
        var ad = kit.LoadedRewarded();
        ad.Show();
        var shown = kit.Network.Presented!;
        Assert.Equal(AdFormat.Rewarded, shown.Format);

        // 299 frames of 1/60 second come to about 4.98 seconds, one frame short of the countdown.
        // The network is ticked directly and flushed once afterwards, which avoids waiting for
        // callbacks on each frame.
        for (int i = 0; i < 299; i++) kit.Network.Tick(1f / 60f);
        kit.Flush();
        Assert.False(shown.CanClose);
        Assert.False(kit.Network.RequestClose());
        Assert.True(shown.SecondsLeft > 0f);
        Assert.DoesNotContain(kit.Names(), n => n.StartsWith("reward"));

        kit.Tick(1f / 60f);
        // Runs well past the end of the countdown, so a reward granted again on later ticks would
        // show up in the recorded names. It also absorbs any rounding left from adding up 300
        // small steps.
        kit.Tick(1f);
        Assert.True(shown.WatchedToEnd);
        Assert.Equal(0f, shown.SecondsLeft);
        Assert.Equal(new Reward("coins", 10), shown.RewardEarned);
        Assert.True(kit.Network.RequestClose());
        kit.Flush();

        Assert.Null(kit.Network.Presented);
        Assert.Equal(new[] { "loaded", "opened", "reward 10 coins", "closed" }, kit.Names());
        kit.AssertNoneOnFrameThread();
        Assert.False(ad.IsLoaded());
    }

    /// <summary>
    /// At 2 seconds a null close delay still blocks the close request, so the ad is left through
    /// Dismiss instead; a delay of 1 lets the request succeed. Both ways out must give the same
    /// events.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1f, true)]
    public void Leaving_a_rewarded_ad_early_closes_it_without_a_reward(float? closeAfter, bool closeButtonWorks)
    {
        var kit = new AdNetworkTestKit(Timing(closeAfter));
        kit.LoadedRewarded().Show();
        kit.Tick(2f);

        bool closed = kit.Network.RequestClose();
        Assert.Equal(closeButtonWorks, closed);
        if (!closed) Assert.True(kit.Network.Dismiss());
        // Passes the 5 second mark after the ad has gone, to show that no reward arrives late from
        // a countdown left running.
        kit.Tick(10f);

        Assert.Equal(new[] { "loaded", "opened", "closed" }, kit.Names());
    }

    [Fact]
    public void An_interstitial_can_be_closed_after_two_seconds_and_grants_nothing()
    {
        var kit = new AdNetworkTestKit(Timing());
        kit.LoadedInterstitial().Show();
        kit.Tick(1.9f);
        Assert.False(kit.Network.Presented!.CanClose);
        kit.Tick(0.1f);
        Assert.True(kit.Network.Presented!.CanClose);
        Assert.False(kit.Network.Presented!.WatchedToEnd);
        // Brings the total to 5 seconds. The ad counts as watched to the end, yet there is still
        // no reward because the format grants none.
        kit.Tick(3f);
        Assert.True(kit.Network.Presented!.WatchedToEnd);
        Assert.Null(kit.Network.Presented!.RewardEarned);
        Assert.True(kit.Network.RequestClose());
        kit.Flush();
        Assert.Equal(new[] { "loaded", "opened", "closed" }, kit.Names());
    }

    [Fact]
    public void Shows_that_cannot_happen_report_failed_to_show()
    {
        var kit = new AdNetworkTestKit(Timing());
        var notLoaded = new InterstitialAd(kit.Network, "n");
        notLoaded.OnAdFailedToShow += e => kit.Record("not loaded " + e.Code);
        notLoaded.Show();

        var first = kit.LoadedInterstitial("a");
        var second = kit.LoadedRewarded("b");
        first.Show();
        // The first ad is still on screen, so this show is refused. The refusal must not use up
        // the second ad, which is checked as still loaded at the end.
        second.Show();
        kit.Tick(5f);
        kit.Network.RequestClose();
        // Showing consumed the first ad, so a second show without a new load is refused as not
        // ready.
        first.Show();
        kit.Flush();

        Assert.Equal(new[]
        {
            "not loaded 4", "loaded", "loaded", "opened", $"failed to show {AdError.AlreadyShowing}", "closed", $"failed to show {AdError.NotReady}",
        }, kit.Names());
        Assert.True(second.IsLoaded());
    }

    [Fact]
    public void A_rewarded_interstitial_rewards_through_the_listener_given_to_show()
    {
        var kit = new AdNetworkTestKit(Timing());
        RewardedInterstitialAd? ad = null;
        RewardedInterstitialAd.Load(kit.Network, "ri", new AdRequest(), (a, _) => ad = a);
        kit.Tick(0.5f);
        ad!.OnAdClosed += () => kit.Record("closed");
        // The reward listener is handed over with the show call, unlike the rewarded ad, which
        // raises an event. No "loaded" or "opened" is expected because this test records only the
        // reward and the close.
        ad.Show(r => kit.Record("reward " + r.Amount));
        Assert.True(kit.Network.Presented!.IsRewardedFormat);
        kit.Tick(5f);
        kit.Network.RequestClose();
        kit.Flush();

        Assert.Equal(new[] { "reward 10", "closed" }, kit.Names());
        kit.AssertNoneOnFrameThread();
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_later_callbacks_still_run()
    {
        // Both loads finish in the same tick, and the throwing listener belongs to the one
        // requested first. "b loaded" can therefore appear only if the exception is caught per
        // callback and does not stop the ones queued behind it.
        var kit = new AdNetworkTestKit();
        var a = new InterstitialAd(kit.Network, "a");
        a.OnAdLoaded += () => throw new InvalidOperationException("boom");
        a.LoadAd(new AdRequest());
        var b = new InterstitialAd(kit.Network, "b");
        b.OnAdLoaded += () => kit.Record("b loaded");
        b.LoadAd(new AdRequest());
        kit.Tick(0.5f);

        Assert.Equal(new[] { "b loaded" }, kit.Names());
        Assert.Contains(kit.Log.Lines, l => l.Contains("boom"));
    }

    [Fact]
    public void Requests_from_a_configured_test_device_are_labelled_as_test_ads()
    {
        var kit = new AdNetworkTestKit();
        // Set before the ad is loaded, so the request already falls under the configuration when
        // it is made.
        kit.Network.SetRequestConfiguration(new RequestConfiguration(new[] { "device-1" }));
        kit.LoadedInterstitial().Show();
        Assert.True(kit.Network.Presented!.IsTestAd);
    }
}
