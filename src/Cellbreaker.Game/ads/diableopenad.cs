using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Ads;

/// <summary>
/// On buttons that send the player out of the game (store pages, links): coming back from there
/// should not greet them with an app-open ad.
/// </summary>
// Scenes name this component by its odd all-lower-case name.
#pragma warning disable CS8981
public sealed class diableopenad : Behaviour
#pragma warning restore CS8981
{
    public override void Start() => GetComponent<Button>()?.onClick.AddListener(DisableAD);

    public void DisableAD()
    {
        var ads = AdsState.Of(Host).Ads;
        if (ads is not null) ads.AdShown = true;
    }
}
