using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Ads;

/// <summary>
/// The rewarded full-screen unit offered through the coin panel. A shown ad is replaced by a new
/// request at once; its reward still reaches the callback of that show, once, on the frame thread.
/// While an ad is on screen (this unit's, until its close has been handled, or any other) a new
/// show is refused: it would take the place of the reward of the ad being watched.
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
    private bool _shownOnScreen;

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

    /// <returns>False when nothing was shown: no ad held yet (one is asked for), or an ad is on screen.</returns>
    public bool ShowAd(Action? callback)
    {
        if (_shownOnScreen || Network?.Presented is not null)
        {
            // Nothing is used up: the held ad and the reward of the ad on screen both stay.
            Debug.Log("RewardedInterstitial: an ad is on screen; the show is refused");
            return false;
        }
        if (AdView is null)
        {
            if (!AdLoading) LoadAd();
            return false;
        }
        if (Facade is { } facade) facade.AdShown = true;
        RewardHandle = callback;
        Log("RewardInterStitial Showed");
        AdLoading = false;
        var ad = AdView;
        _shown = ad;
        _shownRewarded = false;
        _shownOnScreen = true;
        ad.OnAdFailedToShow += _ => Post(EventKind.FailedToShow, ad);
        ad.OnAdClosed += () => Post(EventKind.Closed, ad);
        ad.Show(_ => Post(EventKind.Reward, ad));
        if (!AdLoading)
        {
            AdCount = 0;
            LoadAd();
        }
        return true;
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
            case EventKind.FailedToShow when e.Source == _shown:
                _shownOnScreen = false;
                if (!_shownRewarded) RewardHandle = null;
                break;
            // The reward, when earned, was reported before the close and is already handled.
            case EventKind.Closed when e.Source == _shown:
                _shownOnScreen = false;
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
