/*
 * Builds the six end-of-level dialogues once, hidden, and hands their roots to the LevelCanvas
 * passed in, whose fields stay null until this has run. LevelCanvas.BuildDialogues calls Build
 * last, so these draw over the mission, pause and help dialogues. Each builder gets a dimmer and
 * titled panel from Dialogue, fills the panel with labels and buttons, and stores the root in its
 * field on the canvas. Nothing here shows a dialogue or decides an outcome: button presses go to
 * GameSetup methods, or to ReplaySaver for the replay, bound through nameof so that a rename
 * carries over.
 */
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// The dialogues at the end of a level: success with the coins earned, rate-us, game over, the
/// revive and skip-level offers and the no-video notice, each bound to the controller by name.
/// </summary>
internal static class LevelEndPanels
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);

    private static readonly Color Gold = new(1f, 0.8f, 0.15f, 1f);
    private static readonly Color Failed = new(0.95f, 0.3f, 0.25f, 1f);
    private static readonly Color Quiet = new(0.75f, 0.78f, 0.84f, 1f);
    /// <summary>
    /// Grey for the choices beside the main one; a button that passes through neither Second nor
    /// Video, such as Next Level, keeps the colour UiParts gives it.
    /// </summary>
    private static readonly Color SecondButton = new(0.3f, 0.34f, 0.42f, 1f);
    /// <summary>
    /// Green for the path to a video, including the game-over Revive button, which only opens the
    /// offer and starts no video itself.
    /// </summary>
    private static readonly Color VideoButton = new(0.2f, 0.65f, 0.35f, 1f);

    // Later panels draw over earlier ones: the offers over the game-over dialogue, the notice over all.
    // The success and game-over dialogues have no close: the back key does nothing under them.
    public static void Build(Host host, Transform dialogues, GameSetup setup, LevelCanvas ui)
    {
        Success(host, dialogues, setup, ui);
        RateUs(host, dialogues, setup, ui);
        GameOver(host, dialogues, setup, ui);
        Revive(host, dialogues, setup, ui);
        Skip(host, dialogues, setup, ui);
        NoVideo(host, dialogues, setup, ui);
    }

    /// <summary>
    /// Besides the root, this fills three canvas fields: the coin text, the closing line and the
    /// next button. They must be set here because the canvas has no other builder for them.
    /// </summary>
    private static void Success(Host host, Transform parent, GameSetup setup, LevelCanvas ui)
    {
        var root = Dialogue(host, parent, "SuccessDialogue", "LEVEL COMPLETE!", Gold, UiParts.V(700, 470), out var panel);
        UiParts.Label(host, panel, "Subtitle", "The city is a little quieter now.", TopCentre, UiParts.V(0, -100), UiParts.V(640, 34), 24).color = Quiet;

        var reward = UiParts.Panel(host, panel, "Reward", Centre, UiParts.V(0, 20), UiParts.V(420, 120), new Color(0.14f, 0.17f, 0.24f, 1f), 14f);
        UiParts.Label(host, reward.transform, "CoinsEarned", "COINS EARNED", TopCentre, UiParts.V(0, -24), UiParts.V(400, 30), 22, TextAnchor.MiddleCenter, true).color = Quiet;
        // A 44-unit square with a corner radius of 22, half its side, comes out as a disc; change
        // both together.
        UiParts.Panel(host, reward.transform, "CoinIcon", Centre, UiParts.V(-72, -14), UiParts.V(44, 44), Gold, 22f);
        // Left-aligned in a box from 62 - 110 = -48, just right of the coin's edge at -72 + 22 =
        // -50, so a longer amount grows away from the coin.
        ui.successCoinText = UiParts.Label(host, reward.transform, "Coins", "0", Centre, UiParts.V(62, -14), UiParts.V(220, 60), 48, TextAnchor.MiddleLeft, true);
        ui.successCoinText.color = Gold;

        // Between the coins and the buttons there is room for this line and Save replay, one under the other.
        ui.gameCompleteFinal = UiParts.Label(host, panel, "GameCompleteFinal", "", Centre, UiParts.V(0, -64), UiParts.V(560, 44), 32, TextAnchor.MiddleCenter, true);
        ui.gameCompleteFinal.color = Gold;

        // The three buttons share a 700-wide panel: 190 wide at -220 ends at -125, the middle one
        // spans -105 to 105, and the last starts at 125. That leaves 20 between neighbours, so a
        // wider button needs new offsets.
        Second(UiParts.Button(host, panel, "RestartButton", "Restart", Bottom, UiParts.V(-220, 55), UiParts.V(190, 64), setup, nameof(GameSetup.btn_restart)));
        ui.nextButton = UiParts.Button(host, panel, "Button_Next", "Next Level", Bottom, UiParts.V(0, 55), UiParts.V(210, 64), setup, nameof(GameSetup.btn_next)).gameObject;
        Second(UiParts.Button(host, panel, "MainMenuButton", "Main Menu", Bottom, UiParts.V(220, 55), UiParts.V(190, 64), setup, nameof(GameSetup.btn_main)));
        // 36 high at -116, it spans -98 to -134, below the closing line, which ends at -86, and
        // above the button row, whose top is 235 - 55 - 32 = 148 below the centre.
        SaveReplay(host, panel, setup, UiParts.V(0, -116));
        ui.successDialogue = root;
    }

    private static void RateUs(Host host, Transform parent, GameSetup setup, LevelCanvas ui)
    {
        var root = Dialogue(host, parent, "RateUs", "ENJOYING CELLBREAKER?", Gold, UiParts.V(640, 400), out var panel);
        UiParts.Label(host, panel, "Text", "A quick rating helps us a lot.\nYour coins are waiting on the next page.", Centre, UiParts.V(0, 30), UiParts.V(560, 90), 24);
        var rate = UiParts.Button(host, panel, "RateButton", "Rate us", Bottom, UiParts.V(-120, 55), UiParts.V(210, 64), setup, nameof(GameSetup.rate_us));
        // A second listener on the same button: one press calls rate_us and also RateUsClosed, the
        // handler that Later uses alone, so both answers reach the same closing step.
        rate.onClick.AddPersistentListener(setup, nameof(GameSetup.RateUsClosed));
        // Coming back from the store page is no moment for an app-open ad.
        rate.gameObject.AddComponent<diableopenad>();
        var later = UiParts.Button(host, panel, "LaterButton", "Later", Bottom, UiParts.V(120, 55), UiParts.V(210, 64), setup, nameof(GameSetup.RateUsClosed));
        Second(later);
        // The back key counts as Later, so it never triggers rate_us.
        LevelCanvas.BackCloses(root, later);
        ui.rateUs = root;
    }

    private static void GameOver(Host host, Transform parent, GameSetup setup, LevelCanvas ui)
    {
        var root = Dialogue(host, parent, "GameOverDialogue", "LEVEL FAILED", Failed, UiParts.V(660, 440), out var panel);
        UiParts.Label(host, panel, "Text", "They got you this time.", TopCentre, UiParts.V(0, -100), UiParts.V(600, 34), 24).color = Quiet;
        Video(UiParts.Button(host, panel, "ReviveButton", "Revive", Centre, UiParts.V(0, 10), UiParts.V(260, 70), setup, nameof(GameSetup.ShowRevivePanel)));
        Second(UiParts.Button(host, panel, "RestartButton", "Restart", Bottom, UiParts.V(-120, 55), UiParts.V(210, 64), setup, nameof(GameSetup.btn_restart)));
        Second(UiParts.Button(host, panel, "MainMenuButton", "Main Menu", Bottom, UiParts.V(120, 55), UiParts.V(210, 64), setup, nameof(GameSetup.btn_main)));
        // Higher than on the success panel because this one is only 440 tall: it spans -62 to -98,
        // between Revive, ending at -25, and the bottom row, starting at -133.
        SaveReplay(host, panel, setup, UiParts.V(0, -80));
        ui.gameOverDialogue = root;
    }

    private static void Revive(Host host, Transform parent, GameSetup setup, LevelCanvas ui)
    {
        var root = Dialogue(host, parent, "RevivePanel", "REVIVE?", Gold, UiParts.V(600, 380), out var panel);
        UiParts.Label(host, panel, "Text", "Watch a short video to get back up\nwith full health, right where you fell.", Centre, UiParts.V(0, 30), UiParts.V(540, 90), 24);
        Video(UiParts.Button(host, panel, "WatchButton", "Watch video", Bottom, UiParts.V(-120, 55), UiParts.V(210, 64), setup, nameof(GameSetup.ShowRewarded)));
        var decline = UiParts.Button(host, panel, "NoThanksButton", "No thanks", Bottom, UiParts.V(120, 55), UiParts.V(210, 64), setup, nameof(GameSetup.CloseRevivePanel));
        Second(decline);
        // Back presses the declining button rather than just hiding the panel, so CloseRevivePanel
        // runs either way.
        LevelCanvas.BackCloses(root, decline);
        ui.revivePanel = root;
    }

    private static void Skip(Host host, Transform parent, GameSetup setup, LevelCanvas ui)
    {
        var root = Dialogue(host, parent, "GotoNextLevelPanel", "SKIP THIS LEVEL?", Gold, UiParts.V(600, 380), out var panel);
        UiParts.Label(host, panel, "Text", "Stuck here? Watch a short video\nand go straight on to the next level.", Centre, UiParts.V(0, 30), UiParts.V(540, 90), 24);
        Video(UiParts.Button(host, panel, "WatchButton", "Watch video", Bottom, UiParts.V(0, 55), UiParts.V(240, 64), setup, nameof(GameSetup.WatchVideoToSkipLevel)));
        // The only way to decline here is this corner cross, which the back key presses too.
        // Centred 40 in from both edges and 56 wide, it keeps a 12-unit margin.
        var cross = UiParts.Button(host, panel, "CrossButton", "X", TopRight, UiParts.V(-40, -40), UiParts.V(56, 56), setup, nameof(GameSetup.CrossClicked));
        Second(cross);
        LevelCanvas.BackCloses(root, cross);
        ui.gotoNextLevelPanel = root;
    }

    /// <summary>
    /// The notice offers no retry, only an OK button that the back key shares.
    /// </summary>
    private static void NoVideo(Host host, Transform parent, GameSetup setup, LevelCanvas ui)
    {
        var root = Dialogue(host, parent, "VideoNotAvailable", "NO VIDEO RIGHT NOW", Quiet, UiParts.V(560, 300), out var panel);
        UiParts.Label(host, panel, "Text", "Please try again in a moment.", Centre, UiParts.V(0, 20), UiParts.V(500, 40), 24);
        LevelCanvas.BackCloses(root, UiParts.Button(host, panel, "OkButton", "OK", Bottom, UiParts.V(0, 50), UiParts.V(180, 60), setup, nameof(GameSetup.CloseVideoNotAvailable)));
        ui.videoNotAvailable = root;
    }

    /// <summary>A hidden full-screen dimmer holding a titled panel; the dimmer keeps clicks off the level behind.</summary>
    private static GameObject Dialogue(Host host, Transform parent, string name, string title, Color titleColour, Vector2 size, out Transform panel)
    {
        var root = UiParts.Backdrop(host, parent, name).gameObject;
        panel = UiParts.Panel(host, root.transform, "Panel", Centre, Vector2.Zero, size, UiParts.PanelColour, 18f).transform;
        UiParts.Label(host, panel, "Title", title, TopCentre, UiParts.V(0, -50), UiParts.V(size.X - 40, 60), 40, TextAnchor.MiddleCenter, true).color = titleColour;
        // Hidden before the caller adds its contents; children added later stay unseen with it
        // until the root is activated. LevelCanvas has its own Dialogue that leaves the root
        // active, so its callers hide theirs themselves.
        root.SetActive(false);
        return root;
    }

    private static void Second(Button button) => Recolour(button, SecondButton);

    /// <summary>
    /// The target is the ReplaySaver obtained from setup, not setup itself, so the method name must
    /// exist on ReplaySaver. The caller picks the place because the free gap differs between
    /// panels.
    /// </summary>
    private static void SaveReplay(Host host, Transform panel, GameSetup setup, Vector2 at)
        => Second(UiParts.Button(host, panel, ReplaySaver.ButtonName, ReplaySaver.Label, Centre, at, UiParts.V(200, 36), ReplaySaver.Of(setup), nameof(ReplaySaver.SaveReplay)));

    private static void Video(Button button) => Recolour(button, VideoButton);

    private static void Recolour(Button button, Color colour)
    {
        // A button whose target graphic is missing or is not an Image keeps its colour without any
        // error.
        if (button.targetGraphic is Image image) image.color = colour;
    }
}
