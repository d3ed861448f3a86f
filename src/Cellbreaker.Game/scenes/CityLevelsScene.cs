using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// Builds "cityLevels": the city with one layout per level, the player's two bodies, the spawn
/// anchors, the camera, the level's "GameManager" and its in-play screen.
/// </summary>
public static class CityLevelsScene
{
    /// <summary>
    /// Sizes the anchor array, and so also sets the least number of layouts that Build accepts.
    /// </summary>
    public const int SpawnAnchorCount = 5;

    public static void Build(Host host)
    {
        if (!host.Resources.Contains(SoundBank.Button)) GameContent.Register(host);

        var manager = new GameObject(host, "GameManager") { tag = Tags.GameManager };
        var setup = manager.AddComponent<GameSetup>();
        var tracker = manager.AddComponent<GamePlay>();
        var music = manager.AddComponent<AudioSource>();
        music.loop = true;
        // Its main clip is the level's music; its one-shots (clicks, the end jingles) are effects.
        music.channel = AudioChannel.Music;
        music.volume = 0.6f;

        var sun = SceneParts.Group(host, null, "Directional Light", new Vector3(0, 60, 0));
        sun.transform.eulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>().intensity = 1.1f;

        var city = SceneParts.Group(host, null, "City");
        CityStreets.Build(host, city.transform);
        var levels = BuildLayouts(host, city.transform, tracker.m_Objectives = CityObjectives.Create());

        var anchors = BuildAnchors(host);
        if (levels.Length < anchors.Length)
            throw new InvalidOperationException($"cityLevels needs at least {anchors.Length} layouts, one per spawn anchor; it has {levels.Length}.");

        var prisoner = CharacterBodies.Prisoner(host, out var outfit);
        var monster = CharacterBodies.Monster(host);
        var start = anchors[0]!;
        prisoner.body.transform.position = monster.body.transform.position = start.position;

        var camera = PlayerWiring.CameraRig(host, start.position);

        var ui = LevelCanvas.Build(host, setup);
        PlayerWiring.Controls(host, ui.joystick, prisoner, monster);
        // The level's map has its place in the HUD's MiniMapFrame, which lays it there as the controls
        // first show: until then (the mission statement) it is not drawn beside the statement.
        if (host.FindObjectOfType<MiniMapHud>()?.lens is { } mapLens) mapLens.ViewportOnScreen = null;
        PlayerWiring.SolidCity(city.transform);

        setup.player = prisoner.body;
        setup.Playerhulk = monster.body;
        setup.PlayerSpawnPoints = anchors;
        setup.Levels = levels;
        setup.playerTextures = Outfits(host);
        setup.playerMaterial = outfit;
        setup.PlayerCam = camera;
        setup._cameraCanvas = ui.canvas;
        setup.Joystic = ui.joystick;

        var hud = setup.Hud;
        hud.GamePlayObjects = new GameObject?[] { ui.controls };
        hud.otherUIObjects = new GameObject?[] { ui.moveHint };
        hud.swipeSprite = ui.swipeHint;
        hud.pauseButton = ui.pauseButton;
        hud.targetText = ui.targetText;
        hud.cashTexts = new[] { ui.cashText };
        hud.levelNoText = ui.levelNoText;
        hud.ObjectivesIconParent = ui.missionObjectives;

        var panels = setup.Panels;
        panels.missionStatementDialogue = ui.missionStatement;
        panels.PlayButton = ui.playButton;
        panels.CloseButton = ui.closeButton;
        panels.pauseDialogue = ui.pauseDialogue;
        panels.howToPlay = ui.howToPlay;
        panels.Lvl4and5Statement = ui.bonusPanel;
        panels.UseGunInLevel3Panel = ui.gunPanel;
        panels.Dialogues = ui.dialogues;
        panels.loading = ui.loading;
        panels.LoadingBar = ui.loadingBar;

        var end = setup.EndFlow;
        end.successDialogue = ui.successDialogue;
        end.RateUs = ui.rateUs;
        end.successCoinText = ui.successCoinText;
        end.Button_Next = ui.nextButton;
        end.GameCompleteFinal = ui.gameCompleteFinal;
        end.gameOverDialogue = ui.gameOverDialogue;
        end.RevivePanel = ui.revivePanel;
        end.video_not_available = ui.videoNotAvailable;
        end.GotoNextLevelPanel = ui.gotoNextLevelPanel;
        panels.knife = prisoner.knife;
        panels.gun = prisoner.gun;
        panels.rifle = prisoner.rifle;
        setup.audioSource = music;

        tracker.levelDiscription = GamePlay.LevelDiscription.City;
        tracker.ObjectivesIconParent = ui.hudObjectives;
        tracker.InstText = ui.instText;

        var fight = FightScene.Build(host, manager, setup, ui, levels, tracker.m_Objectives, prisoner, monster);
        MonsterScene.Build(host, manager, setup, ui, levels, fight, prisoner, monster);
        ControlsGuideParts.Build(host, ui, fight.controls);
        // The shooters' markers over the HUD keep off its buttons and the mini-map.
        if (camera.GetComponent<FightCues>() is { } cues) cues.clearance = ui.KeepClear();
        WinCutsceneKit.Build(host, manager, setup, ui, camera, prisoner, monster);
        BackClosesFightPanels(ui.dialogues.transform);
        LevelProps.Build(host, levels, tracker.m_Objectives);
        CityLifeKit.Build(host, levels, fight.kit, start, prisoner.body.transform, monster.body.transform);
        FightScene.BakeWalkable(host, levels);
    }

    /// <summary>The laser and grenade offers close on the back key as their own buttons close them.</summary>
    private static void BackClosesFightPanels(Transform dialogues)
    {
        // Each pair names a panel and the button inside it that closes it. These are looked up by
        // object name, so renaming either in the dialogues breaks the link without an error.
        foreach (var (panel, button) in new[] { ("LaserLightPanel", "OkButton"), ("GernadePanel", "CloseButton") })
        {
            var root = dialogues.Find(panel);
            var close = root?.FindDeep(button)?.GetComponent<Cellbreaker.Engine.UI.Button>();
            // A missing panel is skipped, while a missing button is passed on as null.
            if (root is not null) LevelCanvas.BackCloses(root.gameObject, close);
        }
    }

    /// <summary>One layout root per city level, each built from the layout table; all start hidden.</summary>
    private static GameObject?[] BuildLayouts(Host host, Transform city, Objectives objectives)
    {
        var root = SceneParts.Group(host, city, "Levels").transform;
        var levels = new GameObject?[CityObjectives.LevelCount];
        for (int level = 1; level <= levels.Length; level++)
        {
            // Levels count from 1 and the arrays from 0, so level 1 reads record 0. A level past
            // the end of the objectives table is still built, with a null record.
            var record = level <= objectives._Level.Length ? objectives._Level[level - 1] : null;
            var layout = CityLayoutBuilder.Build(host, root, CityLayouts.ForLevel(level), record);
            layout.SetActive(false);
            levels[level - 1] = layout;
        }
        return levels;
    }

    /// <summary>
    /// Anchor 0 is the normal start, with spots for a random start around it; anchor 4 is where
    /// a continued level 10 begins: down the street south of that level's crossing, facing it,
    /// beyond the reach of the crowd that guards it and out of the traffic's lane.
    /// </summary>
    private static Transform?[] BuildAnchors(Host host)
    {
        var root = SceneParts.Group(host, null, "PlayerSpawnPoints").transform;
        var places = new (Vector3 At, float Yaw)[]
        {
            (new Vector3(0, 0, -8), 0f),
            (new Vector3(-8, 0, 40), 90f),
            (new Vector3(40, 0, -8), 0f),
            (new Vector3(-40, 0, -56), 0f),
            (new Vector3(99, 0, -40), 0f),
        };
        var anchors = new Transform?[SpawnAnchorCount];
        for (int i = 0; i < anchors.Length; i++)
            anchors[i] = SceneParts.Marker(host, root, "SpawnPoint" + i, places[i].At, places[i].Yaw).transform;

        var spots = new[] { new Vector3(-4, 0, -2), new Vector3(4, 0, -2), new Vector3(-4, 0, 3), new Vector3(4, 0, 3) };
        for (int i = 0; i < spots.Length; i++) SceneParts.Marker(host, anchors[0]!, "Spot" + (i + 1), spots[i]);
        return anchors;
    }

    /// <summary>
    /// Slot i holds the texture of character i, so the array can be indexed by the player's choice.
    /// </summary>
    private static Texture2D?[] Outfits(Host host)
    {
        var textures = new Texture2D?[PrisonerTextures.Count];
        for (int i = 0; i < textures.Length; i++) textures[i] = host.Resources.Load<Texture2D>(PrisonerTextures.NameOf(i));
        return textures;
    }
}
