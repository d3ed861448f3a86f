/*
 * Follows banners from request to removal, looking both at what the ads facade holds and at what
 * the local network was asked for and has on screen. Each test readies an AdsFixture, shows or
 * hides banners and steps whole frames, because network reports reach the game only in a later
 * frame. Counting requests by id prefix reveals loads that the screen alone would not.
 */
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Tests;

public class AdsBannerTests
{
    /// <summary>
    /// The top banner and the rectangle share AdFormat.Banner, so only the id prefix tells their
    /// requests apart.
    /// </summary>
    private static int BannerRequests(AdsFixture f, string idPrefix) => f.Network.Requests.Count(r => r.Format == AdFormat.Banner && r.AdUnitId.StartsWith(idPrefix));

    /// <summary>
    /// One id per unit leaves no second id to try after a failure, so each request counted is one
    /// load begun by a show.
    /// </summary>
    private static AdNetworkSettings Ids() => new() { BannerIds = new[] { "top/0" }, RectBannerIds = new[] { "rect/0" } };

    [Fact]
    public void Show_while_a_banner_is_up_is_ignored_and_after_a_hide_a_fresh_banner_loads()
    {
        var f = new AdsFixture(Ids()).Ready();
        f.Ads.ShowBanner(AdPosition.Top, f.Ads.adaptiveSize);
        f.Seconds(1f);
        var first = f.Ads.banner!.AdView;
        Assert.Equal(1, f.VisibleBanners());

        f.Ads.ShowBanner(AdPosition.Bottom, AdSize.SmartBanner);
        f.Seconds(1f);
        Assert.Same(first, f.Ads.banner.AdView);
        // The ignored call asked for Bottom; the banner already up keeps the position it was
        // loaded with.
        Assert.Equal(AdPosition.Top, first!.Position);
        Assert.Equal(1, BannerRequests(f, "top"));

        f.Ads.HideBanner();
        Assert.Equal(0, f.VisibleBanners());
        f.Ads.ShowBanner(AdPosition.Bottom, AdSize.SmartBanner);
        f.Seconds(1f);
        Assert.NotSame(first, f.Ads.banner.AdView);
        Assert.Equal(AdPosition.Bottom, f.Ads.banner.AdView!.Position);
        Assert.Equal(1, f.VisibleBanners());
        Assert.Equal(2, BannerRequests(f, "top"));
    }

    /// <summary>
    /// Serves both as the network's load time and as one of the hide moments, which keeps that case
    /// on the exact frame of arrival.
    /// </summary>
    private const float LoadDelay = 0.5f;

    public static IEnumerable<object[]> HideMoments => new[]
    {
        new object[] { "while the request is in flight", 0.2f, false },
        // The frame the network finishes the load: the banner is up, its report is queued for
        // the game's next frame, and the hide comes first.
        new object[] { "after the banner arrived, before the game heard of it", LoadDelay, true },
    };

    [Theory]
    [MemberData(nameof(HideMoments))]
    public void A_hide_while_loading_leaves_no_banner_on_screen(string when, float hideAfter, bool arrived)
    {
        var f = new AdsFixture(Ids() with { LoadDelaySeconds = LoadDelay }).Ready();
        f.Ads.ShowBanner(AdPosition.Top, f.Ads.adaptiveSize);
        // Whole frames, each with the network's threads done before the next: how fast the
        // machine runs them cannot move the moment the game hears of the banner.
        f.Seconds(hideAfter);
        // Proves the case hits its intended moment: 0.2 s is 12 frames, before the load ends, and
        // 0.5 s is 30 frames, when the banner is just up.
        Assert.Equal(arrived, f.VisibleBanners() == 1);
        f.Ads.HideBanner();
        f.Seconds(2f);

        Assert.True(f.VisibleBanners() == 0, when);
        Assert.Equal(0, f.Network.LiveBannerCount);
        Assert.False(f.Ads.banner!.AdLoading);
        // The report still queued at the hide must be dropped, not handled late.
        Assert.Empty(f.LogsStartingWith("Banner Loaded"));
    }

    [Fact]
    public void A_failure_reported_after_a_hide_does_not_start_the_next_request()
    {
        // The first id fails and the second would fill, so a failure handled after the hide would
        // show up as a second "top" request.
        var f = new AdsFixture(new AdNetworkSettings { BannerIds = new[] { "top/0", "top/1" }, FailingAdUnitIds = new[] { "top/0" } }).Ready();
        f.Ads.ShowBanner(AdPosition.Top, f.Ads.adaptiveSize);
        f.Seconds(0.5f);
        f.Ads.HideBanner();
        f.Seconds(2f);

        Assert.Equal(1, BannerRequests(f, "top"));
        Assert.Equal(0, f.VisibleBanners());
    }

    [Fact]
    public void A_banner_panel_adds_the_rectangle_while_open_and_asks_for_the_top_banner_again_when_closed()
    {
        var f = new AdsFixture(Ids()).Ready();
        f.Ads.ShowBanner(AdPosition.Top, f.Ads.adaptiveSize);
        f.Seconds(1f);
        var panel = new GameObject(f.Host, "SettingsPanel");
        panel.AddComponent<Ads_Handler>().adType = AdType.Banner;
        f.Seconds(1f);

        var rect = f.Ads.rectBanner!.AdView!;
        Assert.Equal(2, f.VisibleBanners());
        // Bottom right of 1280x720 for a 300x250 banner: 1280 - 300 = 980 and 720 - 250 = 470,
        // with y counted down from the top.
        Assert.Equal((980f, 470f, 300f, 250f), rect.GetScreenRect(1280, 720));

        panel.SetActive(false);
        f.Seconds(1f);
        Assert.Equal(1, f.VisibleBanners());
        Assert.True(rect.IsDestroyed);
        // The top banner was still up, so the request was ignored.
        Assert.Equal(1, BannerRequests(f, "top"));
        Assert.Equal(1, BannerRequests(f, "rect"));
    }
}
