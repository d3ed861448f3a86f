using System.Collections;
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// The end of a level: win and reward, loss and revive, the end dialogues' buttons and the
/// skip-level offer. Routines run on the controller, so they stop with it.
/// </summary>
internal sealed class LevelEndFlow
{
    private readonly GameSetup _setup;

    // --- wired by the scene: the end of level dialogues ---
    public GameObject? successDialogue;
    public GameObject? RateUs;
    public Text? successCoinText;
    public GameObject? Button_Next;
    public Text? GameCompleteFinal;
    public GameObject? gameOverDialogue;
    public GameObject? RevivePanel;
    public GameObject? video_not_available;
    public GameObject? GotoNextLevelPanel;

    /// <summary>The skip-level offer has been made in this level (it comes once, with the first death).</summary>
    private bool _skipOffered;

    private Action? _revive;
    private Action? _skip;

    public LevelEndFlow(GameSetup setup) => _setup = setup;

    private Host Host => _setup.Host;
    private GameTime Time => Host.Time;
    private PreferenceStore Prefs => Host.Prefs;
    private LogSink Debug => Host.Log;
    private SceneManager Scenes => Host.Scenes;

    /// <summary>A level starts: the skip offer may come again.</summary>
    public void Begin() => _skipOffered = false;

    // --- win ---

    public bool PlayerDown
    {
        get
        {
            var body = _setup.ActiveCharacter;
            var health = body is null || body.IsDestroyed ? null : body.GetComponent<HealthManager>();
            return health is not null && health.playerDead;
        }
    }

    /// <summary>A won level: the layout goes, the controls go, the fight stops, and the finish sequence starts once.</summary>
    public void LevelFinish(float timeDelay)
    {
        if (!LevelState.Of(Host).isLevelFinish && _setup.levelLost)
        {
            Debug.Log("Level lost: no finish");
            return;
        }
        int level = MenuState.Of(Host).LevelSelect;
        if (level >= 1 && level <= GameSetup.LastLevel) _setup.LayoutAt(level - 1)?.SetActive(false);
        if (LevelState.Of(Host).isLevelFinish) return;
        _setup.ClearUI();
        LevelState.Of(Host).isLevelFinish = true;
        _setup.SetJoystick(false);
        StopTheFight();

        var control = Host.FindWithTag(Tags.Player)?.GetComponent<ThirdPersonUserControl>();
        if (control is not null)
        {
            control.h = 0f;
            control.v = 0f;
        }

        _setup.StartCoroutine(LevelFinishDelay(GameSetup.FinishDelay));
    }

    /// <summary>Pays the reward, opens the next level and shows the success dialogue.</summary>
    public IEnumerator LevelFinishDelay(float time)
    {
        Debug.Log("Finish");
        yield return new WaitForSeconds(time);
        Debug.Log("LevelCompleted " + MenuState.Of(Host).LevelSelect);

        int targets = _setup.GetComponent<GamePlay>()?.maxTarget ?? 0;
        // The health left on the body in play: a level begun as the monster never starts the prisoner's.
        float health = _setup.ActiveCharacter?.GetComponent<HealthManager>()?.currentHealth ?? 0f;
        int reward = Economy.LevelReward(targets, health);
        Wallet.Of(Host).Add(reward);

        int level = MenuState.Of(Host).LevelSelect;
        if (level == GameSetup.LastLevel)
        {
            Button_Next?.SetActive(false);
            if (GameCompleteFinal is not null) GameCompleteFinal.text = ShownText.For("Game Compelete!");
        }
        else if (level >= Prefs.GetInt(ProgressKeys.CityLevel))
        {
            Button_Next?.SetActive(true);
            Prefs.SetInt(ProgressKeys.CityLevel, level + 1);
        }
        if (level <= GameSetup.LastLevel - 1) MenuState.Of(Host).LevelSelect = level + 1;

        _setup.PlayOnce(_setup.levelComplete);
        LevelState.Of(Host).pauseActive = true;

        int open = Prefs.GetInt(ProgressKeys.CityLevel);
        if (open == GameSetup.RateUsLevelA || open == GameSetup.RateUsLevelB || open == GameSetup.RateUsLevelC) RateUs?.SetActive(true);
        else successDialogue?.SetActive(true);
        KeyboardFocus.PanelOpenedInPlay(Host);

        if (successCoinText is not null) successCoinText.text = reward.ToString();

        var body = _setup.ActiveCharacter;
        if (body is not null) SaveGameState.SaveLastPosition(body.transform, MenuState.Of(Host).LevelSelect + 1);
        _setup.RaiseMissionLevel();

        int mission = MenuState.Of(Host).MissionSelect;
        if (LevelState.Of(Host).levelNo % 10 == 0 && Prefs.GetInt(ProgressKeys.MissionOpen) < mission + 1)
            Prefs.SetInt(ProgressKeys.MissionOpen, mission + 1);

        _setup.ClearUI();
        ReplayKeeper.LevelEnded(Host, level, won: true);
    }

    /// <summary>
    /// The people of the level leave with its layout, and shots in flight are put away, so nothing
    /// fights on behind the success dialogue. People wake out of their layout, so they are looked
    /// for across the scene, once.
    /// </summary>
    private void StopTheFight()
    {
        var people = Host.FindObjectsOfType<HealthManager>();
        for (int i = 0; i < people.Length; i++)
            if (people[i].behaviour == HealthManager.BehaviourAction.enemy) people[i].gameObject.SetActive(false);
        var shots = Host.FindObjectsOfType<BulletScript>();
        for (int i = 0; i < shots.Length; i++) ShotPool.Release(shots[i].gameObject);
        var drifting = Host.FindObjectsOfType<Bullet>();
        for (int i = 0; i < drifting.Length; i++) ShotPool.Release(drifting[i].gameObject);
    }

    /// <summary>The rate-us page's way on to the reward and the next level.</summary>
    public void RateUsClosed()
    {
        RateUs?.SetActive(false);
        successDialogue?.SetActive(true);
    }

    // --- loss ---

    /// <summary>The player died: the game-over dialogue follows <paramref name="timeDelay"/> scaled seconds later.</summary>
    public void GameOver(float timeDelay)
    {
        // A won level is not lost afterwards.
        if (LevelState.Of(Host).isLevelFinish) return;
        var body = _setup.ActiveCharacter;
        if (body is not null) SaveGameState.SaveLastPosition(body.transform, MenuState.Of(Host).LevelSelect);
        _setup.ClearUI();
        Debug.Log("LevelFailed");
        ReplayKeeper.LevelEnded(Host, MenuState.Of(Host).LevelSelect, won: false);
        _setup.SetJoystick(false);

        // At the first death the skip offer comes alone; declining it brings the game-over
        // dialogue. Later deaths, and the last level, go straight to the dialogue.
        if (!_skipOffered && _setup.CanSkipLevel && GotoNextLevelPanel is not null)
        {
            _skipOffered = true;
            _setup.StartCoroutine(GotoNextLevel());
        }
        else
        {
            _setup.StartCoroutine(GameOverDelay(_setup.Host, timeDelay));
        }
    }

    private static IEnumerator GameOverDelay(Host host, float time)
    {
        yield return new WaitForSeconds(time);
        if (!LevelState.Of(host).isLevelFinish) LevelState.Of(host).gameOver = true;
    }

    // --- revive ---

    private int _revives;

    public void ShowRevivePanel() => RevivePanel?.SetActive(true);

    public void CloseRevivePanel()
    {
        _setup.PlayOnce(_setup.buttonSound);
        RevivePanel?.SetActive(false);
    }

    /// <summary>The watch-video button of the revive offer.</summary>
    public void ShowRewarded()
    {
        var ads = AdsState.Of(Host).Ads;
        if (ads is null || ads.IsDestroyed || !ads.IsRewardedVideoAvailable())
        {
            video_not_available?.SetActive(true);
            return;
        }
        ads.ShowRewardedVideo(_revive ??= _setup.RevivePlayer);
    }

    /// <summary>Reward of the revive video: back on the feet with full health, the game going on.</summary>
    public void RevivePlayer()
    {
        var health = Host.FindWithTag(Tags.Player)?.GetComponent<HealthManager>();
        if (health is null) return;
        _revives++;
        health.Revive();
        RevivePanel?.SetActive(false);
        gameOverDialogue?.SetActive(false);
        // A declined skip offer left time stopped, and the loss hid the pause button.
        GotoNextLevelPanel?.SetActive(false);
        Time.timeScale = 1f;
        _setup.Hud.pauseButton?.SetActive(true);
        _setup.ShowUI();
        _setup.SetJoystick(true);
    }

    public void CloseVideoNotAvailable()
    {
        _setup.PlayOnce(_setup.buttonSound);
        video_not_available?.SetActive(false);
    }

    // --- end dialogue buttons ---

    public void Next()
    {
        Time.timeScale = 1f;
        if (LevelState.Of(Host).levelNo % 10 == 0) MenuState.Of(Host).MissionSelect++;
        _setup.PlayOnce(_setup.buttonSound);
        Prefs.SetInt(ProgressKeys.Continue, 1);
        // Decided by the level just played: after level 9 the next level is 10, not a new start.
        if (LevelState.Of(Host).levelNo >= GameSetup.LastLevel)
        {
            MenuState.Of(Host).LevelSelect = 1;
            Prefs.SetInt(ProgressKeys.Continue, 0);
            Scenes.LoadScene(GameSetup.LoadingSceneName);
            return;
        }
        _setup.Panels.loading?.SetActive(true);
        Scenes.LoadScene(Scenes.activeScene.name);
    }

    public void Restart()
    {
        Time.timeScale = 1f;
        _setup.PlayOnce(_setup.buttonSound);
        _setup.Panels.loading?.SetActive(true);
        _setup.StartCoroutine(_setup.LoadSceneAsyncLoading(Scenes.activeScene.name));
    }

    public void MainMenu()
    {
        Time.timeScale = 1f;
        _setup.Panels.loading?.SetActive(true);
        _setup.PlayOnce(_setup.buttonSound);
        try { Prefs.SetInt(ProgressKeys.Continue, 1); }
        catch (Exception ex) { Debug.Log("Continue not stored: " + ex.Message); }
        _setup.StartCoroutine(_setup.LoadSceneAsyncLoading(GameSetup.MainMenuSceneName));
    }

    public void ImproveScore()
    {
        Time.timeScale = 1f;
        _setup.PlayOnce(_setup.buttonSound);
    }

    public void HealthIncrement(int health)
    {
        _setup.currentHealth += health;
        var body = Host.Find("Player")?.GetComponent<HealthManager>();
        if (body is not null) body.currentHealth += health;
    }

    public void UnlockAllLevels()
    {
        if (Wallet.Of(Host).Coins != Economy.OpenAllLevelsBalance) return;
        Prefs.SetInt(ProgressKeys.MissionOpen, ProgressKeys.HighestListedMission);
        for (int mission = 1; mission <= ProgressKeys.HighestListedMission; mission++)
            Prefs.SetInt(ProgressKeys.MissionLevelOpen(mission), 5);
    }

    // --- skip-level offer ---

    /// <summary>Two seconds after it is asked for, the offer stops the game and shows its panel.</summary>
    public IEnumerator GotoNextLevel()
    {
        int revives = _revives;
        yield return new WaitForSeconds(GameSetup.SkipOfferDelay);
        if (LevelState.Of(Host).isLevelFinish) yield break;
        // Revived in the meantime: there is nothing left to skip.
        if (_revives != revives) yield break;
        var panel = GotoNextLevelPanel;
        if (!_setup.CanSkipLevel || panel is null)
        {
            LevelState.Of(Host).gameOver = true;
            yield break;
        }
        Time.timeScale = 0f;
        panel.SetActive(true);
        KeyboardFocus.PanelOpenedInPlay(Host);
    }

    /// <summary>Declining the offer loses the level; the game-over dialogue follows.</summary>
    public void CrossClicked()
    {
        var panel = GotoNextLevelPanel;
        if (panel is null || !panel.activeSelf) return;
        panel.SetActive(false);
        LevelState.Of(Host).gameOver = true;
    }

    /// <summary>The watch-video button of the skip-level offer.</summary>
    public void WatchVideoToSkipLevel()
    {
        _setup.PlayOnce(_setup.buttonSound);
        var ads = AdsState.Of(Host).Ads;
        if (ads is null || ads.IsDestroyed || !ads.IsRewardedVideoAvailable())
        {
            video_not_available?.SetActive(true);
            return;
        }
        ads.ShowRewardedVideo(_skip ??= _setup.MovetoNextLevelOnVideoComplete);
    }

    /// <summary>Reward of the skip-level video: on to the next level through the loading screen.</summary>
    public void MovetoNextLevelOnVideoComplete()
    {
        if (LevelState.Of(Host).isLevelFinish)
        {
            Debug.Log("Level already won: nothing to skip");
            return;
        }
        if (!_setup.CanSkipLevel)
        {
            Debug.Log("No level after level " + GameSetup.LastLevel + " to skip to");
            return;
        }
        Time.timeScale = 1f;
        if (LevelState.Of(Host).levelNo % 10 == 0) MenuState.Of(Host).MissionSelect++;
        _setup.PlayOnce(_setup.buttonSound);
        MenuState.Of(Host).LevelSelect++;
        Scenes.LoadScene(GameSetup.LoadingSceneName);
        _setup.RaiseMissionLevel();
    }
}
