/*
 * Exercises loading on a simulated ad network whose clock moves only when a test ticks it. Tests
 * queue loads, tick past the configured delay, and then compare the recorded callbacks and each
 * ad's loaded state. Results depend on settings such as failing ids and the no-fill switch, and
 * callbacks are expected on a thread other than the one that ticks. Initialisation, request
 * records and the repair of bad settings are covered as well.
 */
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Engine.Tests;

public class AdNetworkLoadTests
{
    /// <summary>
    /// Each row is the ad unit id, the failing ids, the no-fill switch and whether the load should
    /// fill. The third row lists a failing id that is not the one requested, so its failure comes
    /// from no-fill alone.
    /// </summary>
    public static IEnumerable<object[]> Outcomes => new[]
    {
        new object[] { "ok/0", Array.Empty<string>(), false, true },
        new object[] { "bad/0", new[] { "bad/0" }, false, false },
        new object[] { "ok/0", new[] { "bad/0" }, true, false },
        new object[] { "  ", Array.Empty<string>(), false, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_load_reports_after_the_delay_off_the_frame_thread_and_fills_per_id(string id, string[] failing, bool noFill, bool fills)
    {
        var kit = new AdNetworkTestKit(new AdNetworkSettings { LoadDelaySeconds = 0.5f, FailingAdUnitIds = failing, NoFill = noFill });
        var ad = new InterstitialAd(kit.Network, id);
        ad.OnAdLoaded += () => kit.Record("loaded");
        ad.OnAdFailedToLoad += e => kit.Record("failed " + e.Code);
        ad.LoadAd(new AdRequest());

        // The delay is 0.5 seconds, so 0.49 must leave everything silent and the next 0.01 must
        // release the result. This pins the delay from both sides.
        kit.Tick(0.49f);
        Assert.Empty(kit.Events);
        Assert.False(ad.IsLoaded());

        kit.Tick(0.01f);
        // A blank id is reported with code 1, whereas a failing id and no-fill both give code 3.
        Assert.Equal(new[] { fills ? "loaded" : string.IsNullOrWhiteSpace(id) ? "failed 1" : "failed 3" }, kit.Names());
        Assert.Equal(fills, ad.IsLoaded());
        kit.AssertNoneOnFrameThread();
    }

    [Fact]
    public void Callback_style_loads_hand_over_the_ad_or_the_error()
    {
        var kit = new AdNetworkTestKit(new AdNetworkSettings { FailingAdUnitIds = new[] { "ri/bad" } });
        RewardedInterstitialAd? good = null;
        AdError? goodError = null, badError = null;
        AppOpenAd? open = null;
        // Starts as a non-null marker so that the later null check proves the callback ran and
        // passed null. A variable that began as null would pass even if the callback never came.
        object? badAd = "unset";
        RewardedInterstitialAd.Load(kit.Network, "ri/ok", new AdRequest(), (ad, e) => { good = ad; goodError = e; kit.Record("ri ok"); });
        RewardedInterstitialAd.Load(kit.Network, "ri/bad", new AdRequest(), (ad, e) => { badAd = ad; badError = e; kit.Record("ri bad"); });
        AppOpenAd.Load(kit.Network, "open", AdOrientation.LandscapeLeft, new AdRequest(), (ad, _) => { open = ad; kit.Record("open"); });

        kit.Tick(0.5f);

        Assert.NotNull(good);
        Assert.Null(goodError);
        Assert.True(good!.IsLoaded());
        Assert.Null(badAd);
        Assert.Equal(AdError.NoFill, badError!.Code);
        Assert.Equal(AdOrientation.LandscapeLeft, open!.Orientation);
        // The three loads share one delay and finish in the same tick, so this also requires
        // callbacks to run in the order the loads were requested.
        Assert.Equal(new[] { "ri ok", "ri bad", "open" }, kit.Names());
        kit.AssertNoneOnFrameThread();
    }

    [Fact]
    public void A_destroyed_ad_never_reports_its_load()
    {
        var kit = new AdNetworkTestKit();
        var banner = new BannerView(kit.Network, "b", AdSize.SmartBanner, AdPosition.Top);
        banner.OnBannerAdLoaded += () => kit.Record("banner loaded");
        banner.LoadAd(new AdRequest());
        var inter = new InterstitialAd(kit.Network, "i");
        inter.OnAdLoaded += () => kit.Record("inter loaded");
        inter.LoadAd(new AdRequest());

        // Stops short of the default 0.5 second delay, so both ads are destroyed with their loads
        // in flight. The following full second would deliver the callbacks if destroying did not
        // cancel them.
        kit.Tick(0.2f);
        banner.Destroy();
        inter.Destroy();
        kit.Tick(1f);

        Assert.Empty(kit.Events);
        Assert.Equal(0, kit.Network.LiveBannerCount);
        Assert.False(inter.IsLoaded());
    }

    [Fact]
    public void Requests_are_recorded_with_their_extras_as_sent()
    {
        var kit = new AdNetworkTestKit();
        var request = new AdRequest().AddExtra("npa", "1");
        new RewardedAd(kit.Network, "r").LoadAd(request);
        // Changes the request after it was sent. The record must still hold "1", so the network
        // has to keep its own copy of the extras rather than a reference to the live request.
        request.AddExtra("npa", "0");

        var record = Assert.Single(kit.Network.Requests);
        Assert.Equal(AdFormat.Rewarded, record.Format);
        Assert.Equal("r", record.AdUnitId);
        Assert.Equal("1", record.Extras["npa"]);
    }

    [Fact]
    public void Initialisation_completes_after_its_delay_off_the_frame_thread()
    {
        var kit = new AdNetworkTestKit(new AdNetworkSettings { InitializeDelaySeconds = 0.3f, AppId = "app~1" });
        InitializationStatus? status = null;
        kit.Network.Initialize(s => { status = s; kit.Record("init"); });

        // 0.25 is short of the 0.3 second delay, and the later 0.05 completes it.
        kit.Tick(0.25f);
        Assert.Null(status);
        Assert.False(kit.Network.IsInitialized);

        kit.Tick(0.05f);
        Assert.True(kit.Network.IsInitialized);
        Assert.Equal("app~1", status!.AppId);
        kit.AssertNoneOnFrameThread();
    }

    [Fact]
    public void Failing_ids_and_no_fill_can_be_switched_while_running()
    {
        var kit = new AdNetworkTestKit();
        // Each load is ticked to its end before the switches change, so each ad meets one
        // condition: "x" fails by id, "y" fails through no-fill, and "x" then loads with both
        // switches off. The same id failing first and filling later shows that a failure is not
        // remembered.
        kit.Network.SetAdUnitFails("x", true);
        var first = new InterstitialAd(kit.Network, "x");
        first.LoadAd(new AdRequest());
        kit.Tick(0.5f);
        kit.Network.SetAdUnitFails("x", false);
        kit.Network.NoFill = true;
        var second = new InterstitialAd(kit.Network, "y");
        second.LoadAd(new AdRequest());
        kit.Tick(0.5f);
        kit.Network.NoFill = false;
        var third = new InterstitialAd(kit.Network, "x");
        third.LoadAd(new AdRequest());
        kit.Tick(0.5f);

        Assert.Equal(new[] { false, false, true }, new[] { first.IsLoaded(), second.IsLoaded(), third.IsLoaded() });
    }

    [Fact]
    public void Settings_that_are_not_durations_are_logged_and_replaced()
    {
        var log = new LogSink(false);
        // Four settings are unusable but three log lines are expected, matching the three
        // durations; the null id list becomes empty without a line of its own. The optional close
        // delay falls back to null, the other two durations to 0.5 and 5.
        var net = new AdNetwork(new AdNetworkSettings { LoadDelaySeconds = -1f, RewardedSeconds = float.NaN, RewardedCloseAfterSeconds = -2f, InterstitialIds = null! }, log: log);

        Assert.Equal(0.5f, net.Settings.LoadDelaySeconds);
        Assert.Equal(5f, net.Settings.RewardedSeconds);
        Assert.Null(net.Settings.RewardedCloseAfterSeconds);
        Assert.Empty(net.Settings.InterstitialIds);
        Assert.Equal(3, log.Lines.Count);
        Assert.Contains(log.Lines, l => l.Contains("LoadDelaySeconds"));
    }
}
