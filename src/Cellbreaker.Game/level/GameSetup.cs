/*
 * Builds a city level from the stored menu choices, starts it, and receives the calls of the
 * scene's buttons. Awake prepares bodies, spawn point and layout with time stopped; Start then
 * resets the level flags, loads the sounds, counts the targets and lets time run.
 * LoadNextLevelObjectives repeats both steps in the same scene, so each must cope with running
 * again on objects already in use. Update watches the shared LevelState for a loss. Panels,
 * counters and the level's end are left to Panels, Hud and EndFlow, which are each built around
 * this controller.
 */
using System.Collections;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// The controller of a city level: builds the level from the menus' choices, runs the in-play
/// screen (mission statement, play, pause, panels, counters) and changes scenes.
/// </summary>
public sealed partial class GameSetup : Behaviour
{
    /// <summary>
    /// The state objects are looked up through Host on first use and then kept, so per-frame code
    /// such as Update does not repeat the lookup.
    /// </summary>
    private LevelState? _levelState;
    private LevelState LevelState => _levelState ??= LevelState.Of(Host);
    private MenuState? _menuState;
    private MenuState MenuState => _menuState ??= MenuState.Of(Host);
    private PlayerState? _playerState;
    private PlayerState PlayerState => _playerState ??= PlayerState.Of(Host);

    // --- characters and layout ---
    public GameObject? player;
    public GameObject? Playerhulk;
    public Transform?[] PlayerSpawnPoints = Array.Empty<Transform?>();
    public GameObject?[] Levels = Array.Empty<GameObject?>();
    public Texture2D?[] playerTextures = Array.Empty<Texture2D?>();
    public Material? playerMaterial;
    public GameObject? PlayerCam;
    public Canvas? _cameraCanvas;

    // --- input ---
    public Joystick? Joystic;

    // --- weapons ---
    public GunHanddle? gunhandler;

    // --- audio ---
    public AudioSource? audioSource;
    public AudioClip? buttonSound;
    public AudioClip? levelComplete;
    public AudioClip? levelFail;
    public AudioClip? gamePlay;

    // --- numbers ---
    public float maxSwipeTime = 5f;
    /// <summary>
    /// Filled by StartLevel from GamePlay.CountTargets and passed to the counters each frame;
    /// without a GamePlay on this object it keeps the value it had.
    /// </summary>
    public int maxTarget;
    public float currentHealth;

    // The controller's parts, one job each, each holding the screen objects of its job: the scene
    // wires them directly; the operations below that the scene's buttons call forward to them.
    private LevelHud? _hud;
    private LevelPanels? _panels;
    internal LevelHud Hud => _hud ??= new LevelHud(this);
    internal LevelPanels Panels => _panels ??= new LevelPanels(this);

    /// <summary>
    /// Whether layout <paramref name="index"/> belongs to <paramref name="level"/>: every level has
    /// a layout of its own, and only that one is in play (levels 6-10 would otherwise carry the
    /// cast of levels 1-5 as well).
    /// </summary>
    public static bool LayoutInPlay(int index, int level) => index == level - 1;

    /// <summary>The body the player is driving: the prisoner when active, otherwise the monster.</summary>
    public GameObject? ActiveCharacter
        => player is not null && player.activeInHierarchy ? player : Playerhulk;

    public override void Awake() => CreateLevel();

    public override void Start() => StartLevel();

    /// <summary>
    /// Must be followed by StartLevel, which sets the time scale back to 1. It also has to read the
    /// Continue flag in PlaceBodies before StartLevel stores it.
    /// </summary>
    private void CreateLevel()
    {
        Time.timeScale = 0f;
        Panels.CloseButton?.SetActive(false);
        Prefs.SetInt(ProgressKeys.PlayerLastLevel, 1);

        // A missing choice is stored as 0, which selects the prisoner; 1 selects the monster. The
        // two bodies get opposite states, so one is switched on and the other off.
        if (!Prefs.HasKey(ProgressKeys.Robo)) Prefs.SetInt(ProgressKeys.Robo, 0);
        bool monster = Prefs.GetInt(ProgressKeys.Robo) == 1;
        Playerhulk?.SetActive(monster);
        player?.SetActive(!monster);

        // Levels count from 1, and layouts are found at level - 1, so an unset or negative
        // selection becomes level 1 before anything below uses it.
        if (MenuState.LevelSelect <= 0) MenuState.LevelSelect = 1;
        Debug.Log("level Selection" + MenuState.LevelSelect);

        // Comparing indexes doubles as a bounds check: a SelectCount with no matching texture
        // leaves the material as it is.
        for (int i = 0; i < playerTextures.Length; i++)
            if (i == MenuState.SelectCount && playerMaterial is not null) playerMaterial.mainTexture = playerTextures[i];

        // StartLevel starts the level's own track, so an object carrying other music is removed
        // first.
        var music = Find("BackgroundMusic");
        if (music is not null) Destroy(music);

        LevelState.levelNo = MenuState.LevelSelect;
        Hud.ShowLevelNo(LevelState.levelNo);

        PlaceBodies();
        ActivateLayout();
        SetJoystick(true);
    }

    /// <summary>
    /// The first spawn point is the default anchor. While Continue is still 0, one of its children
    /// is picked at random, if it has any; afterwards the point itself is used. Level 10 is the
    /// exception: with Continue set and CityLevel not 1, the fifth point is taken, provided there
    /// are at least five.
    /// </summary>
    private void PlaceBodies()
    {
        if (PlayerSpawnPoints.Length == 0) return;
        var anchor = PlayerSpawnPoints[0];
        if (Prefs.GetInt(ProgressKeys.Continue) != 0)
        {
            if (MenuState.LevelSelect == 10 && Prefs.GetInt(ProgressKeys.CityLevel) != 1 && PlayerSpawnPoints.Length > 4)
                anchor = PlayerSpawnPoints[4];
        }
        else if (anchor is not null && anchor.childCount > 0)
        {
            anchor = anchor.GetChild(Random.Next(0, anchor.childCount));
        }
        if (anchor is null) return;
        // Both bodies are moved, including the one switched off, so either stands at the start
        // point whichever the player drives.
        MoveTo(player, anchor);
        MoveTo(Playerhulk, anchor);
    }

    private static void MoveTo(GameObject? body, Transform anchor)
    {
        if (body is null) return;
        body.transform.position = anchor.position;
        body.transform.eulerAngles = anchor.eulerAngles;
    }

    private void ActivateLayout()
    {
        int level = MenuState.LevelSelect;
        if (level >= 1 && level <= 10)
        {
            LayoutAt(level - 1)?.SetActive(true);
            if (level >= 2 && _cameraCanvas is not null) _cameraCanvas.renderMode = RenderMode.ScreenSpaceOverlay;
        }
        // This pass has the last word on layouts: level 7 leaves index 6 on and turns the rest
        // off, which also clears the previous layout when the next level is set up in place.
        for (int i = 0; i < Levels.Length; i++)
            LayoutAt(i)?.SetActive(LayoutInPlay(i, level));
    }

    /// <summary>
    /// Gives null for an index outside the array, so callers can use ?. instead of checking the
    /// range.
    /// </summary>
    internal GameObject? LayoutAt(int index) => index >= 0 && index < Levels.Length ? Levels[index] : null;

    private void StartLevel()
    {
        // Rotate adds to the current heading rather than setting one, so level 3 begins with the
        // camera turned half round from wherever it faced.
        if (MenuState.LevelSelect == 3) PlayerCam?.transform.Rotate(new Vector3(0f, 180f, 0f));

        // Despite its name, this arms the loss handling in Update, which clears it again so that a
        // loss is presented once per level.
        LevelState.adShow = true;
        Time.timeScale = 1f;
        LevelState.pauseActive = true;
        LevelState.isLevelFinish = false;
        LevelState.gameOver = false;
        EndFlow.Begin();

        buttonSound = Host.Resources.Load<AudioClip>("button");
        levelComplete = Host.Resources.Load<AudioClip>("levelComplete");
        levelFail = Host.Resources.Load<AudioClip>("levelFailed");
        gamePlay = Host.Resources.Load<AudioClip>("gamePlay");
        audioSource = GetComponent<AudioSource>();
        if (audioSource is not null)
        {
            audioSource.clip = gamePlay;
            audioSource.Play();
        }

        var tracker = GetComponent<GamePlay>();
        // The count is taken from tagged enemies in the scene, so the layout must already have
        // been activated by CreateLevel.
        if (tracker is not null) maxTarget = tracker.CountTargets();
        // The target counter is the prison goal's; a city level counts on its objective list.
        Hud.targetText?.gameObject.SetActive(tracker is null || tracker.levelDiscription == GamePlay.LevelDiscription.Prison);

        // From now on PlaceBodies takes its Continue branch. A failed write is just logged, so the
        // level still starts.
        try { Prefs.SetInt(ProgressKeys.Continue, 1); }
        catch (Exception ex) { Debug.Log("Continue not stored: " + ex.Message); }

        Invoke(nameof(SetObjectiveText), 0.1f);
    }

    /// <summary>
    /// StartLevel schedules this by name through Invoke, so it has to remain a method without
    /// parameters.
    /// </summary>
    public void SetObjectiveText() => Hud.SetObjectiveText();

    public override void Update()
    {
        if (LevelState.gameOver) Panels.missionStatementDialogue?.SetActive(false);

        Hud.RefreshCounters(maxTarget);

        if (Input.GetKeyDown(KeyCode.Escape)) Panels.Back();

        // Needs a loss that has not been shown yet and a level that is not finished. Clearing
        // adShow first keeps the fail sound and dialogue from being repeated on the next frame.
        if (LevelState.gameOver && LevelState.adShow && !LevelState.isLevelFinish)
        {
            LevelState.adShow = false;
            PlayOnce(levelFail);
            Hud.pauseButton?.SetActive(false);
            EndFlow.gameOverDialogue?.SetActive(true);
            ClearUI();
            KeyboardFocus.PanelOpenedInPlay(Host);
        }
    }

    // --- in-play controls ---

    public void ClearUI() => Hud.ClearUI();

    public void ShowUI() => Hud.ShowUI();

    public void btn_Play()
    {
        Time.timeScale = 1f;
        int level = MenuState.LevelSelect;
        if (level >= 1 && level <= 10) LayoutAt(level - 1)?.SetActive(true);
        PlayOnce(buttonSound);
        // maxSwipeTime serves here as the number of seconds the hints stay up after Play, 5 unless
        // the scene sets another value.
        StartCoroutine(LevelDelay(maxSwipeTime));
        LevelState.pauseActive = false;
        ShowUI();
        Panels.missionStatementDialogue?.SetActive(false);
        // The driven body gets a spell of protection as play begins, for
        // HealthManager.SafeSeconds.
        ActiveCharacter?.GetComponent<HealthManager>()?.Protect(HealthManager.SafeSeconds);
    }

    /// <summary>Hides the hint objects once the player has had time to read them.</summary>
    public IEnumerator LevelDelay(float time)
    {
        yield return new WaitForSeconds(time);
        Hud.HideHints();
    }

    public void Pause() => Panels.Pause();

    public void Resume() => Panels.Resume();

    /// <summary>The pause panel's Quit: leaves the game for the desktop.</summary>
    public void QuitGame()
    {
        PlayOnce(buttonSound);
        Application.Quit();
    }

    public void ShowObjective() => Panels.ShowObjective();

    public void CloseObjective() => Panels.CloseObjective();

    public void HowToPlay() => Panels.HowToPlay();

    public void CloseHowToPlay() => Panels.CloseHowToPlay();

    public void btn_Bonus() => Panels.OpenBonus();

    public void btn_BonusBackPanel() => Panels.CloseBonus();

    public void lvl1_2_gun_panel_opened() => Panels.OpenGunPanel();

    public void lvl1_2_gun_panel_back() => Panels.CloseGunPanel();

    public void Firing()
    {
        // The pattern rejects both a missing handler and one that has been destroyed but is still
        // referenced.
        if (gunhandler is { IsDestroyed: false } gun) gun.Shoot_true();
    }

    // --- next level and scenes ---

    public void LoadNextLevelObjectives()
    {
        CreateLevel();
        StartLevel();
        // GamePlay listens to LoadNextLevel and reruns its own Start, reading LevelSelect and
        // counting enemies, so this has to come after the level is built.
        LevelState.RaiseLoadNextLevel();
        StartCoroutine(ActionCamDelay(0.5f));
        var dialogues = Panels.Dialogues;
        if (dialogues is not null)
        {
            var t = dialogues.transform;
            for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Brings up the mission statement and returns the view from the action camera to the player's.
    /// LoadNextLevelObjectives starts it with half a second's wait, during which the dialogues are
    /// hidden.
    /// </summary>
    public IEnumerator ActionCamDelay(float time)
    {
        yield return new WaitForSeconds(time);
        Panels.missionStatementDialogue?.SetActive(true);
        PlayerCam?.SetActive(true);
        Find("ActionCamera")?.SetActive(false);
    }

    public void ChangeScene(int sceneNo)
    {
        PlayOnce(buttonSound);
        Scenes.LoadScene(sceneNo);
    }

    /// <summary>Shows the loading overlay, then loads the scene while the bar follows the progress.</summary>
    public IEnumerator LoadSceneAsyncLoading(string name)
    {
        Panels.loading?.SetActive(true);
        // The wait below runs on scaled time, so a load begun from a paused screen would not get
        // past it with the scale at 0.
        Time.timeScale = 1f;
        yield return new WaitForSeconds(1.5f);
        var op = Scenes.LoadSceneAsync(name);
        if (op is null) yield break;
        op.allowSceneActivation = true;
        while (!op.isDone)
        {
            if (Panels.LoadingBar is { } bar) bar.fillAmount = op.progress;
            yield return null;
        }
    }

    /// <summary>Ends everything kept across scene loads: ads, the music keeper, the promotion downloader.</summary>
    public void DestroyOnLoadObjects()
    {
        // Destroying the roots is enough, since their children go with them.
        var survivors = Scenes.Survivors.GetRootGameObjects();
        for (int i = 0; i < survivors.Length; i++) Destroy(survivors[i]);
    }

    public void ButtonCheck() => Debug.Log("Button Pressed");

    public void more_apps()
    {
        PlayOnce(buttonSound);
        OpenPage(GameSettings.For(Host).MoreAppsUrl);
    }

    public void rate_us()
    {
        PlayOnce(buttonSound);
        OpenPage(GameSettings.For(Host).RateUsUrl);
    }

    /// <summary>
    /// Opens absolute http or https addresses. An empty or relative one, or another scheme, is
    /// logged and nothing opens.
    /// </summary>
    private void OpenPage(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            Application.OpenURL(uri.AbsoluteUri);
        else
            Debug.Log("Not opening store page: '" + address + "' is not an http or https address");
    }

    public override void OnApplicationQuit()
    {
        var body = ActiveCharacter;
        // The level stored with the position is one above the selected one: quitting in level 3
        // passes 4.
        if (body is not null) SaveGameState.SaveLastPosition(body.transform, MenuState.LevelSelect + 1);
        RaiseMissionLevel();
    }

    /// <summary>Opens the mission's levels up to the one being played.</summary>
    internal void RaiseMissionLevel()
    {
        int mission = MenuState.MissionSelect;
        string key = ProgressKeys.MissionLevelOpen(mission);
        // Turns the overall level number into a count within the mission, in steps of five:
        // mission 1, level 3 gives 3 - 5 + 6 = 4, and mission 2, level 8 gives 8 - 10 + 6 = 4. The
        // stored value is only ever raised, so replaying an early level closes nothing.
        int open = LevelState.levelNo - 5 * mission + 6;
        if (Prefs.GetInt(key) < open) Prefs.SetInt(key, open);
    }

    internal void SetJoystick(bool on)
    {
        // Without a joystick PlayerState.isMoving is left untouched as well, since the two are
        // switched together.
        if (Joystic is null) return;
        Joystic.enabled = on;
        PlayerState.isMoving = on;
    }

    internal void PlayOnce(AudioClip? clip)
    {
        if (audioSource is not null && clip is not null) audioSource.PlayOneShot(clip);
    }
}
