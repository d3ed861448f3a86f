using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Player;

/// <summary>
/// Switches the player between the prisoner and the monster. Into the monster: a 3.5-second scene
/// on real time while the world stands still, then the bodies, the control set and everything that
/// follows the player change over. Back to the prisoner: a plain swap after one second. The form is
/// kept in "Robo" so it carries into the next level.
/// </summary>
public sealed class RobotTransformation : Behaviour
{
    private FightState? _fightState;
    private FightState FightState => _fightState ??= FightState.Of(Host);
    private LevelState? _levelState;
    private LevelState LevelState => _levelState ??= LevelState.Of(Host);
    private MenuState? _menuState;
    private MenuState MenuState => _menuState ??= MenuState.Of(Host);
    private PlayerState? _playerState;
    private PlayerState PlayerState => _playerState ??= PlayerState.Of(Host);
    private TrackerState? _trackerState;
    private TrackerState TrackerState => _trackerState ??= TrackerState.Of(Host);

    public const float TransformSeconds = 3.5f;
    public const float ReturnSeconds = 1f;

    public GameObject? basicCharacter;
    public GameObject? basicRobot;
    public GameObject? transCharacter;

    public GameObject? Punch;
    public GameObject? Kick;
    public GameObject? Gernade;
    public GameObject? Gun;
    public GameObject? Knife;
    public GameObject? Jump;
    public GameObject? Fire;
    public GameObject? Clap;

    public GameObject? jumpbtn;
    public GameObject? transformationBtn;
    public GameObject? prisonertransformationBtn;
    public GameObject? hulk_panel;
    public GameObject? UnlockMonster;
    public Image? StaminaBar;
    public MiniMapCameraFollow? Map;
    public GameObject? GameManager;
    public JoystickEvent? joyStickScript;

    private GameSetup? _setup;
    private FightingSystem? _fighting;
    private readonly List<GameObject> _found = new();
    private readonly List<MeshRenderer> _prisonerLook = new();
    private bool _switching;

    public override void Start()
    {
        PlayerState.isTransformed = false;
        PlayerState.isTransforming = false;
        GameManager = gameObject;
        // The stick sits in the in-play controls, still hidden while the mission statement is up.
        joyStickScript ??= GetComponent<JoystickEvent>() ?? Host.FindObjectOfType<JoystickEvent>(includeInactive: true);
        _setup = GetComponent<GameSetup>();
        _fighting = GetComponent<FightingSystem>();
        if (basicCharacter is not null) basicCharacter.GetComponentsInChildren(_prisonerLook, true);

        bool prisonerActive = basicCharacter is not null && basicCharacter.activeSelf;
        Follow(prisonerActive ? basicCharacter : basicRobot);
        if (prisonerActive) PrisonUI();
        else
        {
            MonsterUI();
            PlayerState.isTransformed = true;
        }
    }

    /// <summary>The switch's key until the player moves it (the keys' settings).</summary>
    public const KeyCode FormKey = KeyCode.T;

    /// <summary>The gamepad's Y button switches form too.</summary>
    public const KeyCode PadFormKey = KeyCode.JoystickButton3;

    public override void Update()
    {
        TickSwitch();
        if (Time.timeScale == 0f || !(Input.GetKeyDown(Input.Bindings[BoundAction.Transform]) || Input.GetKeyDown(PadFormKey))) return;
        // Only while the button it stands for is on screen.
        if (transformationBtn is not null && transformationBtn.activeInHierarchy) hulk_panel_true();
        else if (prisonertransformationBtn is not null && prisonertransformationBtn.activeInHierarchy) prisoner();
    }

    // A level left in the middle of a switch must not leave the next scene frozen.
    public override void OnDestroy()
    {
        if (!PlayerState.isTransforming) return;
        PlayerState.isTransforming = false;
        Time.timeScale = 1f;
    }

    /// <summary>The transform button: at once, or in level 1 after the first win only for a video.</summary>
    public void hulk_panel_true()
    {
        // Pressed on the monster's panel: the panel goes, and play comes back if nothing takes over.
        bool fromPanel = hulk_panel is not null && hulk_panel.activeSelf;
        hulk_panel?.SetActive(false);
        // Below 1 (a level started without the menus) means nothing won yet, as 1 does.
        if (MenuState.LevelSelect != 1 || Prefs.GetInt(ProgressKeys.CityLevel) <= 1) Transformation();
        else if (CanSwitch())
        {
            Time.timeScale = 0f;
            _setup?.ClearUI();
            UnlockMonster?.SetActive(true);
        }
        if (fromPanel && !PlayerState.isTransforming && !(UnlockMonster?.activeSelf ?? false)) hulk_panel_back();
    }

    /// <summary>Closes the level-1 unlock panel without a video.</summary>
    public void UnlockMonster_back()
    {
        UnlockMonster?.SetActive(false);
        Time.timeScale = 1f;
        _setup?.ShowUI();
    }

    /// <summary>Starts a switch of form: the world stands still for the transformation scene.</summary>
    public void Transformation()
    {
        if (!CanSwitch()) return;
        PlayerState.isTransforming = true;
        _switching = true;
        UnlockMonster?.SetActive(false);
        if (TrackerState.isTutorialMode)
        {
            TrackerState.canCheckStatus = false;
            transformationBtn?.SetActive(false);
        }
        else
        {
            _setup?.ClearUI();
            MonsterUI();
        }

        var prisonerHealth = basicCharacter?.GetComponent<HealthManager>();
        var monsterHealth = basicRobot?.GetComponent<HealthManager>();
        if (!PlayerState.isTransformed)
        {
            ShowPrisonerLook(false);
            if (transCharacter is not null && basicCharacter is not null)
            {
                transCharacter.transform.position = basicCharacter.transform.position;
                transCharacter.transform.eulerAngles = basicCharacter.transform.eulerAngles;
                transCharacter.SetActive(true);
            }
            ActionCam(basicCharacter, true);
            if (monsterHealth is not null && prisonerHealth is not null) monsterHealth.currentHealth = prisonerHealth.currentHealth;
        }
        else
        {
            ActionCam(basicRobot, true);
            if (monsterHealth is not null && prisonerHealth is not null) prisonerHealth.currentHealth = monsterHealth.currentHealth;
        }
        completeTransformation(TransformSeconds);
        Time.timeScale = 0f;
    }

    // The switches wait on real time in this component's own Update rather than in routines: the
    // world stands still meanwhile, and a switch made many times a level leaves no garbage.
    private float _finishAt = -1f;
    private float _backAt = -1f;
    private bool _restoreCarried;
    private float _carried;

    /// <summary>Ends the transformation scene <paramref name="timeDelay"/> real seconds from now.</summary>
    public void completeTransformation(float timeDelay) => _finishAt = Time.unscaledTime + timeDelay;

    private void TickSwitch()
    {
        if (_restoreCarried)
        {
            // A body woken for the first time filled its health as it started; the carried value goes back on.
            _restoreCarried = false;
            var woken = (PlayerState.isTransformed ? basicRobot : basicCharacter)?.GetComponent<HealthManager>();
            if (woken is not null && !woken.playerDead) woken.currentHealth = _carried;
        }
        float now = Time.unscaledTime;
        if (_finishAt >= 0f && now >= _finishAt)
        {
            _finishAt = -1f;
            FinishTransformation();
        }
        if (_backAt >= 0f && now >= _backAt)
        {
            _backAt = -1f;
            FinishBack();
        }
    }

    private void FinishTransformation()
    {
        Time.timeScale = 1f;
        PlayerState.isTransforming = false;
        _switching = false;

        if (!PlayerState.isTransformed)
        {
            transCharacter?.SetActive(false);
            ShowPrisonerLook(true);
            Place(basicRobot, basicCharacter);
            ActionCam(basicCharacter, false);
            basicCharacter?.SetActive(false);
            Follow(basicRobot);
            Prefs.SetInt(ProgressKeys.Robo, 1);
            basicRobot?.SetActive(true);
        }
        else
        {
            Place(basicCharacter, basicRobot);
            ActionCam(basicRobot, false);
            basicRobot?.SetActive(false);
            transformationBtn?.SetActive(true);
            basicCharacter?.SetActive(true);
        }

        _fighting?.UpdatePlayer();
        PlayerState.isTransformed = !PlayerState.isTransformed;
        joyStickScript?.AssignCharacter();
        UpdateEnemyTarget(PlayerState.isTransformed ? basicRobot : basicCharacter);

        if (TrackerState.isTutorialMode)
        {
            TrackerState.canCheckStatus = false;
            TrackerState.progressCount++;
        }
        else _setup?.ShowUI();

        // A body woken for the first time fills its health as it starts; the carried value goes back on after.
        _carried = (PlayerState.isTransformed ? basicRobot : basicCharacter)?.GetComponent<HealthManager>()?.currentHealth ?? 0f;
        _restoreCarried = true;
    }

    /// <summary>The back-to-prisoner button: a quick swap after one second.</summary>
    public void prisoner()
    {
        if (!PlayerState.isTransformed || !CanSwitch()) return;
        _switching = true;
        ActionCam(basicCharacter, true);
        backtoPrisoner(ReturnSeconds);
    }

    /// <summary>Swaps back to the prisoner <paramref name="timeDelay"/> real seconds from now.</summary>
    public void backtoPrisoner(float timeDelay) => _backAt = Time.unscaledTime + timeDelay;

    private void FinishBack()
    {
        _switching = false;
        // The close view rode along with the swap; once the prisoner stands there the play view is back.
        ActionCam(basicCharacter, false);
        if (!PlayerState.isTransformed) return;
        Place(basicCharacter, basicRobot);
        var prisonerHealth = basicCharacter?.GetComponent<HealthManager>();
        var monsterHealth = basicRobot?.GetComponent<HealthManager>();
        if (monsterHealth is not null && prisonerHealth is not null) prisonerHealth.currentHealth = monsterHealth.currentHealth;
        basicRobot?.SetActive(false);
        basicCharacter?.SetActive(true);
        Follow(basicCharacter);
        Prefs.SetInt(ProgressKeys.Robo, 0);
        PlayerState.isTransformed = false;
        joyStickScript?.AssignCharacter();
        _fighting?.UpdatePlayer();
        UpdateEnemyTarget(basicCharacter);
        PrisonUI();
    }

    public void hulk_panel_back()
    {
        Time.timeScale = 1f;
        hulk_panel?.SetActive(false);
        _setup?.ShowUI();
    }

    public void PrisonUI()
    {
        transformationBtn?.SetActive(true);
        prisonertransformationBtn?.SetActive(false);
        jumpbtn?.SetActive(false);
        SetAll(true, _prisonerSet ??= new[] { Punch, Kick, Gernade, Gun, Knife });
        SetAll(false, _monsterOnly ??= new[] { Jump, Fire, Clap });
    }

    // The two forms' buttons, gathered once: a switch builds no lists.
    private GameObject?[]? _prisonerSet, _monsterOnly, _monsterSet, _prisonerOnly;

    public void MonsterUI()
    {
        transformationBtn?.SetActive(false);
        prisonertransformationBtn?.SetActive(true);
        hulk_panel?.SetActive(false);
        SetAll(true, _monsterSet ??= new[] { Punch, Kick, Jump, Fire, Clap });
        SetAll(false, _prisonerOnly ??= new[] { Gernade, Gun, Knife });
    }

    /// <summary>
    /// Points the foot enemies at <paramref name="player"/>, or the police cars when no one is left
    /// on foot. Both kinds of foot soldier follow, so no one keeps chasing a body that is gone.
    /// </summary>
    public void UpdateEnemyTarget(GameObject? player)
    {
        Host.FindGameObjectsWithTag(Tags.Enemy, _found);
        if (_found.Count > 0)
        {
            foreach (var go in _found)
            {
                go.GetComponent<EnemyAI>()?.UpdateTarget(player);
                go.GetComponent<EnemyAI2>()?.UpdateTarget(player);
            }
        }
        else
        {
            Host.FindGameObjectsWithTag(Tags.EnemyCar, _found);
            // A car is sent after a body only: with none given it keeps the one it hunts.
            if (player is not null)
                foreach (var go in _found) go.GetComponent<EnemyCarAI>()?.UpdateTarget(player);
        }
        _found.Clear();
    }

    /// <summary>
    /// A switch waits for none: one already under way, a paused or finished level, a dead player or
    /// a running kill camera all turn the request away.
    /// </summary>
    private bool CanSwitch()
    {
        string? why = null;
        if (PlayerState.isTransforming || _switching) why = "a switch is under way";
        else if (LevelState.pauseActive) why = "the game is paused";
        else if (LevelState.isLevelFinish || LevelState.gameOver) why = "the level is over";
        else if (FightState.KillShotGoing) why = "a kill camera is running";
        else if (ActiveHealth() is { playerDead: true }) why = "the player is dead";
        if (why is null) return true;
        Debug.Log("Transformation ignored: " + why);
        return false;
    }

    private HealthManager? ActiveHealth()
    {
        var body = PlayerState.isTransformed ? basicRobot : basicCharacter;
        return body?.GetComponent<HealthManager>();
    }

    private void Follow(GameObject? body)
    {
        if (body is null) return;
        if (Map is not null) Map.target = body.transform;
    }

    private static void Place(GameObject? body, GameObject? from)
    {
        if (body is null || from is null) return;
        body.transform.position = from.transform.position;
        body.transform.eulerAngles = from.transform.eulerAngles;
    }

    private static void ActionCam(GameObject? body, bool on) => body?.transform.Find("ActionCam")?.gameObject.SetActive(on);

    // What the hand held (gun, rifle, knife) goes with the body while the figure swells in its place.
    private readonly List<MeshRenderer> _hiddenLook = new();

    private void ShowPrisonerLook(bool on)
    {
        var mesh = basicCharacter?.transform.Find("BodyMesh");
        if (!on)
        {
            _hiddenLook.Clear();
            foreach (var r in _prisonerLook)
            {
                if (r.IsDestroyed || !r.enabled || !r.gameObject.activeInHierarchy) continue;
                if (mesh is not null && r.transform.IsChildOf(mesh)) continue;
                r.enabled = false;
                _hiddenLook.Add(r);
            }
        }
        else
        {
            foreach (var r in _hiddenLook)
                if (!r.IsDestroyed) r.enabled = true;
            _hiddenLook.Clear();
        }
        mesh?.gameObject.SetActive(on);
    }

    private static void SetAll(bool on, GameObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(on);
    }
}
