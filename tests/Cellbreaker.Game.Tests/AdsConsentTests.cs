/*
 * Checks that the stored consent reaches the ad requests as their "npa" extra, and that it is read
 * per request rather than once at start.
 */
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Tests;

public class AdsConsentTests
{
    [Theory]
    [InlineData(null, "1")]
    [InlineData(0, "1")]
    [InlineData(1, "0")]
    [InlineData(2, "0")]
    public void Every_request_of_every_unit_carries_npa_from_the_stored_consent(int? userConsent, string npa)
    {
        var f = new AdsFixture();
        // Null leaves the key unwritten. The value must be stored before Ready, which already
        // sends the first loads.
        if (userConsent is int c) f.Host.Prefs.SetInt("userConsent", c);
        f.Ready();
        f.Ads.ShowBanner(AdPosition.Top, f.Ads.adaptiveSize);
        f.Ads.ShowRectBanner(AdPosition.BottomRight, AdSize.MediumRectangle);
        f.Frame();

        var requests = f.Network.Requests;
        // Four units load during initialisation, and the two banners make six.
        Assert.Equal(6, requests.Select(r => r.AdUnitId).Distinct().Count());
        Assert.All(requests, r => Assert.Equal(npa, r.Extras["npa"]));
    }

    [Fact]
    public void Consent_is_read_again_when_each_request_is_built()
    {
        var f = new AdsFixture();
        f.Host.Prefs.SetInt("userConsent", 1);
        f.Ready();
        f.Host.Prefs.SetInt("userConsent", 0);
        f.Ads.ShowBanner(AdPosition.Top, f.Ads.adaptiveSize);

        // The newest request is the banner's; the interstitial keeps the consent it was loaded
        // with.
        Assert.Equal("1", f.Network.Requests[^1].Extras["npa"]);
        Assert.False(f.Ads.banner!.Consent);
        Assert.True(f.Ads.inter!.Consent);
    }
}
