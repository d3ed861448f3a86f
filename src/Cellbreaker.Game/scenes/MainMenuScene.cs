/*
 * Builds the main menu as one canvas of buttons, panels and overlays around a single MainMenu
 * component. That component comes first because the buttons bind to its methods by name; the
 * helpers then build the settings, exit, loading and replay parts, and the end of Build hands the
 * finished objects to the component's fields. Panels that open on demand are built with the scene
 * and switched off, so opening one is a matter of activating it. The consent manager is wired
 * last, since it needs a button made inside the settings panel.
 */
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

/// <summary>"MainMenu": title, play and continue, settings, exit, the links and the coin corner.</summary>
public static class MainMenuScene
{
    public static void Build(Host host)
    {
        MenuParts.FlatCamera(host, MenuUi.Navy);
        MenuParts.MusicKeeper(host);
        DailyBonusPanel.BuildCheck(host);

        var menuObject = new GameObject(host, "MainMenu");
        var audio = menuObject.AddComponent<AudioSource>();
        var menu = menuObject.AddComponent<MainMenu>();
        menu.audioSource = audio;
        menu.buttonSound = MenuParts.Clip(host, MenuParts.ButtonClip);

        var canvas = MenuUi.Canvas(host, "Canvas").transform;
        MenuParts.Background(canvas, 0.12f);

        MenuUi.Title(canvas, "Title", "CELLBREAKER", 104, MenuUi.Top, new Vector2(0f, -34f), new Vector2(1100f, 130f));
        MenuUi.Label(canvas, "Tagline", "BREAK OUT. FIGHT BACK.", 30, MenuUi.Top, new Vector2(0f, -160f), new Vector2(800f, 44f), bold: true);

        // The main column: play, and continue under it when there is something to continue.
        var play = MenuUi.Button(canvas, "Play", "PLAY", MenuUi.Center, new Vector2(0f, 10f), new Vector2(440f, 104f), MenuButtonStyle.Primary, 50)
            .Bind(menu, nameof(MainMenu.btn_play));
        // Built on every load, whether or not there is a game to continue. Nothing here tests for
        // one; the component gets the button as ContinueButton.
        var continueButton = MenuUi.Button(canvas, "Continue", "CONTINUE", MenuUi.Center, new Vector2(0f, -104f), new Vector2(440f, 84f),
            MenuButtonStyle.Secondary, 34).Bind(menu, nameof(MainMenu.Continue));
        MenuUi.Button(canvas, "Settings", "SETTINGS", MenuUi.TopLeft, new Vector2(24f, -24f), new Vector2(210f, 64f), MenuButtonStyle.Secondary, 26)
            .Bind(menu, nameof(MainMenu.ShowSettings));
        // The left column steps down by 76, a height of 64 and a gap of 12: SETTINGS at -24, GUNS
        // at -100, and REPLAYS at -176 in ReplaysButton. Moving one means moving those below it.
        var guns = MenuUi.Button(canvas, "Guns", "GUNS", MenuUi.TopLeft, new Vector2(24f, -100f), new Vector2(210f, 64f), MenuButtonStyle.Secondary, 26);
        // GUNS answers to a component of its own on the button, not to MainMenu, but shares the
        // menu's audio source and click sound, so both must be set by now.
        var gunScreen = guns.gameObject.AddComponent<GunScreenButton>();
        gunScreen.audioSource = audio;
        gunScreen.buttonSound = menu.buttonSound;
        guns.Bind(gunScreen, nameof(GunScreenButton.Open));
        ReplaysButton(canvas);

        // Links along the bottom left, and exit at their end. The bottom-right corner is the
        // rectangle banner's: nothing of the menu's sits there.
        var rate = MenuUi.Button(canvas, "RateUs", "RATE US", MenuUi.BottomLeft, new Vector2(24f, 24f), new Vector2(190f, 58f), MenuButtonStyle.Quiet, 24)
            .Bind(menu, nameof(MainMenu.rate_us));
        // The links advance by 204, a width of 190 and a gap of 14: 24, 228, 432, then EXIT at
        // 636.
        var more = MenuUi.Button(canvas, "MoreApps", "MORE APPS", MenuUi.BottomLeft, new Vector2(228f, 24f), new Vector2(190f, 58f), MenuButtonStyle.Quiet, 24)
            .Bind(menu, nameof(MainMenu.more_apps));
        var privacy = MenuUi.Button(canvas, "Privacy", "PRIVACY", MenuUi.BottomLeft, new Vector2(432f, 24f), new Vector2(190f, 58f), MenuButtonStyle.Quiet, 24)
            .Bind(menu, nameof(MainMenu.PrivacyPolicyOpen));
        var exit = MenuUi.Button(canvas, "Exit", "EXIT", MenuUi.BottomLeft, new Vector2(636f, 24f), new Vector2(170f, 58f), MenuButtonStyle.Danger, 24)
            .Bind(menu, nameof(MainMenu.ShowExit));
        // Coming back from a web page or the store is no moment for an app-open ad.
        foreach (var link in new[] { rate, more, privacy }) link.gameObject.AddComponent<diableopenad>();

        // The coin corner.
        var chip = MenuUi.CoinChip(canvas, "Coins", MenuUi.TopRight, new Vector2(-24f, -24f), out var balance, 220f);
        chip.AddComponent<CoinBalance>().label = balance;
        chip.AddComponent<CoinFlight>();
        // The amount comes from the menu component, so the button has to be built after it.
        MenuParts.FreeCoinsButton(canvas, MenuUi.TopRight, new Vector2(-24f, -96f), menu.freeCoinsOnVideo)
            .Bind(menu, nameof(MainMenu.ShowRewardedVideo));

        var icon = MoreGamesTile(canvas, menu);
        PromotionButton.Build(canvas, MenuUi.Left, new Vector2(28f, -20f), 190f);

        // The panels follow the buttons so that, as later children of the canvas, they cover them
        // when shown.
        var settings = SettingsPanel(canvas, menu, out var sensitivity, out var privacyButton);
        var exitPanel = ExitPanel(canvas, menu);
        var loading = LoadingOverlay(canvas, out var bar);
        var noVideo = MenuParts.NoVideoDialog(canvas, "VideoNotAvailable");
        DailyBonusPanel.Build(canvas);

        // Reopens the consent question from the settings.
        var consent = new GameObject(host, "UserConsentManager").AddComponent<UserConsentManager>();
        // The manager and its panel need each other: the component has to exist before TermsPanel
        // can take it, and the result is then stored back on it.
        consent.TermsPanel = MenuParts.TermsPanel(canvas, consent);
        consent.PrivacyButton = privacyButton;
        // Adds a call of SetActive(true) on the terms panel to the button's click, so the question
        // opens without a method of the menu's own.
        privacyButton.GetComponent<Button>()!.onClick.AddPersistentListener(consent.TermsPanel, "SetActive", true);

        // Both exitDialogue and ExitPanel below refer to the same object, so hiding it through one
        // field hides it for the other.
        menu.exitDialogue = exitPanel;
        menu.play = play.gameObject;
        menu.feedback_btn = rate.gameObject;
        menu.moreapps = more.gameObject;
        menu.exitBtn = exit.gameObject;
        menu.privacyPolicyBtn = privacy.gameObject;
        menu.loadingScreen = loading;
        menu.InnerBar = bar;
        menu.ContinueButton = continueButton.gameObject;
        menu.ExitPanel = exitPanel;
        menu.SettingsPanel = settings;
        menu.Sensitivity = sensitivity;
        menu.IconAds = icon;
        menu.videoNotAvailable = noVideo;
    }

    /// <summary>The cross-promotion tile: the maker's other games.</summary>
    private static GameObject MoreGamesTile(Transform canvas, MainMenu menu)
    {
        // Above the rectangle banner's corner.
        var tile = MenuUi.Button(canvas, "IconAds", "", MenuUi.Right, new Vector2(-28f, 40f), new Vector2(190f, 190f), MenuButtonStyle.Secondary)
            .Bind(menu, nameof(MainMenu.more_apps));
        var art = MenuUi.Picture(tile.transform, "Art", MenuArt.Get(canvas.Host, MenuArt.Tile), MenuUi.Top, new Vector2(0f, -12f), new Vector2(166f, 104f));
        // Lets the art fill its 166 by 104 box exactly, even if the picture has other proportions.
        art.preserveAspect = false;
        MenuUi.Label(tile.transform, "Label", "MORE\nGAMES", 26, MenuUi.Bottom, new Vector2(0f, 8f), new Vector2(170f, 66f), bold: true);
        // The tile opens the same target as MORE APPS, so it carries the same component as the
        // links along the bottom.
        tile.gameObject.AddComponent<diableopenad>();
        return tile.gameObject;
    }

    /// <summary>
    /// Builds the shared settings panel and adds the menu's privacy controls to its card. The
    /// slider and the consent button go out to Build, which passes them to MainMenu and
    /// UserConsentManager.
    /// </summary>
    private static GameObject SettingsPanel(Transform canvas, MainMenu menu, out Slider sensitivity, out GameObject privacyButton)
    {
        var panel = SettingsParts.Build(canvas, out var card, out _);
        sensitivity = panel.mouseLook!;

        // Beside CLOSE: the consent question again (shown once it has been asked) and the policy.
        var consentButton = MenuUi.Button(card, "PrivacyButton", "PRIVACY & CONSENT", MenuUi.Bottom, new Vector2(330f, 34f), new Vector2(280f, 60f),
            MenuButtonStyle.Secondary, 22);
        privacyButton = consentButton.gameObject;
        // Starts hidden; Build gives it to the consent manager as PrivacyButton.
        privacyButton.SetActive(false);

        // The link tag in the text carries PrivacyLink as its id, and the HyperLinkDetails below
        // pairs that same id with the address. The two must match for a click to find its page.
        var policy = MenuUi.Label(card, "PolicyLink", "Read our <color=#F5A300><link=\"" + MenuParts.PrivacyLink + "\">Privacy Policy</link></color>.", 22,
            MenuUi.Bottom, new Vector2(-330f, 50f), new Vector2(290f, 36f), colour: MenuUi.Muted, shadow: false);
        policy.gameObject.AddComponent<HrefManager>().hyperLinkDetails.Add(
            new HyperLinkDetails(MenuParts.PrivacyLink, GameSettings.For(canvas.Host).PrivacyUrl));
        return panel.gameObject;
    }

    /// <summary>REPLAYS under GUNS, and its list of the kept replays.</summary>
    private static void ReplaysButton(Transform canvas)
    {
        // Sits on the canvas, not on the panel, so the component stays on an active object while
        // the panel is hidden.
        var list = canvas.gameObject.AddComponent<ReplayList>();
        MenuUi.Button(canvas, "Replays", "REPLAYS", MenuUi.TopLeft, new Vector2(24f, -176f), new Vector2(210f, 64f), MenuButtonStyle.Secondary, 26)
            .Bind(list, nameof(ReplayList.Open));
        var root = MenuUi.Modal(canvas, "ReplaysPanel", new Vector2(780f, 600f), "REPLAYS", out var card);
        // A fixed set of rows is made once, and each is bound to its own index. They are 46 high
        // and 52 apart, so the first three lie at -100, -152 and -204; a larger Shown has to leave
        // room for CLOSE at the foot of the 600-high panel.
        for (int i = 0; i < ReplayList.Shown; i++)
            list.entries[i] = MenuUi.Button(card, "Replay" + i, "Replay", MenuUi.Top, new Vector2(0f, -100f - i * 52f), new Vector2(600f, 46f), MenuButtonStyle.Secondary, 22)
                .Bind(list, nameof(ReplayList.Play), i);
        list.emptyText = MenuUi.Label(card, "NoReplays", "No replays yet: every level you play is kept here.", 24, MenuUi.Center, Vector2.Zero, new Vector2(640f, 40f), colour: MenuUi.Muted);
        MenuUi.Button(card, "Close", "CLOSE", MenuUi.Bottom, new Vector2(0f, 28f), new Vector2(240f, 64f)).Bind(list, nameof(ReplayList.Close));
        list.panel = root;
        root.SetActive(false);
    }

    /// <summary>
    /// Builds the hidden question asked before quitting. QUIT and STAY are bound to the menu's
    /// ExitYes and ExitNo, so the panel has no logic of its own.
    /// </summary>
    private static GameObject ExitPanel(Transform canvas, MainMenu menu)
    {
        var root = MenuUi.Modal(canvas, "ExitPanel", new Vector2(660f, 330f), "LEAVE THE CITY?", out var card);
        MenuUi.Label(card, "Message", "Your progress and coins are saved.", 26, MenuUi.Center, new Vector2(0f, 14f), new Vector2(580f, 50f),
            colour: MenuUi.Muted);
        MenuUi.Button(card, "Yes", "QUIT", MenuUi.Bottom, new Vector2(-140f, 34f), new Vector2(240f, 76f), MenuButtonStyle.Danger)
            .Bind(menu, nameof(MainMenu.ExitYes));
        MenuUi.Button(card, "No", "STAY", MenuUi.Bottom, new Vector2(140f, 34f), new Vector2(240f, 76f), MenuButtonStyle.Primary)
            .Bind(menu, nameof(MainMenu.ExitNo));
        root.SetActive(false);
        return root;
    }

    /// <summary>The loading overlay with its bar; shared by the screens that load in the background.</summary>
    public static GameObject LoadingOverlay(Transform canvas, out Image bar)
    {
        // Fills the whole canvas with a plain colour to cover the screen that is being left. It is
        // returned hidden with the bar at zero; the caller shows it and may ignore the bar, as the
        // level selection does.
        var root = MenuUi.Stretch(canvas, "Loading");
        root.AddComponent<Image>().color = MenuUi.Navy;
        MenuUi.Title(root.transform, "Title", "LOADING", 72, MenuUi.Center, new Vector2(0f, 70f), new Vector2(900f, 100f));
        bar = MenuUi.Bar(root.transform, "Bar", MenuUi.Center, new Vector2(0f, -30f), new Vector2(720f, 34f), MenuUi.Accent);
        bar.fillAmount = 0f;
        root.SetActive(false);
        return root;
    }
}
