/*
 * Lays out the opening screen in one pass: ads and camera, then a canvas whose background carries
 * the title, tagline and waiting notice, and last the consent manager, which receives the
 * background and the terms panel.
 */
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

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
        var pill = MenuUi.Panel(background.transform, "WaitBox", MenuUi.Bottom, new Vector2(0f, 50f), new Vector2(460f, 60f),
            Color.FromHex(0x0D1524, 0.9f), 30f);
        // Keeps the notice from catching taps.
        pill.raycastTarget = false;
        var wait = MenuUi.Label(pill.transform, "Wait", "Getting the city ready...", 26, MenuUi.Center, Vector2.Zero,
            new Vector2(440f, 50f), colour: MenuUi.TextColour);
        MenuParts.Pulse(wait);

        var manager = new GameObject(host, "UserConsentManager").AddComponent<UserConsentManager>();
        manager.Background = background;
        // The manager component is created first because the panel builder takes it as an
        // argument, and the finished panel is then stored back on it.
        manager.TermsPanel = MenuParts.TermsPanel(canvas, manager);
    }
}
