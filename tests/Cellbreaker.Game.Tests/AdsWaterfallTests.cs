/*
 * Checks how an ad unit works through its list of ids: one after another until one loads, back to
 * the first for the next ad, and no further attempts once all have failed until the game asks
 * again. UnitCase describes what differs between the five formats, so two theories can run the
 * same steps on each of them. The last two tests cover asking an empty unit for availability and a
 * unit that has no ids.
 */
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Tests;

public class AdsWaterfallTests
{
    /// <summary>
    /// Request is what makes the unit load, and ShowAndFinish is what it takes to make it load the
    /// next ad. Loaded is null where no success line is checked.
    /// </summary>
    public sealed record UnitCase(
        string Name,
        Func<AdsManagerWrapper, AdUnit> Unit,
        Action<AdsFixture> Request,
        Action<AdsFixture> ShowAndFinish,
        string Loading,
        string? Loaded,
        string Failed)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list all members, with a short name
        /// for the test report.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Only the banner needs a Request; the others load while the fixture gets ready. Interstitial
    /// and rewarded video must be closed before they load again, whereas rewarded interstitial and
    /// app-open do so on being shown.
    /// </summary>
    private static readonly UnitCase[] s_cases =
    {
        new("banner", a => a.banner!, f => f.Ads.ShowBanner(AdPosition.Top, f.Ads.adaptiveSize),
            f => { f.Ads.HideBanner(); f.Ads.ShowBanner(AdPosition.Top, f.Ads.adaptiveSize); },
            "Banner Loading with ID Number", "Banner Loaded with ID Number", "Banner Failed to Load"),
        new("interstitial", a => a.inter!, _ => { },
            f => { f.Ads.ShowInterstitial(); f.Frame(); f.WatchAndClose(); f.Frame(); },
            "Inter Loading with ID Number", "Inter Loaded with ID Number", "Inter Failed to Load"),
        new("rewarded video", a => a.rewarded!, _ => { },
            f => { f.Ads.ShowRewardedVideo(null); f.Frame(); f.WatchAndClose(); f.Frame(); },
            "Rewarded Loading with ID Number", "Rewarded Loaded with ID Number", "Rewarded Failed to Load"),
        new("rewarded interstitial", a => a.rewardInter!, _ => { },
            f => f.Ads.ShowRewardedInterStitial(null),
            "RewardInterStitial Loading ID Number", null, "RewardInterStitial Failed to Load"),
        new("app-open", a => a.appOpen!, _ => { },
            f => f.Ads.ShowAppOpen(),
            "Open Ad Loading ID Number", "Open Ad Loaded ID Number", "App Open Failed to Load"),
    };

    public static IEnumerable<object[]> Cases()
    {
        foreach (var c in s_cases) yield return new object[] { c };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Two_failing_ids_lead_to_the_third_and_the_next_show_starts_over_at_the_first(UnitCase c)
    {
        var f = new AdsFixture(AdsFixture.Waterfall()).Ready();
        c.Request(f);
        f.Seconds(3f);
        var unit = c.Unit(f.Ads);

        var expected = new List<string> { c.Loading + "0", c.Loading + "1", c.Loading + "2" };
        if (c.Loaded is not null) expected.Add(c.Loaded + "2");
        // The six-letter prefix keeps loading and loaded lines together in log order, but it is
        // too wide: "Reward" fits both rewarded formats. The filter then leaves just this unit's
        // lines.
        Assert.Equal(expected, f.LogsStartingWith(c.Loading[..6]).Where(l => l.StartsWith(c.Loading) || (c.Loaded is not null && l.StartsWith(c.Loaded))));
        // The count stays at the index of the id that loaded, here the third.
        Assert.Equal(2, unit.AdCount);
        Assert.DoesNotContain(c.Failed, f.Host.Log.Lines);

        f.Host.Log.Clear();
        c.ShowAndFinish(f);
        // The log was cleared before the show, so the first loading line must name id 0 and not
        // carry on from 2.
        Assert.Equal(c.Loading + "0", f.LogsStartingWith(c.Loading)[0]);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void When_every_id_fails_the_unit_gives_up_until_asked_again(UnitCase c)
    {
        var f = new AdsFixture(AdsFixture.Waterfall(allFail: true)).Ready();
        c.Request(f);
        f.Seconds(3f);
        var unit = c.Unit(f.Ads);

        Assert.Equal(new[] { c.Loading + "0", c.Loading + "1", c.Loading + "2" }, f.LogsStartingWith(c.Loading));
        Assert.Single(f.LogsStartingWith(c.Failed));
        // Back at zero after giving up, so the next request begins with the first id.
        Assert.Equal(0, unit.AdCount);
        Assert.False(unit.AdLoading);

        // No timed retry: nothing more is requested until the game asks.
        int requests = f.Network.Requests.Count;
        f.Seconds(5f);
        Assert.Equal(requests, f.Network.Requests.Count);
        Assert.Null(f.Network.Presented);
    }

    [Fact]
    public void An_availability_query_on_an_empty_unit_starts_a_new_waterfall()
    {
        // All ids have failed by the time the fixture is ready, which leaves the units empty and
        // idle; a unit still loading would ignore the queries below.
        var f = new AdsFixture(AdsFixture.Waterfall(allFail: true)).Ready();
        f.Host.Log.Clear();

        Assert.False(f.Ads.IsInterstitialAvailable());
        Assert.False(f.Ads.IsRewardedVideoAvailable());
        Assert.True(f.Ads.inter!.AdLoading);
        Assert.Equal(new[] { "Inter Loading with ID Number0" }, f.LogsStartingWith("Inter Loading"));
        Assert.Equal(new[] { "Rewarded Loading with ID Number0" }, f.LogsStartingWith("Rewarded Loading"));

        // Asked again while loading: no second request.
        Assert.False(f.Ads.IsInterstitialAvailable());
        Assert.Single(f.LogsStartingWith("Inter Loading"));
    }

    [Fact]
    public void A_unit_without_ids_says_so_once_and_stays_empty()
    {
        var f = new AdsFixture(new AdNetworkSettings { InterstitialIds = Array.Empty<string>() }).Ready();
        Assert.False(f.Ads.IsInterstitialAvailable());
        f.Ads.ShowInterstitial();
        f.Frames(5);

        // The log is not cleared in this test, so the one message covers start-up, the query, the
        // show and the frames after it.
        Assert.Single(f.Host.Log.Lines, l => l.Contains("no ad-unit ids"));
        Assert.False(f.Ads.inter!.AdLoading);
        Assert.Null(f.Network.Presented);
    }
}
