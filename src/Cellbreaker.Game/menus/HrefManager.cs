using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// Opens the address of a link clicked in the rich text on the same object; like a link button,
/// it spares the player an app-open ad on the way back.
/// </summary>
public sealed class HrefManager : Behaviour
{
    public List<HyperLinkDetails> hyperLinkDetails = new();

    private readonly Action<string> _onClick;
    private Text? _text;

    public HrefManager() => _onClick = OnHrefClick;

    // Listening from every enable (not only the first) keeps the links working in a panel that
    // is closed and opened again.
    public override void OnEnable()
    {
        _text = GetComponent<Text>();
        _text?.onLinkClick.AddListener(_onClick);
    }

    public override void OnDisable()
    {
        _text?.onLinkClick.RemoveListener(_onClick);
        _text = null;
    }

    public void OnHrefClick(string hrefName)
    {
        Debug.Log("Click on the " + hrefName);
        for (int i = 0; i < hyperLinkDetails.Count; i++)
        {
            var link = hyperLinkDetails[i];
            if (link is null || !string.Equals(link.hyperlinkName, hrefName, StringComparison.Ordinal)) continue;
            // Like a link button: coming back from the page is no moment for an app-open ad.
            var ads = Ads.AdsState.Of(Host).Ads;
            if (IsAlive(ads)) ads!.AdShown = true;
            Application.OpenURL(link.hyperlinkURL);
            return;
        }
    }
}
