/*
 * Passes loading and showing to the network, and turns the load result into a state and one posted
 * event, while the presentation events come from FullScreenAd.
 */
namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>A full-screen ad created for one ad-unit id, loaded with a request, shown once.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(AdNetwork network, string adUnitId) : base(network, adUnitId, AdFormat.Interstitial) { }

    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request) => Network.StartLoad(this, request);

    public void Show() => Network.Present(this, null);

    internal override void CompleteLoad(AdError? error)
    {
        if (error is null)
        {
            State = AdState.Loaded;
            // State is already Loaded when this is posted, so a handler can find the ad ready.
            Network.Post(() => OnAdLoaded?.Invoke());
        }
        else
        {
            State = AdState.Failed;
            Network.Post(() => OnAdFailedToLoad?.Invoke(error));
        }
    }
}
