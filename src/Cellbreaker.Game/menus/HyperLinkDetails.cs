namespace Cellbreaker.Game.Menus;

/// <summary>One link of a rich text: its name in the text and the address it opens.</summary>
public sealed class HyperLinkDetails
{
    public string hyperlinkName = "";
    public string hyperlinkURL = "";

    public HyperLinkDetails() { }

    public HyperLinkDetails(string name, string url)
    {
        hyperlinkName = name;
        hyperlinkURL = url;
    }
}
