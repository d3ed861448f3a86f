using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// Keeps the score of a level: the required totals from the objective records, one counter per
/// kind raised by the world's reports, the win test, and the prison goal's key and door.
/// </summary>
public sealed class GamePlay : Behaviour
{
    private LevelState? _levelState;
    private LevelState LevelState => _levelState ??= LevelState.Of(Host);
    private MenuState? _menuState;
    private MenuState MenuState => _menuState ??= MenuState.Of(Host);
    private TrackerState? _trackerState;
    private TrackerState TrackerState => _trackerState ??= TrackerState.Of(Host);

    public enum LevelDiscription { Prison = 0, City = 1 }

    public Objectives? m_Objectives;

    public int Police_Count;
    public int Army_Person;
    public int Terafic_Cars;
    public int Special_Cars;
    public int Police_Cars;
    public int Civillians;
    public int Points;
    public int Bin;
    public int Water_Pan;
    public int Bench;

    public int Toltal_Police_Count;
    public int Toltal_Army_Person;
    public int Toltal_Terafic_Cars;
    public int Toltal_Special_Cars;
    public int Toltal_Police_Cars;
    public int Toltal_Civillians;
    public int Toltal_Points;
    public int Toltal_Bin;
    public int Toltal_Water_Pan;
    public int Toltal_Bench;

    public int maxTarget;
    public bool Won;
    public LevelDiscription levelDiscription;
    public Transform? ObjectivesIconParent;
    public GameObject? InstText;
    public GameObject?[] destinations = Array.Empty<GameObject?>();
    public GameObject?[] keys = Array.Empty<GameObject?>();
    public bool weapon;
    public bool door;

    /// <summary>
    /// Reused by the tag searches in CountTargets and cleared there, so it keeps no scene objects
    /// referenced between calls.
    /// </summary>
    private readonly List<GameObject> _tagged = new();
    private Action? _levelStart;
    private GameSetup? _setup;

    public override void Awake() => TrackerState.Tracker = this;

    public override void OnEnable()
    {
        _levelStart ??= Start;
        LevelState.LoadNextLevel += _levelStart;
    }

    public override void OnDisable()
    {
        if (_levelStart is not null) LevelState.LoadNextLevel -= _levelStart;
    }

    public override void OnDestroy()
    {
        if (TrackerState.Tracker == this) TrackerState.Tracker = null;
    }

    /// <summary>Start of a level: after creation, and again when the next level is set up in place.</summary>
    public override void Start()
    {
        // The counting messages come in the middle of a fight: their receivers here are found now.
        foreach (var kind in ObjectiveKinds.All) gameObject.PrepareMessage(kind.Message);
        var record = CurrentRecord();
        foreach (var kind in ObjectiveKinds.All)
        {
            int total = kind.Total(this) = record is null ? 0 : kind.Planned(record);
            StartLine(kind.Line, total, kind.ShownListLabel + "0/" + total + kind.ListEnd);
        }

        TrackerState.targetCount = 0;
        weapon = false;
        door = false;
        SetInstText("");
        TrackerState.trackerOnce = false;
        // A win left over from the previous level must not finish this one.
        Won = false;
        CountTargets();
    }

    private Level? CurrentRecord()
    {
        var records = m_Objectives?._Level;
        int index = MenuState.LevelSelect - 1;
        if (records is null || index < 0 || index >= records.Length || records[index] is null)
        {
            Debug.Log("No objectives for level " + MenuState.LevelSelect + "; every total is 0");
            return null;
        }
        return records[index];
    }

    // --- counting, delivered by name ---

    public void PoliceKilled()
    {
        Debug.Log("Killed");
        Count(ObjectiveKinds.Police);
        CheckWinCondotion();
    }

    public void ArmyPersonKilled()
    {
        Count(ObjectiveKinds.Army);
        CheckWinCondotion();
    }

    public void CivillianKilled()
    {
        Count(ObjectiveKinds.Civilian);
        CheckWinCondotion();
    }

    public void CarDestroyed()
    {
        Count(ObjectiveKinds.Car);
        CheckWinCondotion();
    }

    public void SpecialCarDestroyed()
    {
        Count(ObjectiveKinds.SpecialCar);
        CheckWinCondotion();
    }

    public void PoliceCarDestroyed()
    {
        Count(ObjectiveKinds.PoliceCar);
        Debug.Log("Polce Destroyed");
        Debug.Log(Police_Cars.ToString());
        CheckWinCondotion();
    }

    public void BenchDestroyed()
    {
        Count(ObjectiveKinds.Bench);
        Debug.Log("Bench" + Bench);
        CheckWinCondotion();
    }

    public void BinDestroyed()
    {
        Count(ObjectiveKinds.Bin);
        CheckWinCondotion();
    }

    public void BoxDestroyed()
    {
        Count(ObjectiveKinds.PostBox);
        Debug.Log(Points.ToString());
        CheckWinCondotion();
    }

    public void WaterHoseDestroyed()
    {
        Count(ObjectiveKinds.WaterHose);
        CheckWinCondotion();
    }

    /// <summary>One more of <paramref name="kind"/> is down.</summary>
    private void Count(ObjectiveKind kind) => kind.Count(this)++;

    /// <summary>The prison goal's number of targets: the live enemies, or two per enemy car.</summary>
    public int CountTargets()
    {
        Host.FindGameObjectsWithTag(Tags.Enemy, _tagged);
        if (_tagged.Count > 0) maxTarget = _tagged.Count;
        else
        {
            Host.FindGameObjectsWithTag(Tags.EnemyCar, _tagged);
            if (_tagged.Count > 0) maxTarget = 2 * _tagged.Count;
        }
        _tagged.Clear();
        return maxTarget;
    }

    public void CheckWinCondotion()
    {
        bool met = true;
        foreach (var kind in ObjectiveKinds.All)
        {
            int count = kind.Count(this), total = kind.Total(this);
            ProgressLine(kind.Line, count, total, kind.ShownListLabel);
            if (count < total) met = false;
        }
        if (met)
        {
            Debug.Log("Won");
            Won = true;
            foreach (var kind in ObjectiveKinds.All) kind.Count(this) = 0;
        }
        else if (TrackerState.trackerOnce)
        {
            Won = false;
        }
        // Otherwise a win not yet handed over stays won: a second report in the same frame
        // counts from zero again but must not take the finished level away from the player.
    }

    public override void FixedUpdate()
    {
        if (levelDiscription == LevelDiscription.Prison) PrisonGoal();
        // A win met while the player lies dead waits: it is handed over if he is revived.
        if (Won && !TrackerState.trackerOnce && !LevelLost())
        {
            TrackerState.trackerOnce = true;
            Won = false;
            // The last level ends with its cutscene, which finishes the level when it is over.
            if (GetComponent<CityWinCutscene>() is { } cutscene && cutscene.Play()) return;
            var manager = Host.Find("GameManager");
            manager?.GetComponent<GameSetup>()?.LevelFinish(0f);
            Debug.Log("Level Finished");
        }
    }

    private bool LevelLost()
    {
        // Looked up again once the cached controller is destroyed. With no GameSetup on this
        // object the level counts as not lost.
        if (_setup is null || _setup.IsDestroyed) _setup = GetComponent<GameSetup>();
        return _setup is not null && _setup.levelLost;
    }

    private void PrisonGoal()
    {
        int level = MenuState.LevelSelect;
        if (TrackerState.targetCount == maxTarget + 1)
        {
            for (int i = 0; i < destinations.Length; i++)
                if (GameSetup.LayoutInPlay(i, level)) destinations[i]?.SetActive(true);
            SetInstText("Reach to the door !");
            if (!door)
            {
                door = true;
                InstText?.SetActive(true);
            }
        }
        else if (TrackerState.targetCount == maxTarget)
        {
            for (int i = 0; i < destinations.Length && i < keys.Length; i++)
                if (GameSetup.LayoutInPlay(i, level)) keys[i]?.SetActive(true);
            SetInstText("Get new weapon!");
            if (!weapon)
            {
                weapon = true;
                InstText?.SetActive(true);
            }
        }
    }

    private void SetInstText(string value)
    {
        var text = InstText?.GetComponent<Text>();
        if (text is not null) text.text = value;
    }

    private void StartLine(string child, int total, string text)
    {
        // A kind the level does not ask for leaves its line as the scene has it, neither shown nor
        // hidden.
        if (total <= 0) return;
        var line = ObjectivesIconParent?.Find(child);
        if (line is null) return;
        line.gameObject.SetActive(true);
        SetLineText(line, text);
    }

    private void ProgressLine(string child, int count, int total, string prefix)
    {
        if (total <= 0) return;
        var line = ObjectivesIconParent?.Find(child);
        // A spawner can send more than the goal asks; the line stops at full instead of reading 9 /8.
        if (line is not null) SetLineText(line, prefix + Math.Min(count, total) + " /" + total + "\n");
    }

    private static void SetLineText(Transform line, string value)
    {
        // The text is expected on the line's first child, not on the line itself.
        if (line.childCount == 0) return;
        var text = line.GetChild(0).GetComponent<Text>();
        if (text is not null) text.text = value;
    }
}
