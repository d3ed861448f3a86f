namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// The step-by-step tutorial: each action the player completes (a move, a look, a
/// transformation, counted by those controls through <see cref="progressCount"/>) shows and hides
/// the groups of the next step two seconds later. The action after the last step ends the
/// tutorial: time stops and the finish panel leads on.
/// A step with a goal (<see cref="goals"/>) waits for its own action: counts the controls raise
/// for anything else are dropped, and the tutorial counts the step itself once the goal is met.
/// The yard is practice: grenades thrown there are given back and the form the player ends in is
/// forgotten when the tutorial ends, so the first level starts with the stock and the body he
/// came with.
/// </summary>
public sealed class Tutorial : Behaviour
{
    private PlayerState? _playerState;
    private PlayerState PlayerState => _playerState ??= PlayerState.Of(Host);
    private TrackerState? _trackerState;
    private TrackerState TrackerState => _trackerState ??= TrackerState.Of(Host);

    public const float StepDelay = 2f;

    public ObjectsState[] objectsClass = Array.Empty<ObjectsState>();
    public int lastProgressCount;
    public int maxProgressCount;
    public Template? Enviornment;

    /// <summary>Shown when the tutorial is over, with the button that leads on; time is stopped behind it.</summary>
    public GameObject? finishPanel;

    /// <summary>Build index of the scene the finish panel and the skip button lead to.</summary>
    public int nextScene = -1;

    /// <summary>The object carrying the transformation the transform step asks for.</summary>
    public GameObject? gameManager;

    /// <summary>
    /// What moves the tutorial on from each count: entry c is the action awaited while c actions
    /// are done (entry 0 while the first hint is up, the last one after the last step). A count
    /// without an entry takes whatever action a control counts.
    /// </summary>
    public TutorialGoal?[] goals = Array.Empty<TutorialGoal?>();

    private bool _stepPending;
    private bool _firstPlayStored;
    private bool _started;
    private bool _wasReady;
    private int _watching = -1;

    private bool _stockKept;
    private bool _stockStored;
    private int _stock;
    private bool _formStored;
    private int _form;

    public bool IsFinished => lastProgressCount > maxProgressCount;

    public override void Awake()
    {
        TrackerState.isTutorialMode = true;
        TrackerState.canCheckStatus = true;
        TrackerState.progressCount = 0;
        lastProgressCount = 0;
        maxProgressCount = objectsClass.Length;
        _stepPending = false;

        var music = Find("BackgroundMusic");
        if (music is not null) Destroy(music);
        if (Enviornment is not null) Instantiate(Enviornment, Vector3.Zero, Quaternion.Identity);
        KeepGrenades();
    }

    /// <summary>The goal awaited at count <paramref name="count"/>, if the step has one.</summary>
    public TutorialGoal? GoalAt(int count) => count >= 0 && count < goals.Length ? goals[count] : null;

    public override void Update()
    {
        if (!_started)
        {
            // Every part has set itself up by now (the form switch shows its button as it starts):
            // what a later step shows waits for that step.
            _started = true;
            HideLaterSteps();
        }
        int count = TrackerState.progressCount;
        var goal = IsFinished || _stepPending ? null : GoalAt(lastProgressCount);
        if (goal is not null)
        {
            // Watching starts with the step, and again whenever the tutorial becomes ready: the step
            // shown, the fly-over over.
            if (_watching != lastProgressCount || (TrackerState.canCheckStatus && !_wasReady))
            {
                _watching = lastProgressCount;
                goal.Begin();
            }
            bool raised = count != lastProgressCount;
            bool reached = !PlayerState.isTransforming && goal.Reached();
            // The change of form counts itself as it completes; every other goal is counted here.
            if (!reached || !(raised || TrackerState.canCheckStatus))
            {
                if (raised)
                {
                    TrackerState.progressCount = lastProgressCount;
                    // A control claimed the check for an action this step does not ask for.
                    if (_wasReady) TrackerState.canCheckStatus = true;
                }
                _wasReady = TrackerState.canCheckStatus;
                return;
            }
            TrackerState.canCheckStatus = false;
            TrackerState.progressCount = count = lastProgressCount + 1;
        }
        _wasReady = TrackerState.canCheckStatus;
        if (count == lastProgressCount) return;

        // One action per step. The stick raises the count on every move event; an action counts
        // only when a control claimed it (cleared canCheckStatus) while no step is pending and no
        // transformation is playing, so one long drag cannot run through every step nor past the last.
        if (IsFinished || _stepPending || TrackerState.canCheckStatus || PlayerState.isTransforming)
        {
            TrackerState.progressCount = lastProgressCount;
            return;
        }
        if (count > lastProgressCount + 1) TrackerState.progressCount = count = lastProgressCount + 1;
        if (count < lastProgressCount)
        {
            TrackerState.progressCount = lastProgressCount;
            return;
        }

        lastProgressCount = count;
        if (count == maxProgressCount && !_firstPlayStored)
        {
            _firstPlayStored = true;
            Prefs.SetInt(ProgressKeys.FirstPlay, 1);
        }
        if (count == maxProgressCount + 1)
        {
            Time.timeScale = 0f;
            if (finishPanel is not null) finishPanel.SetActive(true);
            Debug.Log("Tutorial finished");
            return;
        }
        _stepPending = true;
        Invoke(nameof(ActivateObjects), StepDelay);
    }

    /// <summary>Hides every object a step shows, until that step.</summary>
    private void HideLaterSteps()
    {
        foreach (var step in objectsClass)
        {
            if (step is null) continue;
            foreach (var go in step.activeObjects)
                if (go is not null && !go.IsDestroyed) go.SetActive(false);
        }
    }

    /// <summary>
    /// Notes the player's grenade stock and form, and lends a grenade to a player who has none so
    /// the grenade step can be done; <see cref="GiveGrenadesBack"/> puts both back as they were.
    /// </summary>
    private void KeepGrenades()
    {
        _stockKept = true;
        _stockStored = Prefs.HasKey(ProgressKeys.GernadeCount);
        _stock = Prefs.GetInt(ProgressKeys.GernadeCount);
        if (_stockStored && _stock <= 0) Prefs.SetInt(ProgressKeys.GernadeCount, 1);
        _formStored = Prefs.HasKey(ProgressKeys.Robo);
        _form = Prefs.GetInt(ProgressKeys.Robo);
    }

    private void GiveGrenadesBack()
    {
        if (!_stockKept) return;
        _stockKept = false;
        if (_stockStored) Prefs.SetInt(ProgressKeys.GernadeCount, _stock);
        else Prefs.DeleteKey(ProgressKeys.GernadeCount);
        // The change of form in the yard stores the monster as the form to start the next level in.
        if (_formStored) Prefs.SetInt(ProgressKeys.Robo, _form);
        else Prefs.DeleteKey(ProgressKeys.Robo);
    }

    // No offer opens over the yard: one asked for meanwhile waits for the screen after it.
    public override void OnEnable() => AdsState.Of(Host).HoldOffers(this);

    public override void OnDisable() => AdsState.Of(Host).ReleaseOffers(this);

    public override void OnDestroy() => GiveGrenadesBack();

    public override void OnApplicationQuit() => GiveGrenadesBack();

    /// <summary>Applies the step of the count at the moment it runs, and readies the next check.</summary>
    public void ActivateObjects()
    {
        int c = TrackerState.progressCount - 1;
        if (c >= 0 && c < objectsClass.Length)
        {
            var step = objectsClass[c];
            foreach (var go in step.activeObjects) go?.SetActive(true);
            foreach (var go in step.deActiveObjects) go?.SetActive(false);
        }
        _stepPending = false;
        TrackerState.canCheckStatus = true;
    }

    /// <summary>Ends tutorial mode and loads the scene with build index <paramref name="SceneNo"/>.</summary>
    public void SceneChange(int SceneNo)
    {
        if (Scenes.NameOf(SceneNo) is null)
        {
            Debug.Log("Tutorial: no scene at build index " + SceneNo);
            return;
        }
        TrackerState.isTutorialMode = false;
        GiveGrenadesBack();
        // The end of the tutorial stopped time; the next scene starts with it running.
        Time.timeScale = 1f;
        Scenes.LoadScene(SceneNo);
    }

    /// <summary>Leaves the tutorial at once; a player who skipped it is not sent through it again.</summary>
    public void Skip()
    {
        Prefs.SetInt(ProgressKeys.FirstPlay, 1);
        SceneChange(nextScene);
    }

    /// <summary>
    /// The tutorial's transform button: starts the transformation on <see cref="gameManager"/>,
    /// which counts the step when it completes. A build without the transformation counts the
    /// step here, so the tutorial can still be finished.
    /// </summary>
    public void Transform()
    {
        var transformation = gameManager is { IsDestroyed: false } ? gameManager.GetComponent<RobotTransformation>() : null;
        if (transformation is not null)
        {
            transformation.Transformation();
            return;
        }
        Debug.Log("Tutorial: no transformation in this scene; the transform step counts as done");
        TrackerState.canCheckStatus = false;
        TrackerState.progressCount++;
    }

    /// <summary>The finish panel's button.</summary>
    public void Continue() => SceneChange(nextScene);
}
