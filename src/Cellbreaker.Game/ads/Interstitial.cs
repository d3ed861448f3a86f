using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Ads;

/// <summary>The full-screen ad unit: loads ahead, shows when asked, reloads after each close.</summary>
public sealed class Interstitial : AdUnit
{
    public InterstitialAd? AdView;

    // The loaded event of AdView has been handled here, so availability follows the logs.
    private bool _ready;
    private InterstitialAd? _showing;

    public override void LoadAd()
    {
        if (!TryGetCurrentId(out var id)) return;
        var net = Network;
        if (net is null) return;
        AdLoading = true;
        Release();
        Log("Inter Loading with ID Number" + AdCount);
        var ad = new InterstitialAd(net, id);
        ad.OnAdLoaded += () => Post(EventKind.Loaded, ad);
        ad.OnAdFailedToLoad += _ => Post(EventKind.LoadFailed, ad);
        ad.OnAdClosed += () => Post(EventKind.Closed, ad);
        ad.OnAdFailedToShow += _ => Post(EventKind.FailedToShow, ad);
        AdView = ad;
        ad.LoadAd(BuildRequest());
    }

    public bool isAdAvailable()
    {
        if (AdView is not null && _ready && AdView.IsLoaded()) return true;
        if (!AdLoading) LoadAd();
        return false;
    }

    public void ShowAd()
    {
        Log("Inter Show Called");
        if (!isAdAvailable()) return;
        if (Facade is { } facade) facade.AdShown = true;
        _showing = AdView;
        AdView!.Show();
    }

    protected override void Handle(in UnitEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.Loaded when e.Source == AdView:
                _ready = true;
                Log("Inter Loaded with ID Number" + AdCount);
                break;
            case EventKind.LoadFailed when e.Source == AdView:
                _ready = false;
                NextInWaterfall("Inter Failed to Load");
                break;
            // A show that fails must not leave the unit holding a spent ad with nothing loading.
            case EventKind.Closed or EventKind.FailedToShow when e.Source == _showing:
                var shown = _showing!;
                _showing = null;
                AdLoading = false;
                shown.Destroy();
                if (AdView == shown) { AdView = null; _ready = false; }
                AdCount = 0;
                LoadAd();
                break;
        }
    }

    private void Release()
    {
        _ready = false;
        // Events of a released ad are ignored: they no longer match AdView.
        if (AdView is not null && AdView != _showing) AdView.Destroy();
        AdView = null;
    }

    public override void OnDestroy()
    {
        AdView?.Destroy();
        AdView = null;
    }
}
