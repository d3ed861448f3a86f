/*
 * Loads and shows through the network like an interstitial, but also exposes the reward as an
 * event, which is reached through the base class's PostReward.
 */
namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>A rewarded video: the reward event fires only when it has been watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    public RewardedAd(AdNetwork network, string adUnitId) : base(network, adUnitId, AdFormat.Rewarded) { }

    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action<Reward>? OnUserEarnedReward;

    public void LoadAd(AdRequest request) => Network.StartLoad(this, request);

    public void Show() => Network.Present(this, null);

    /// <summary>
    /// Runs inside the work PostReward posts, after any listener; Show passes null, so this event
    /// is how the reward reaches the game.
    /// </summary>
    private protected override void RaiseUserEarnedReward(Reward reward) => OnUserEarnedReward?.Invoke(reward);

    internal override void CompleteLoad(AdError? error)
    {
        if (error is null)
        {
            State = AdState.Loaded;
            Network.Post(() => OnAdLoaded?.Invoke());
        }
        else
        {
            State = AdState.Failed;
            Network.Post(() => OnAdFailedToLoad?.Invoke(error));
        }
    }
}
