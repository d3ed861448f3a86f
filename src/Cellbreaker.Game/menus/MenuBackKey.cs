using Cellbreaker.Engine.Input;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// The back key of the menu screens (Escape, or a gamepad's Start): it closes whatever is open on
/// top of the screen first — the offer panel, then the screen's own panels — and only with
/// nothing open does the screen itself go back.
/// </summary>
internal static class MenuBackKey
{
    /// <summary>The back key was let go in this frame.</summary>
    public static bool Released(InputState input) => input.GetKeyUp(KeyCode.Escape);

    /// <summary>
    /// Closes the panel on top, if any, and says whether it did. The offer panel is declined as
    /// its own button would; each of <paramref name="panels"/> open is hidden, the last first.
    /// </summary>
    public static bool ClosePanelOnTop(Host host, params GameObject?[] panels)
    {
        var offer = AdsState.Of(host).Ads?.RewardPanel;
        if (offer is not null && !offer.IsDestroyed && offer.activeInHierarchy)
        {
            offer.GetComponent<RewardedInterPanel>()?.Nothanks();
            return true;
        }
        for (int i = panels.Length - 1; i >= 0; i--)
        {
            var panel = panels[i];
            if (panel is null || panel.IsDestroyed || !panel.activeInHierarchy) continue;
            panel.SetActive(false);
            return true;
        }
        return false;
    }

    /// <summary>A screen that is already on its way to another shows its loading overlay; the key then waits.</summary>
    public static bool Leaving(GameObject? loading) => loading is not null && !loading.IsDestroyed && loading.activeInHierarchy;
}
