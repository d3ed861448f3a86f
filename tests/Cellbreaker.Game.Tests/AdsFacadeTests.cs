/*
 * Exercises the ads facade as a whole: its single instance, its start-up sequence, its refusals
 * before start-up and its choice between ad formats. The fixture builds the facade but does not
 * initialise it, so tests either call Ready to get past loading or call initialize themselves to
 * watch the sequence. Results are read from the network's requests, the ad it presents and the
 * host's log.
 */
using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests;

public class AdsFacadeTests
{
    [Fact]
    public void One_facade_lives_across_scene_loads_and_a_second_copy_destroys_itself()
    {
        var f = new AdsFixture();
        var copy = new GameObject(f.Host, "AdsManager (2)");
        copy.AddComponent<AdsManagerWrapper>();

        // The fixture already holds a facade, and the copy is gone as soon as it is added, before
        // any frame runs.
        Assert.True(copy.IsDestroyed);
        Assert.Same(f.Ads, AdsState.Of(f.Host).Ads);
        // Build hands back the living facade when there is one, so calling it again is harmless to
        // the ads already loaded.
        Assert.Same(f.Ads, AdsManagerWrapper.Build(f.Host, f.Network));

        f.Host.Scenes.LoadScene("Second");
        f.Ready();
        Assert.False(f.Ads.IsDestroyed);
        Assert.True(f.Ads.IsInterstitialAvailable());
    }

    [Fact]
    public void Before_initialisation_every_show_is_refused()
    {
        var f = new AdsFixture();
        // Time alone must not start anything: only initialize does.
        f.Seconds(2f);
        f.Ads.ShowBanner(AdPosition.Top, f.Ads.adaptiveSize);
        f.Ads.ShowRectBanner(AdPosition.BottomRight, AdSize.MediumRectangle);
        f.Ads.ShowInterstitial();
        // The throwing callback fails the test if a refused show still pays out its reward.
        f.Ads.ShowRewardedVideo(() => throw new InvalidOperationException("must not run"));
        f.Ads.ShowRewardedInterStitial(null);
        f.Ads.ShowRewardedInterStitialHandler();
        f.Ads.ShowAppOpen();
        f.Seconds(2f);

        Assert.False(f.Ads.IsInterstitialAvailable());
        Assert.False(f.Ads.IsRewardedVideoAvailable());
        Assert.Empty(f.Network.Requests);
        Assert.Null(f.Network.Presented);
        Assert.False(f.Ads.RewardPanel!.activeSelf);
        Assert.False(f.Ads.AdShown);
    }

    [Fact]
    public void Initialisation_runs_the_load_sequence_with_waits_of_a_fifth_of_a_second()
    {
        var f = new AdsFixture(new AdNetworkSettings { InitializeDelaySeconds = 0.3f });
        f.Ads.initialize(false);
        Assert.Equal("Init Called", f.Host.Log.Lines[^1]);

        f.Seconds(0.3f);
        Assert.False(f.Ads.InitSucceded);
        // The network finishes after 18 frames (0.3 s), but its report is handled in the frame
        // after that.
        f.Frame();
        Assert.Contains("Init Success", f.Host.Log.Lines);
        // Three waits of 0.2 s between the four loads make 36 frames. This stops at 33, and the 6
        // frames that follow go past the end.
        f.Seconds(0.55f);
        Assert.False(f.Ads.InitSucceded);
        f.Seconds(0.1f);
        Assert.True(f.Ads.InitSucceded);

        // The order is fixed, and no banner is among the requests: banners load only when shown.
        Assert.Equal(
            new[] { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.RewardedInterstitial, AdFormat.AppOpen },
            f.Network.Requests.Select(r => r.Format));
    }

    [Fact]
    public void Initialising_again_runs_the_whole_sequence_again_once()
    {
        var f = new AdsFixture().Ready();
        // Two calls in a row, with no frame between them, must end in one further run. The totals
        // below are therefore 2, counting the one from Ready, and not 3.
        f.Ads.initialize(true);
        f.Ads.initialize(true);
        f.Seconds(3f);

        Assert.Equal(2, f.LogsStartingWith("Init Success").Length);
        Assert.Equal(2, f.Network.Requests.Count(r => r.Format == AdFormat.Interstitial));
        Assert.True(f.Ads.IsInterstitialAvailable());
    }

    [Fact]
    public void Test_device_ids_go_into_the_request_configuration()
    {
        var f = new AdsFixture(new AdNetworkSettings { TestDeviceIds = new[] { "dev-1" } });
        f.Ads.initialize(true);
        // Checked without stepping a frame: the ids are set within the initialize call itself,
        // ahead of any ad request.
        Assert.Equal(new[] { "dev-1" }, f.Network.RequestConfiguration.TestDeviceIds);
    }

    [Fact]
    public void Without_a_network_the_facade_says_so_once_and_stays_off()
    {
        // No AdNetwork is attached to this host, and the component is added directly instead of
        // through Build.
        var host = new Host(new HostOptions { RethrowExceptions = true });
        var go = new GameObject(host, "AdsManager");
        var ads = go.AddComponent<AdsManagerWrapper>();
        ads.initialize(true);
        host.Run(120);

        Assert.False(ads.InitSucceded);
        Assert.Single(host.Log.Lines, l => l.Contains("no ad network"));
    }

    [Fact]
    public void Log_lines_are_mirrored_into_the_on_screen_text()
    {
        var f = new AdsFixture();
        var line = new GameObject(f.Host, "LogLine").AddComponent<Text>();
        f.Ads.log_ = line;
        f.Ready();

        // The text keeps only the latest line while the log keeps them all. The app-open ad is the
        // last to load, so its line is the one left.
        Assert.Equal("Open Ad Loaded ID Number0", line.text);
        Assert.Contains("Open Ad Loaded ID Number0", f.Host.Log.Lines);
    }

    [Fact]
    public void The_offer_handler_opens_the_panel_when_a_rewarded_interstitial_is_ready_and_else_shows_an_interstitial()
    {
        var f = new AdsFixture().Ready();
        f.Ads.ShowRewardedInterStitialHandler();
        Assert.True(f.Ads.RewardPanel!.activeSelf);
        // Opening the panel is only the offer; no ad is on screen yet.
        Assert.Null(f.Network.Presented);
        f.Ads.RewardPanel.SetActive(false);

        // The only rewarded interstitial id fails, so there is nothing to offer and the loaded
        // interstitial is shown at once.
        var g = new AdsFixture(new AdNetworkSettings { RewardedInterstitialIds = new[] { "ri/0" }, FailingAdUnitIds = new[] { "ri/0" } }).Ready();
        g.Ads.ShowRewardedInterStitialHandler();
        Assert.False(g.Ads.RewardPanel!.activeSelf);
        Assert.Equal(AdFormat.Interstitial, g.Network.Presented!.Format);
        Assert.True(g.Ads.AdShown);
    }

    [Fact]
    public void An_interstitial_that_cannot_be_shown_is_replaced_rather_than_kept()
    {
        var f = new AdsFixture().Ready();
        // Puts a rewarded ad on screen, which keeps the interstitial from being shown. The log is
        // cleared next so that only the lines of the failed show are compared.
        f.Ads.ShowRewardedVideo(null);
        f.Host.Log.Clear();
        f.Ads.ShowInterstitial();
        f.Frame();
        Assert.Equal(new[] { "Inter Show Called", "Inter Loading with ID Number0" }, f.LogsStartingWith("Inter"));

        // Closes the rewarded ad; the interstitial available a second later is the replacement
        // requested above.
        f.WatchAndClose();
        f.Seconds(1f);
        Assert.True(f.Ads.IsInterstitialAvailable());
    }
}
