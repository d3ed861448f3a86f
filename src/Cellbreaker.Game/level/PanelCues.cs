namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// A panel that comes up by itself in play, once a level, when its moment comes: it waits for open
/// play (time running, the controls shown, no other panel or the controls guide up, no switch of
/// form, kill camera or level end) and, like every panel that opens over play, takes no key for
/// its first second and has no button in focus.
/// </summary>
public abstract class PanelCue : Behaviour
{
    /// <summary>The panel has come up in this level.</summary>
    public bool shown;

    protected GameSetup? setup;
    private MainMenuFTUE? _guide;
    private TrackerState? _trackerState;
    protected TrackerState TrackerState => _trackerState ??= TrackerState.Of(Host);
    private PlayerState? _playerState;
    protected PlayerState PlayerState => _playerState ??= PlayerState.Of(Host);
    private LevelState? _levelState;
    protected LevelState LevelState => _levelState ??= LevelState.Of(Host);

    public override void Start()
    {
        setup = GetComponent<GameSetup>() ?? Find("GameManager")?.GetComponent<GameSetup>();
        _guide = Host.FindObjectOfType<MainMenuFTUE>(includeInactive: true);
    }

    public override void Update()
    {
        if (shown || Time.timeScale == 0f || TrackerState.isTutorialMode || !HealthRewardedVideo.OfferMayOpen(Host)) return;
        if (!Due() || !OpenPlay()) return;
        shown = true;
        Open();
        KeyboardFocus.PanelOpenedInPlay(Host);
    }

    /// <summary>The panel's moment has come.</summary>
    protected abstract bool Due();

    protected abstract void Open();

    /// <summary>Stops the game under <paramref name="panel"/>.</summary>
    protected void Show(GameObject panel)
    {
        Time.timeScale = 0f;
        setup?.ClearUI();
        panel.SetActive(true);
    }

    private bool OpenPlay()
    {
        if (setup is null) return false;
        var controls = setup.Hud.GamePlayObjects.Length > 0 ? setup.Hud.GamePlayObjects[0] : null;
        if (controls is null || !controls.activeInHierarchy) return false;
        if (_guide is not null && !_guide.IsDestroyed && _guide.IsShowing) return false;
        var dialogues = setup.Panels.Dialogues;
        if (dialogues is null) return true;
        var t = dialogues.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.activeSelf) return false;
        return true;
    }
}

/// <summary>
/// The knife's video offer: once the prisoner has played a while without the knife and is well
/// away from where it lies in the street, the offer to have it in his hand for a video comes up.
/// </summary>
public sealed class KnifeLeftBehind : PanelCue
{
    public const float OfferAfter = 45f;
    public const float OfferDistance = 20f;

    public KnifeAttack? knife;

    /// <summary>The knife lying in each level's street, one per layout; the one of the level in play is shown.</summary>
    public GameObject?[] pickups = Array.Empty<GameObject?>();

    /// <summary>Seconds of play so far in this level (from the play button on).</summary>
    public float played;

    public override void Update()
    {
        if (!shown && Time.timeScale > 0f && !LevelState.pauseActive) played += Time.deltaTime;
        base.Update();
    }

    protected override bool Due()
    {
        if (played < OfferAfter) return false;
        var k = knife;
        if (k is null || k.IsDestroyed || !k.isActiveAndEnabled || k.hasKnife || k.knife_collect_panel is null || k.locked) return false;
        var pickup = Lying();
        if (pickup is null) return false;
        var away = pickup.transform.position - k.transform.position;
        away.Y = 0f;
        return away.LengthSquared() > OfferDistance * OfferDistance;
    }

    protected override void Open() => knife!.OfferCollectKnife();

    private GameObject? Lying()
    {
        foreach (var p in pickups)
            if (p is not null && !p.IsDestroyed && p.activeInHierarchy) return p;
        return null;
    }
}

/// <summary>
/// The monster's panel: the first time in a level the prisoner is down to half his health while he
/// can change form, the panel offers the monster (its button is the form button's own). Lower
/// down the low-health offer speaks instead.
/// </summary>
public sealed class MonsterCue : PanelCue
{
    public const float AtShare = 0.5f;

    public RobotTransformation? rb;

    private HealthManager? _health;

    protected override bool Due()
    {
        var r = rb;
        if (r is null || r.IsDestroyed || r.hulk_panel is null || PlayerState.isTransformed || PlayerState.isTransforming) return false;
        if (r.transformationBtn is not { } button || !button.activeInHierarchy) return false;
        var health = _health ??= r.basicCharacter?.GetComponent<HealthManager>();
        return health is not null && !health.playerDead && health.currentHealth > HealthRewardedVideo.OfferAt
               && health.currentHealth <= health.maxHealth * AtShare;
    }

    protected override void Open() => Show(rb!.hulk_panel!);
}

/// <summary>
/// In the first two levels, the first time the player picks one of the monster's powers on the bar
/// (the smash, the fireball or the clap), the panel of his powers comes up: what each does, and
/// flight. The pick itself goes through.
/// </summary>
public sealed class MonsterPowersIntro : Behaviour
{
    public const int UpToLevel = 2;

    public Additional_monster_powers? powers;

    /// <summary>The panel has come up in this level.</summary>
    public bool shown;

    private GameSetup? _setup;

    public override void Start() => _setup = GetComponent<GameSetup>() ?? Find("GameManager")?.GetComponent<GameSetup>();

    /// <summary>A power was picked on the bar: the first time in an early level the panel comes up.</summary>
    public void PowerPicked()
    {
        int level = MenuState.Of(Host).LevelSelect;
        var panel = powers?.AdditionalMonsterPowerPanel;
        if (shown || panel is null || level < 1 || level > UpToLevel || TrackerState.Of(Host).isTutorialMode || !HealthRewardedVideo.OfferMayOpen(Host)) return;
        shown = true;
        Time.timeScale = 0f;
        _setup?.ClearUI();
        panel.SetActive(true);
        KeyboardFocus.PanelOpenedInPlay(Host);
    }
}
