using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Ads;

/// <summary>
/// Put on a panel: a Banner handler shows the medium rectangle bottom-right while the panel is
/// open and brings the top strip back when it closes; an Interstitial handler offers the
/// rewarded interstitial (or shows an interstitial) each time the panel opens.
/// </summary>
public sealed class Ads_Handler : Behaviour
{
    public AdType adType;

    public override void OnEnable()
    {
        var ads = AdsState.Of(Host).Ads;
        if (ads is null) return;
        if (adType == AdType.Banner) ads.ShowRectBanner(AdPosition.BottomRight, AdSize.MediumRectangle);
        else ads.ShowRewardedInterStitialHandler();
    }

    public override void OnDisable()
    {
        var ads = AdsState.Of(Host).Ads;
        if (ads is null || adType != AdType.Banner) return;
        ads.HideRectBanner();
        ads.ShowBanner(AdPosition.Top, AdSize.SmartBanner);
    }
}
