/*
 * Checks where banners are placed, how large they resolve and when the ad network counts them as
 * visible. The two theories are pure arithmetic on a screen size and need no ticking. The last
 * test drives one banner through load, hide, show, move and destroy, asking the network for its
 * visible banners after the steps that should change the answer.
 */
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Engine.Tests;

public class AdNetworkBannerTests
{
    /// <summary>
    /// The expected corners follow from a 300 by 250 banner on a 1280 by 720 screen: right is 1280
    /// - 300 = 980, bottom is 720 - 250 = 470, and centring halves those to 490 and 235. Y grows
    /// downwards, so Top is 0.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 490f, 0f)]
    [InlineData(AdPosition.Bottom, 490f, 470f)]
    [InlineData(AdPosition.TopLeft, 0f, 0f)]
    [InlineData(AdPosition.TopRight, 980f, 0f)]
    [InlineData(AdPosition.BottomLeft, 0f, 470f)]
    [InlineData(AdPosition.BottomRight, 980f, 470f)]
    [InlineData(AdPosition.Center, 490f, 235f)]
    public void A_medium_rectangle_sits_where_its_position_says(AdPosition position, float x, float y)
    {
        var net = new AdNetwork();
        var view = new BannerView(net, "b", AdSize.MediumRectangle, position);
        Assert.Equal((x, y, 300f, 250f), view.GetScreenRect(1280, 720));
    }

    /// <summary>
    /// The adaptive height fits 15% of the screen height held between 50 and 90: 360 gives 54,
    /// while 720 would give 108 and is cut to 90, and 200 would give 30 and is raised to 50. The
    /// smart banner stays 50 high in each row.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 1280f, 90f)]
    [InlineData(800f, 360f, 800f, 54f)]
    [InlineData(640f, 200f, 640f, 50f)]
    public void Full_width_sizes_follow_the_screen(float screenW, float screenH, float w, float h)
    {
        var adaptive = AdSize.GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        Assert.Equal((w, h), adaptive.Resolve(screenW, screenH));
        Assert.Equal((screenW, 50f), AdSize.SmartBanner.Resolve(screenW, screenH));
    }

    [Fact]
    public void A_banner_is_on_screen_from_its_load_until_hidden_or_destroyed()
    {
        var kit = new AdNetworkTestKit();
        var view = new BannerView(kit.Network, "b", AdSize.SmartBanner, AdPosition.Top);
        view.OnBannerAdLoaded += () => kit.Record("loaded");
        var visible = new List<BannerView>();
        view.LoadAd(new AdRequest());
        // No time has passed since LoadAd, so the load is still pending and the banner must not be
        // listed yet.
        kit.Network.GetVisibleBanners(visible);
        Assert.Empty(visible);

        kit.Tick(0.5f);
        kit.Network.GetVisibleBanners(visible);
        Assert.Same(view, Assert.Single(visible));

        view.Hide();
        kit.Network.GetVisibleBanners(visible);
        Assert.Empty(visible);
        view.Show();
        view.SetPosition(AdPosition.Bottom);
        kit.Network.GetVisibleBanners(visible);
        Assert.Equal(AdPosition.Bottom, Assert.Single(visible).Position);

        view.Destroy();
        kit.Network.GetVisibleBanners(visible);
        Assert.Empty(visible);
        Assert.Equal(new[] { "loaded" }, kit.Names());
    }
}
