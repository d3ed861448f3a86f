using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game;

/// <summary>Build index 0: the city backdrop, the terms dialogue on first launch, and the ads facade.</summary>
public static class ConsentScene
{
    public static void Build(Host host)
    {
        MenuParts.EnsureAds(host);
        MenuParts.FlatCamera(host, MenuUi.Navy);

        var canvas = MenuUi.Canvas(host, "Canvas").transform;
        var background = MenuParts.Background(canvas, 0.2f);
        MenuUi.Title(background.transform, "Title", "CELLBREAKER", 110, MenuUi.Center, new Vector2(0f, 70f), new Vector2(1200f, 140f));
        MenuUi.Label(background.transform, "Tagline", "BREAK OUT. FIGHT BACK.", 34, MenuUi.Center, new Vector2(0f, -20f),
            new Vector2(900f, 50f), bold: true);
        var wait = MenuUi.Label(background.transform, "Wait", "Getting the city ready...", 26, MenuUi.Bottom, new Vector2(0f, 60f),
            new Vector2(700f, 40f), colour: MenuUi.Muted);
        MenuParts.Pulse(wait);

        var manager = new GameObject(host, "UserConsentManager").AddComponent<UserConsentManager>();
        manager.Background = background;
        manager.TermsPanel = MenuParts.TermsPanel(canvas, manager);
    }
}
