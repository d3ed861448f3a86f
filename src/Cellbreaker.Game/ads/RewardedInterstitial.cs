using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Ads;

/// <summary>
/// The rewarded full-screen unit offered through the coin panel. A shown ad is replaced by a new
/// request at once; its reward still reaches the callback of that show, once, on the frame thread.
/// </summary>
public sealed class RewardedInterstitial : AdUnit
{
    public RewardedInterstitialAd? AdView;

    public Action? RewardHandle;

    public bool isRewarded;

    // Each request has a token, so a late answer to a request that was replaced is ignored.
    private int _loadToken;
    private RewardedInterstitialAd? _shown;
    private bool _shownRewarded;

    public override void LoadAd()
    {
        if (!TryGetCurrentId(out var id)) return;
        var net = Network;
        if (net is null) return;
        AdLoading = true;
        AdView = null;
        Log("RewardInterStitial Loading ID Number" + AdCount);
        int token = ++_loadToken;
        RewardedInterstitialAd.Load(net, id, BuildRequest(),
            (ad, _) => Post(ad is null ? EventKind.LoadFailed : EventKind.Loaded, ad, token));
    }

    public bool IsAdAvailable()
    {
        if (AdView is not null) return true;
        if (!AdLoading) LoadAd();
        return false;
    }

    public void ShowAd(Action? callback)
    {
        if (AdView is null)
        {
            if (!AdLoading) LoadAd();
            return;
        }
        if (Facade is { } facade) facade.AdShown = true;
        RewardHandle = callback;
        Log("RewardInterStitial Showed");
        AdLoading = false;
        var ad = AdView;
        _shown = ad;
        _shownRewarded = false;
        ad.OnAdFailedToShow += _ => Post(EventKind.FailedToShow, ad);
        ad.Show(_ => Post(EventKind.Reward, ad));
        if (!AdLoading)
        {
            AdCount = 0;
            LoadAd();
        }
    }

    protected override void Handle(in UnitEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.Loaded when e.Token == _loadToken:
                AdView = (RewardedInterstitialAd?)e.Source;
                break;
            case EventKind.LoadFailed when e.Token == _loadToken:
                NextInWaterfall("RewardInterStitial Failed to Load");
                break;
            case EventKind.Reward when e.Source == _shown && !_shownRewarded:
                _shownRewarded = true;
                isRewarded = true;
                break;
            case EventKind.FailedToShow when e.Source == _shown && !_shownRewarded:
                RewardHandle = null;
                break;
        }
    }

    protected override void AfterEvents()
    {
        if (!isRewarded) return;
        isRewarded = false;
        var handle = RewardHandle;
        RewardHandle = null;
        handle?.Invoke();
    }
}
