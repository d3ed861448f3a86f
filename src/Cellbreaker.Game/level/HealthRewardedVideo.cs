namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// The low-health offer: when the player's health drops to 20 the game stops and offers a full bar
/// for a rewarded video. Declined once, it stays away for the rest of the level.
/// </summary>
public sealed class HealthRewardedVideo : Behaviour
{
    public const float OfferAt = 20f;

    /// <summary>Seconds of play the health must stay at or under <see cref="OfferAt"/> before the offer opens: never in the middle of a blow.</summary>
    public const float OfferAfter = 0.5f;

    public GameObject? player;
    public GameObject? GameManager;
    public GameObject? healthpanel;
    public bool backbool;
    public RobotTransformation? Rb;

    private GameSetup? _setup;
    private float _lowSince = -1f;

    public override void Start()
    {
        GameManager = Find("GameManager");
        _setup = GameManager?.GetComponent<GameSetup>();
        Rb ??= GameManager?.GetComponent<RobotTransformation>();
        backbool = false;
    }

    public override void Update()
    {
        if (backbool || healthpanel is null || !OfferMayOpen(Host)) return;
        // The body in play, not whichever health component happened to start last.
        var health = _setup?.ActiveCharacter?.GetComponent<HealthManager>();
        if (health is null || health.playerDead || health.currentHealth <= 0f || health.currentHealth > OfferAt)
        {
            _lowSince = -1f;
            return;
        }
        if (healthpanel.activeSelf && Time.timeScale == 0f) return;
        if (_lowSince < 0f) _lowSince = Time.time;
        if (Time.time - _lowSince < OfferAfter) return;
        Open();
        // It came up by itself: a key pressed to strike must not press its buttons.
        KeyboardFocus.PanelOpenedInPlay(Host);
        var shake = Find("Pivot")?.GetComponent<CameraShake>();
        if (shake is not null) shake.enabled = false;
    }

    public void Health_panel_true()
    {
        if (!OfferMayOpen(Host)) return;
        Open();
    }

    /// <summary>Declines the offer: time runs again and the low-health check is off for this level.</summary>
    public void Health_panel_false()
    {
        if (backbool) return;
        Time.timeScale = 1f;
        healthpanel?.SetActive(false);
        _setup?.ShowUI();
        backbool = true;
    }

    /// <summary>The grant: a full bar, and a full stamina bar for the monster.</summary>
    public void health_increase()
    {
        Time.timeScale = 1f;
        player = _setup?.ActiveCharacter ?? Host.FindWithTag(Tags.Player);
        var health = player?.GetComponent<HealthManager>();
        if (health is not null)
        {
            health.currentHealth = health.maxHealth;
            health.playerDead = false;
        }
        healthpanel?.SetActive(false);
        if (PlayerState.Of(Host).isTransformed && Rb?.StaminaBar is { } bar) bar.fillAmount = 1f;
        _setup?.ShowUI();
    }

    public void HealthIncreaseButtonPressed() => Debug.Log("HealthIncreaseButtonPressed");

    private void Open()
    {
        Time.timeScale = 0f;
        healthpanel?.SetActive(true);
        _setup?.ClearUI();
    }

    /// <summary>An offer waits while the transformation scene, a kill camera, a pause or the level's end holds the screen.</summary>
    public static bool OfferMayOpen(Host host)
        => !PlayerState.Of(host).isTransforming && !FightState.Of(host).KillShotGoing && !LevelState.Of(host).pauseActive
           && !LevelState.Of(host).isLevelFinish && !LevelState.Of(host).gameOver;
}
