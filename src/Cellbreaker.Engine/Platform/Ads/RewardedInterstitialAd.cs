namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>A rewarded full-screen ad: loaded with one completion callback, shown with a reward listener.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    private Action<RewardedInterstitialAd?, AdError?>? _loaded;

    private RewardedInterstitialAd(AdNetwork network, string adUnitId) : base(network, adUnitId, AdFormat.RewardedInterstitial) { }

    /// <summary>Requests an ad; the callback receives either the ad or the error, off the frame thread.</summary>
    public static void Load(AdNetwork network, string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> callback)
    {
        var ad = new RewardedInterstitialAd(network, adUnitId) { _loaded = callback };
        network.StartLoad(ad, request);
    }

    public void Show(Action<Reward>? userEarnedReward) => Network.Present(this, userEarnedReward);

    internal override void CompleteLoad(AdError? error)
    {
        var callback = _loaded;
        _loaded = null;
        State = error is null ? AdState.Loaded : AdState.Failed;
        var ad = error is null ? this : null;
        Network.Post(() => callback?.Invoke(ad, error));
    }
}
