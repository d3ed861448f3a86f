using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Ads;

/// <summary>A banner unit (the top strip or the medium rectangle): loaded when shown, destroyed when hidden.</summary>
public sealed class BannerAd : AdUnit
{
    public BannerView? AdView;

    public AdSize BannerSize = AdSize.SmartBanner;

    public AdPosition BannerPos = AdPosition.Top;

    /// <summary>A hide was asked for; a banner that loads after it is destroyed at once.</summary>
    public bool AdHideCalled;

    private bool _placeKept;

    /// <summary>
    /// The banner's place on screen is taken: from the show call, through loading and any retry of
    /// a failed load, until it is hidden. Never while the network fills nothing.
    /// </summary>
    public bool HoldsPlace => _placeKept && Network is { NoFill: false };

    public void ShowAd(AdPosition position, AdSize size)
    {
        if (AdLoading) return;
        BannerSize = size;
        BannerPos = position;
        AdHideCalled = false;
        AdCount = 0;
        LoadAd();
        // A unit with no id or no network starts nothing and keeps no place.
        _placeKept = AdLoading;
    }

    public void HideAd()
    {
        _placeKept = false;
        AdHideCalled = true;
        AdLoading = false;
        AdView?.Destroy();
        AdView = null;
    }

    public override void LoadAd()
    {
        if (!TryGetCurrentId(out var id)) return;
        var net = Network;
        if (net is null) return;
        AdLoading = true;
        AdView?.Destroy();
        AdView = null;
        Log("Banner Loading with ID Number" + AdCount);
        var view = new BannerView(net, id, BannerSize, BannerPos);
        view.OnBannerAdLoaded += () => Post(EventKind.Loaded, view);
        view.OnBannerAdLoadFailed += _ => Post(EventKind.LoadFailed, view);
        AdView = view;
        view.LoadAd(BuildRequest());
    }

    protected override void Handle(in UnitEvent e)
    {
        // Reports of a banner already destroyed (hidden, or replaced) change nothing, so a
        // failure that arrives after a hide cannot start the next request.
        if (e.Source != AdView || AdView is null) return;
        switch (e.Kind)
        {
            case EventKind.Loaded:
                if (AdHideCalled)
                {
                    AdView.Destroy();
                    AdView = null;
                    AdLoading = false;
                    return;
                }
                Log("Banner Loaded with ID Number" + AdCount);
                AdView.Show();
                break;
            case EventKind.LoadFailed:
                NextInWaterfall("Banner Failed to Load");
                break;
        }
    }

    public override void OnDestroy()
    {
        AdView?.Destroy();
        AdView = null;
    }
}
