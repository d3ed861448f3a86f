using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Ads;

/// <summary>
/// The rewarded-video unit. The caller's reward callback runs once, on the frame thread, in the
/// first frame after the network reported the reward, and never for an ad closed early.
/// </summary>
public sealed class Rewarded : AdUnit
{
    public RewardedAd? AdView;

    /// <summary>The caller's reward callback of the current show.</summary>
    public Action? RewardHandle;

    /// <summary>The network reported the reward; the callback is still to run.</summary>
    public bool isRewarded;

    private bool _ready;
    // The ad of the last show: its reward and close count once each, even after a reload.
    private RewardedAd? _shown;
    private bool _shownRewarded;
    private bool _shownClosed;

    public override void LoadAd()
    {
        if (!TryGetCurrentId(out var id)) return;
        var net = Network;
        if (net is null) return;
        AdLoading = true;
        // The previous ad is only dropped: a shown one may still report its reward and close.
        _ready = false;
        AdView = null;
        Log("Rewarded Loading with ID Number" + AdCount);
        var ad = new RewardedAd(net, id);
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

    public void ShowAd(Action? callback)
    {
        isRewarded = false;
        Log("Rewarded Show Called");
        if (!isAdAvailable()) return;
        if (Facade is { } facade) facade.AdShown = true;
        RewardHandle = callback;
        var ad = AdView!;
        _shown = ad;
        _shownRewarded = false;
        _shownClosed = false;
        ad.OnUserEarnedReward += _ => Post(EventKind.Reward, ad);
        ad.Show();
    }

    protected override void Handle(in UnitEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.Loaded when e.Source == AdView:
                _ready = true;
                Log("Rewarded Loaded with ID Number" + AdCount);
                break;
            case EventKind.LoadFailed when e.Source == AdView:
                _ready = false;
                NextInWaterfall("Rewarded Failed to Load");
                break;
            case EventKind.Reward when e.Source == _shown && !_shownRewarded:
                _shownRewarded = true;
                isRewarded = true;
                break;
            case EventKind.Closed or EventKind.FailedToShow when e.Source == _shown && !_shownClosed:
                _shownClosed = true;
                if (e.Kind == EventKind.FailedToShow) RewardHandle = null;
                AdCount = 0;
                AdLoading = false;
                LoadAd();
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

    public override void OnDestroy()
    {
        AdView?.Destroy();
        AdView = null;
    }
}
