
namespace Cellbreaker.Game.LevelFlow;

/// <summary>The grenade panel's offer: five more grenades for a rewarded video, when one is ready.</summary>
internal sealed class GrenadeOffer : Behaviour
{
    public MasterControls? controls;
    public GameObject? notAvailable;

    private Action? _reward;

    public void WatchForGrenades()
    {
        var ads = AdsState.Of(Host).Ads;
        if (controls is null) return;
        if (ads is null || !ads.IsRewardedVideoAvailable())
        {
            notAvailable?.SetActive(true);
            return;
        }
        _reward ??= controls.RewardGet;
        ads.ShowRewardedVideo(_reward);
    }
}
