/*
 * Turns the stages of a full-screen presentation into events, each sent through Network.Post
 * rather than raised directly. Derived classes add their own loading and start a presentation
 * through Network.Present. A reward goes first to the listener of that presentation, then to the
 * subclass hook.
 */
namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>An ad that covers the screen until the player closes it.</summary>
public abstract class FullScreenAd : NetworkAd
{
    private protected FullScreenAd(AdNetwork network, string adUnitId, AdFormat format) : base(network, adUnitId, format) { }

    public event Action? OnAdOpened;
    public event Action? OnAdClosed;
    public event Action<AdError>? OnAdFailedToShow;
    public event Action? OnAdImpressionRecorded;
    public event Action<AdValue>? OnAdPaid;

    // Set for the presentation in progress (rewarded interstitials pass their reward listener to Show).
    internal Action<Reward>? ShowRewardCallback;

    internal void PostOpened()
    {
        Network.Post(() => OnAdOpened?.Invoke());
        Network.Post(() => OnAdImpressionRecorded?.Invoke());
        // Both rewarded formats report 12000, other formats 8000.
        var value = new AdValue(Format == AdFormat.Rewarded || Format == AdFormat.RewardedInterstitial ? 12000 : 8000, "USD");
        Network.Post(() => OnAdPaid?.Invoke(value));
    }

    internal void PostClosed() => Network.Post(() => OnAdClosed?.Invoke());

    internal void PostFailedToShow(AdError error) => Network.Post(() => OnAdFailedToShow?.Invoke(error));

    internal void PostReward(Reward reward)
    {
        // Copied now, so the posted work keeps this listener even if the field changes before it
        // runs.
        var listener = ShowRewardCallback;
        Network.Post(() =>
        {
            listener?.Invoke(reward);
            RaiseUserEarnedReward(reward);
        });
    }

    /// <summary>
    /// Does nothing by default; RewardedAd overrides it to raise its own event.
    /// </summary>
    private protected virtual void RaiseUserEarnedReward(Reward reward) { }
}
