/*
 * Builds the gun choice screen once per load. Build sets up the camera and music, creates the
 * GunSelection component with its sounds, and lays out the header and coin chip; it then calls
 * Card for each gun and adds the purchase dialog. Card stores what it makes in the component's
 * arrays at the gun's own index, and binds that same index to the buttons, so GunLooks, the arrays
 * and the click arguments must stay in step. The player's progress is not read here: marks and buy
 * buttons start hidden, and locks start shown on guns with a price.
 */
using System.Globalization;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

/// <summary>"GunSelection": five gun cards with their prices, locks and buy buttons, the coin balance and a back button.</summary>
public static class GunSelectionScene
{
    public const string Name = GunSelection.SceneName;

    private const float CardWidth = 214f;
    private const float CardHeight = 300f;
    /// <summary>
    /// Measured from centre to centre, so a step of 232 with cards 214 wide leaves a gap of 18. It
    /// has to stay above CardWidth or neighbouring cards overlap.
    /// </summary>
    private const float CardStep = 232f;

    public static void Build(Host host)
    {
        MenuParts.FlatCamera(host, MenuUi.Navy);
        MenuParts.MusicKeeper(host);

        var screenObject = new GameObject(host, "GunSelection");
        var screen = screenObject.AddComponent<GunSelection>();
        screen.audioSource = screenObject.AddComponent<AudioSource>();
        screen.buttonSound = MenuParts.Clip(host, MenuParts.ButtonClip);
        screen.refusedSound = ActionArt.RefusedSound(host);

        var canvas = MenuUi.Canvas(host, "Canvas").transform;
        MenuParts.Background(canvas, 0.45f);
        var header = MenuParts.Header(canvas, "CHOOSE YOUR GUN", out var back);
        back!.Bind(screen, nameof(GunSelection.Back));
        var chip = MenuUi.CoinChip(header.transform, "Coins", MenuUi.Right, new Vector2(-24f, 0f), out var balance, 220f);
        chip.AddComponent<CoinBalance>().label = balance;
        chip.AddComponent<CoinFlight>();

        for (int i = 0; i < GunLooks.Count; i++) Card(canvas, screen, i);

        MenuUi.Label(canvas, "Hint", "The gun you pick is the one you carry in the city.", 24, MenuUi.Bottom, new Vector2(0f, 40f),
            new Vector2(900f, 36f), colour: MenuUi.Muted);

        // Made after the cards so that it follows them among the canvas's children and lies over
        // them. It plays through the screen's audio source, which therefore has to be set before
        // this point.
        screen.buyConfirm = MenuParts.BuyConfirmDialog(canvas);
        screen.buyConfirm.audioSource = screen.audioSource;
        screen.buyConfirm.buttonSound = screen.buttonSound;
    }

    private static void Card(Transform canvas, GunSelection screen, int i)
    {
        var host = canvas.Host;
        // Centres the row on the canvas: with five guns the middle index is 2, so the cards land
        // at -464, -232, 0, 232 and 464.
        float x = (i - (GunLooks.Count - 1) / 2f) * CardStep;
        // The object name counts from 1, but the bound argument is the index from 0, as the arrays
        // use it.
        var card = MenuUi.Button(canvas, "Gun" + (i + 1), "", MenuUi.Center, new Vector2(x, 10f), new Vector2(CardWidth, CardHeight), MenuButtonStyle.Secondary)
            .Bind(screen, nameof(GunSelection.SelectGun), i);
        var t = card.transform;
        // Moves the gun's colour 35% of the way to white, so a channel of 0.2 becomes 0.48 and
        // dark colours still show on the card.
        MenuUi.Picture(t, "Picture", ActionArt.Get(host, ActionArt.Gun), MenuUi.Top, new Vector2(0f, -24f), new Vector2(150f, 150f), Color.Lerp(GunLooks.Colours[i], Color.white, 0.35f));
        MenuUi.Label(t, "Name", GunLooks.Names[i], 26, MenuUi.Top, new Vector2(0f, -186f), new Vector2(CardWidth - 16f, 36f), bold: true);
        int price = GunLooks.Prices[i];
        MenuUi.Label(t, "Price", price == 0 ? "FREE" : price.ToString(CultureInfo.InvariantCulture) + " COINS", 22, MenuUi.Top, new Vector2(0f, -222f),
            new Vector2(CardWidth - 16f, 30f), colour: price == 0 ? MenuUi.Health : MenuUi.Accent, bold: true);
        var mark = MenuUi.Label(t, "Selected", "SELECTED", 22, MenuUi.Bottom, new Vector2(0f, 18f), new Vector2(CardWidth - 16f, 30f), colour: MenuUi.Accent, bold: true);
        mark.gameObject.SetActive(false);
        screen.guns[i] = card.gameObject;
        screen.selectedMarks[i] = mark.gameObject;
        // A free gun gets no shade and no buy button, so this method writes nothing to
        // lockPictures or buyButtons at its index.
        if (price == 0) return;

        var shade = MenuUi.Panel(t, "Locked", MenuUi.Center, Vector2.Zero, new Vector2(CardWidth, CardHeight), MenuUi.Dim, 16f, shadow: false);
        // The shade covers the whole card; with raycasts off it does not itself take the press
        // meant for the card button beneath.
        shade.raycastTarget = false;
        MenuUi.Picture(shade.transform, "Lock", MenuArt.Get(host, MenuArt.Lock), MenuUi.Center, new Vector2(0f, 66f), new Vector2(80f, 80f));
        MenuUi.Label(shade.transform, "Need", "NEED " + price.ToString(CultureInfo.InvariantCulture), 24, MenuUi.Center, new Vector2(0f, 4f),
            new Vector2(CardWidth - 16f, 34f), colour: MenuUi.TextColour, bold: true);
        screen.lockPictures[i] = shade.gameObject;

        // A child of the canvas, not of the card, so it has to repeat the card's x. Its y starts
        // from the card's bottom edge, 10 - 150 = -140, and goes 46 further down to -186; at a
        // height of 64 that leaves a gap of 14.
        var buy = MenuUi.Button(canvas, "buyGun" + (i + 1), "BUY " + price.ToString(CultureInfo.InvariantCulture), MenuUi.Center,
            new Vector2(x, 10f - CardHeight / 2f - 46f), new Vector2(CardWidth - 20f, 64f), MenuButtonStyle.Primary, 28)
            .Bind(screen, nameof(GunSelection.BuyGun), i);
        buy.gameObject.SetActive(false);
        screen.buyButtons[i] = buy.gameObject;
    }
}
