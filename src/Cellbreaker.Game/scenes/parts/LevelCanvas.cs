using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// The in-play screen of a city level: controls, counters, the objective lists, the mission
/// statement and every dialogue, wired to the level controller's operations by name.
/// </summary>
internal sealed class LevelCanvas
{

    public Canvas canvas = null!;
    public GameObject controls = null!;
    public Joystick joystick = null!;
    public TouchPad lookPad = null!;
    public GameObject pauseButton = null!;
    public GameObject swipeHint = null!;
    public GameObject moveHint = null!;
    public Text targetText = null!;
    public Text cashText = null!;
    public Text levelNoText = null!;
    public Transform hudObjectives = null!;
    public RectTransform mapFrame = null!;
    public Transform missionObjectives = null!;
    public GameObject instText = null!;

    public GameObject dialogues = null!;
    public GameObject missionStatement = null!;
    public GameObject playButton = null!;
    public GameObject closeButton = null!;
    public GameObject pauseDialogue = null!;
    public GameObject settingsPanel = null!;
    public GameObject howToPlay = null!;
    public GameObject bonusPanel = null!;
    public GameObject gunPanel = null!;
    /// <summary>
    /// The success, game-over and related fields from here to gotoNextLevelPanel are not assigned
    /// in this class; BuildDialogues hands the instance to LevelEndPanels.Build instead.
    /// </summary>
    public GameObject successDialogue = null!;
    public GameObject rateUs = null!;
    public Text successCoinText = null!;
    public GameObject nextButton = null!;
    public Text gameCompleteFinal = null!;
    public GameObject gameOverDialogue = null!;
    public GameObject revivePanel = null!;
    public GameObject videoNotAvailable = null!;
    public GameObject gotoNextLevelPanel = null!;
    public GameObject loading = null!;
    public Image loadingBar = null!;

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from a top or right
    /// anchor are negative to move inwards: (-50, -50) from TopRight lies 50 left of and 50 below
    /// the corner.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    public static LevelCanvas Build(Host host, GameSetup setup)
    {
        var ui = new LevelCanvas();
        var root = new GameObject(host, "GameCanvas");
        ui.canvas = root.AddComponent<Canvas>();
        // Level 1 keeps the camera canvas mode the scene sets; the controller switches later levels to overlay.
        ui.canvas.renderMode = RenderMode.ScreenSpaceCamera;
        var t = root.transform;

        // The look pad lies under everything, so every button and panel drawn over it keeps its
        // presses; it stays on while the controls are hidden, so a plain mouse move never turns the view.
        ui.lookPad = TouchControls.CreateLookPad(t);
        ui.BuildControls(host, t, setup);
        ui.BuildDialogues(host, t, setup);
        // Counters stay readable over the dialogues.
        ui.BuildCounters(host, t);
        // Built last so that its opaque background covers the counters and any open dialogue.
        ui.BuildLoading(host, t);
        return ui;
    }

    private void BuildControls(Host host, Transform parent, GameSetup setup)
    {
        controls = UiParts.Node(host, parent, "GamePlayObjects");
        var t = controls.transform;

        // The stick shows while it is held; the keys drive it unseen.
        joystick = TouchControls.CreateJoystick(t, "MoveJoystick", HudLayout.StickSize, HudLayout.StickAt);
        joystick.gameObject.AddComponent<StickReveal>().stick = joystick;

        // The top row and the fire button in the menus' style; the row stays clear of the mini-map under it.
        float step = HudLayout.TopButtonSize + 16f;
        pauseButton = TopButton(t, "PauseButton", "II", 0, HudLayout.TopButtonSize, MenuButtonStyle.Secondary, setup, nameof(GameSetup.Pause)).gameObject;
        TopButton(t, "ObjectiveButton", "?", step, HudLayout.TopButtonSize, MenuButtonStyle.Secondary, setup, nameof(GameSetup.ShowObjective));
        TopButton(t, "HowToPlayButton", "i", 2 * step, HudLayout.TopButtonSize, MenuButtonStyle.Secondary, setup, nameof(GameSetup.HowToPlay));
        TopButton(t, "BonusButton", "Bonus", 3 * step, 106f, MenuButtonStyle.Primary, setup, nameof(GameSetup.btn_Bonus));
        var fire = MenuUi.Button(t, "FireButton", "Fire", BottomRight, HudLayout.FireAt, UiParts.V(HudLayout.FireSize, HudLayout.FireSize), MenuButtonStyle.Danger, 26)
            .Bind(setup, nameof(GameSetup.Firing));
        RectTransform.Of(fire.gameObject).pivot = Centre;

        // The mini-map's picture is laid into this frame, so it keeps its place beside the buttons at any window shape.
        var mapFrame = MenuUi.Node(t, "MiniMapFrame", TopRight, UiParts.V(-HudLayout.MapRightInset, -HudLayout.MapTop), UiParts.V(HudLayout.MapSize, HudLayout.MapSize));
        mapFrame.AddComponent<MiniMapFrame>();
        this.mapFrame = RectTransform.Of(mapFrame);

        // On a dark panel that fits its lines, so the white texts read over light pavement too;
        // a title bar just over it folds and opens it.
        var titleBar = UiParts.Panel(host, t, "ObjectivesTitle", TopLeft, UiParts.V(190, -100 - HudTitleHeight / 2f), UiParts.V(340, HudTitleHeight), HudTitleColour, 10f);
        var list = UiParts.Rect(host, t, "ObjectivesList", TopLeft, UiParts.V(190, -100 - HudTitleHeight), UiParts.V(340, ObjectiveKinds.All.Count * LineHeight));
        list.GetComponent<RectTransform>()!.pivot = TopCentre;
        var backing = list.AddComponent<Image>();
        backing.color = HudListColour;
        backing.cornerRadius = 10f;
        backing.raycastTarget = false;
        hudObjectives = list.transform;
        var fold = list.AddComponent<ObjectiveFold>();
        var titleButton = titleBar.gameObject.AddComponent<Button>();
        titleButton.targetGraphic = titleBar;
        titleButton.onClick.AddPersistentListener(fold, nameof(ObjectiveFold.Toggle));
        fold.titleBar = titleBar.gameObject;
        fold.title = UiParts.Label(host, titleBar.transform, "Text", "", Centre, Vector2.Zero, UiParts.V(100, HudTitleHeight), 18, TextAnchor.MiddleLeft, true);
        fold.title.rectTransform.StretchToParent();
        fold.title.rectTransform.offsetMin = new Vector2(HudTextInset, 0f);
        fold.title.color = new Color(1f, 0.82f, 0.4f, 1f);
        titleBar.gameObject.SetActive(false);
        // Progress texts end in a line break, so they hang from the top of their line.
        foreach (var kind in ObjectiveKinds.All)
        {
            var line = Line(host, hudObjectives, kind.Line, 20, TextAnchor.UpperLeft, HudTextInset);
            var shortText = UiParts.Label(host, line.transform, "Short", "", Centre, Vector2.Zero, UiParts.V(100, LineHeight), 18, TextAnchor.MiddleLeft);
            shortText.rectTransform.StretchToParent();
            shortText.rectTransform.offsetMin = new Vector2(HudTextInset, 0f);
            shortText.wrapping = false;
            shortText.gameObject.SetActive(false);
        }
        var stack = Stack(list);
        stack.fitHeight = true;
        stack.padding = HudListPadding;
        stack.background = backing;
        stack.reservedHeight = HudTitleHeight;
        fold.list = stack;

        targetText = MenuUi.Label(t, "TargetCounter", "0/0", 26, TopCentre, HudLayout.TargetAt, UiParts.V(200, 36), bold: true);

        // Over the action bar, between the stick and the buttons, where nothing else reaches at any window shape.
        var bottom = new Vector2(0.5f, 0f);
        swipeHint = MenuUi.Label(t, "SwipeHint", "Swipe on the right to look around", 22, bottom, HudLayout.SwipeHintAt, HudLayout.HintSize).gameObject;
        var move = MenuUi.Label(t, "MoveHint", "Drag the stick or use WASD to move", 22, bottom, HudLayout.MoveHintAt, HudLayout.HintSize);
        KeyNames.Follow(move, "Drag the stick or use {move} to move");
        moveHint = move.gameObject;

        instText = UiParts.Label(host, parent, "InstText", "", TopCentre, UiParts.V(0, -150), UiParts.V(600, 50), 32, TextAnchor.MiddleCenter, true).gameObject;
        instText.SetActive(false);

        // Controls appear when play starts.
        controls.SetActive(false);
    }

    /// <summary>What the cues drawn over the HUD keep off: every in-play button, the mini-map and the objective list.</summary>
    public HudClearance KeepClear()
    {
        var clearance = canvas.gameObject.AddComponent<HudClearance>();
        clearance.controls = controls.transform;
        clearance.extra = new RectTransform?[] { mapFrame, RectTransform.Of(hudObjectives.gameObject) };
        return clearance;
    }

    private static Button TopButton(Transform parent, string name, string caption, float fromRight, float width, MenuButtonStyle style, Behaviour target, string method)
    {
        float x = -20f - fromRight;
        return MenuUi.Button(parent, name, caption, TopRight, UiParts.V(x, HudLayout.TopRowY), UiParts.V(width, HudLayout.TopButtonSize), style, 26).Bind(target, method);
    }

    private const float LineHeight = 30f;
    private const float HudListPadding = 6f;
    private const float HudTextInset = 12f;
    private const float HudTitleHeight = 28f;
    private static readonly Color HudTitleColour = new(0.1f, 0.12f, 0.17f, 0.85f);
    private static readonly Color HudListColour = new(0.05f, 0.06f, 0.09f, 0.72f);

    private static StackedList Stack(GameObject list)
    {
        var stack = list.AddComponent<StackedList>();
        stack.lineHeight = LineHeight;
        // Half a line down is the centre of the first row, the same offset Line gives its rows:
        // -15 for a line height of 30.
        stack.top = -LineHeight / 2f;
        return stack;
    }

    private static GameObject Line(Host host, Transform list, string name, int fontSize, TextAnchor align, float inset = 0f)
    {
        var line = UiParts.Rect(host, list, name, TopCentre, UiParts.V(0, -LineHeight / 2f), UiParts.V(list.GetComponent<RectTransform>()!.sizeDelta.X, LineHeight));
        var text = UiParts.Label(host, line.transform, "Text", "", Centre, Vector2.Zero, UiParts.V(100, LineHeight), fontSize, align);
        text.rectTransform.StretchToParent();
        if (inset > 0f)
        {
            // Clear of the panel's rounded edge on the left and right.
            text.rectTransform.offsetMin = new Vector2(inset, 0f);
            text.rectTransform.offsetMax = new Vector2(-inset, 0f);
        }
        line.SetActive(false);
        return line;
    }

    private void BuildCounters(Host host, Transform parent)
    {
        var coins = UiParts.Panel(host, parent, "Coins", TopLeft, UiParts.V(110, -40), UiParts.V(180, 48), UiParts.PanelColour, 24f);
        UiParts.Panel(host, coins.transform, "Icon", new Vector2(0f, 0.5f), UiParts.V(26, 0), UiParts.V(32, 32), new Color(1f, 0.8f, 0.1f, 1f), 16f);
        cashText = UiParts.Label(host, coins.transform, "CashText", "0", new Vector2(0f, 0.5f), UiParts.V(105, 0), UiParts.V(110, 40), 26, TextAnchor.MiddleLeft, true);
        // The title sits on a plate of the menus' panels, so it reads over a bright sky as over a wall.
        var plate = MenuUi.Panel(parent, "LevelNoPlate", TopCentre, HudLayout.TitleAt, HudLayout.TitleSize, MenuUi.PanelColour, 16f);
        plate.raycastTarget = false;
        levelNoText = MenuUi.Label(plate.transform, "LevelNo", "Level 01", 32, Centre, Vector2.Zero, HudLayout.TitleSize, bold: true);
        levelNoText.raycastTarget = false;
    }

    private void BuildDialogues(Host host, Transform parent, GameSetup setup)
    {
        dialogues = UiParts.Node(host, parent, "Dialogues");
        var d = dialogues.transform;

        missionStatement = Dialogue(host, d, "MissionStatement", "Mission", UiParts.V(720, 560), out var mission);
        UiParts.Label(host, mission, "Brief", "Break loose in the city. Your targets:", TopCentre, UiParts.V(0, -90), UiParts.V(640, 36), 24);
        var list = UiParts.Rect(host, mission, "Objectives", Centre, UiParts.V(0, 15), UiParts.V(560, ObjectiveKinds.InStatementOrder.Count * LineHeight));
        missionObjectives = list.transform;
        foreach (var kind in ObjectiveKinds.InStatementOrder) Line(host, missionObjectives, kind.Line, 24, TextAnchor.MiddleCenter);
        Stack(list);
        playButton = UiParts.Button(host, mission, "PlayButton", "Play", new Vector2(0.5f, 0f), UiParts.V(0, 55), UiParts.V(220, 64), setup, nameof(GameSetup.btn_Play)).gameObject;
        var close = UiParts.Button(host, mission, "CloseButton", "Close", new Vector2(0.5f, 0f), UiParts.V(0, 55), UiParts.V(220, 64), setup, nameof(GameSetup.CloseObjective));
        closeButton = close.gameObject;
        closeButton.SetActive(false);
        // Before play the statement has only its play button, and the back key leaves it alone.
        BackCloses(missionStatement, close);

        // A column of buttons 75 apart under the title, Save replay smaller at the foot. The settings
        // open over it, in the menus' style (drawn after it, so the back key closes them first).
        pauseDialogue = Dialogue(host, d, "PauseDialogue", "Paused", UiParts.V(480, 580), out var pause);
        var settings = SettingsParts.Build(d, out _, out var closeSettings);
        settingsPanel = settings.gameObject;
        BackCloses(settingsPanel, closeSettings);
        var resume = UiParts.Button(host, pause, "ResumeButton", "Resume", Centre, UiParts.V(0, 150), UiParts.V(260, 60), setup, nameof(GameSetup.Resume));
        UiParts.Button(host, pause, "SettingsButton", "Settings", Centre, UiParts.V(0, 75), UiParts.V(260, 60), settings, nameof(SettingsPanel.Open));
        UiParts.Button(host, pause, "RestartButton", "Restart", Centre, UiParts.V(0, 0), UiParts.V(260, 60), setup, "btn_restart");
        UiParts.Button(host, pause, "MainMenuButton", "Main Menu", Centre, UiParts.V(0, -75), UiParts.V(260, 60), setup, "btn_main");
        UiParts.Button(host, pause, "QuitButton", "Quit", Centre, UiParts.V(0, -150), UiParts.V(260, 60), setup, nameof(GameSetup.QuitGame));
        UiParts.Button(host, pause, ReplaySaver.ButtonName, ReplaySaver.Label, Centre, UiParts.V(0, -222), UiParts.V(200, 44), ReplaySaver.Of(setup), nameof(ReplaySaver.SaveReplay));
        // The back key that paused the game resumes it.
        BackCloses(pauseDialogue, resume);
        pauseDialogue.SetActive(false);

        howToPlay = Dialogue(host, d, "HowToPlay", "How to play", UiParts.V(760, 460), out var how);
        var howText = UiParts.Label(host, how, "Text",
            "Move with the stick (or WASD). Look around by dragging on the right.\nPunch and kick with the action buttons, pick up weapons, and meet every target of the mission.",
            Centre, UiParts.V(0, 10), UiParts.V(680, 240), 24);
        KeyNames.Follow(howText, "Move with the stick (or {move}). Look around by dragging on the right.\nPunch and kick with the action buttons, pick up weapons, and meet every target of the mission.");
        BackCloses(howToPlay, UiParts.Button(host, how, "CloseButton", "OK", new Vector2(0.5f, 0f), UiParts.V(0, 55), UiParts.V(200, 64), setup, nameof(GameSetup.CloseHowToPlay)));
        howToPlay.SetActive(false);

        bonusPanel = Dialogue(host, d, "Lvl4and5Statement", "Bonus", UiParts.V(640, 400), out var bonus);
        UiParts.Label(host, bonus, "Text", "Finish levels 4 and 5 to open the bonus weapons.", Centre, UiParts.V(0, 20), UiParts.V(560, 160), 24);
        BackCloses(bonusPanel, UiParts.Button(host, bonus, "BackButton", "Back", new Vector2(0.5f, 0f), UiParts.V(0, 55), UiParts.V(200, 64), setup, nameof(GameSetup.btn_BonusBackPanel)));
        bonusPanel.SetActive(false);

        gunPanel = Dialogue(host, d, "UseGunInLevel3Panel", "Use your gun", UiParts.V(640, 400), out var gunP);
        UiParts.Label(host, gunP, "Text", "Some targets are better shot than punched.", Centre, UiParts.V(0, 20), UiParts.V(560, 160), 24);
        BackCloses(gunPanel, UiParts.Button(host, gunP, "BackButton", "OK", new Vector2(0.5f, 0f), UiParts.V(0, 55), UiParts.V(200, 64), setup, nameof(GameSetup.lvl1_2_gun_panel_back)));
        gunPanel.SetActive(false);

        LevelEndPanels.Build(host, d, setup, this);
    }

    /// <summary>The back key presses <paramref name="close"/> while <paramref name="panel"/> is the dialogue on top.</summary>
    public static void BackCloses(GameObject panel, Button? close)
    {
        // Reuses a marker already on the panel, so a second call replaces the button instead of
        // leaving two markers that disagree.
        var marker = panel.GetComponent<BackKeyClose>() ?? panel.AddComponent<BackKeyClose>();
        marker.close = close;
    }

    /// <summary>
    /// Returns the dimmed root, which is what callers show and hide, and gives the inner panel
    /// through the out parameter as the parent for content. The title is 40 narrower than the
    /// panel, 20 on each side. The root is returned active, so callers hide it themselves.
    /// </summary>
    private static GameObject Dialogue(Host host, Transform parent, string name, string title, Vector2 size, out Transform panel)
    {
        var root = UiParts.Node(host, parent, name);
        root.AddComponent<Image>().color = UiParts.DimColour;
        var p = UiParts.Panel(host, root.transform, "Panel", Centre, Vector2.Zero, size, UiParts.PanelColour, 18f);
        panel = p.transform;
        UiParts.Label(host, panel, "Title", title, TopCentre, UiParts.V(0, -45), UiParts.V(size.X - 40, 56), 36, TextAnchor.MiddleCenter, true);
        return root;
    }

    private void BuildLoading(Host host, Transform parent)
    {
        loading = UiParts.Node(host, parent, "Loading");
        loading.AddComponent<Image>().color = new Color(0.05f, 0.05f, 0.07f, 1f);
        var t = loading.transform;
        UiParts.Label(host, t, "Text", "Loading...", Centre, UiParts.V(0, 60), UiParts.V(400, 60), 36, TextAnchor.MiddleCenter, true);
        UiParts.Panel(host, t, "BarBack", Centre, UiParts.V(0, -20), UiParts.V(620, 28), new Color(0.2f, 0.2f, 0.25f, 1f), 8f);
        // The bar is 610 by 20 on a 620 by 28 back, leaving a rim of 5 at the ends and 4 above and
        // below.
        loadingBar = UiParts.Panel(host, t, "LoadingBar", Centre, UiParts.V(0, -20), UiParts.V(610, 20), UiParts.ButtonColour, 0f);
        // fillAmount only affects an image of the Filled type. It runs from 0 to 1, so 0.5 draws
        // half of the bar's width.
        loadingBar.type = ImageType.Filled;
        loadingBar.fillMethod = FillMethod.Horizontal;
        loadingBar.fillAmount = 0f;
        loading.SetActive(false);
    }
}
