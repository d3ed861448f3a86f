using System.Collections;

namespace Cellbreaker.Game.LevelFlow;

// The end of a level: win and reward, loss and revive, the end dialogues' buttons and the
// skip-level offer.
public sealed partial class GameSetup
{
    public const string LoadingSceneName = "loadingScene";
    public const string MainMenuSceneName = "MainMenu";

    /// <summary>The last city level; there is nothing to skip to from it.</summary>
    public const int LastLevel = 10;

    public const float FinishDelay = 0.5f;
    public const float SkipOfferDelay = 2f;
    public const int RateUsLevelA = 4, RateUsLevelB = 7, RateUsLevelC = 10;

    /// <summary>The skip-level offer has been made in this level (it comes once, with the first death).</summary>
    private bool _skipOffered;

    private Action? _revive;
    private Action? _skip;

    // --- win ---

    /// <summary>
    /// The level is lost: the player is down (the loss under way, or its dialogue up) until a
    /// revive. A lost level cannot be won.
    /// </summary>
    public bool levelLost => gameOver || PlayerDown;

    private bool PlayerDown
    {
        get
        {
            var body = ActiveCharacter;
            var health = body is null || body.IsDestroyed ? null : body.GetComponent<HealthManager>();
            return health is not null && health.playerDead;
        }
    }

    /// <summary>A won level: the layout goes, the controls go, the fight stops, and the finish sequence starts once.</summary>
    public void LevelFinish(float timeDelay)
    {
        if (!isLevelFinish && levelLost)
        {
            Debug.Log("Level lost: no finish");
            return;
        }
        int level = LevelSelection.LevelSelect;
        if (level >= 1 && level <= LastLevel) LayoutAt(level - 1)?.SetActive(false);
        if (isLevelFinish) return;
        ClearUI();
        isLevelFinish = true;
        SetJoystick(false);
        StopTheFight();

        var control = FindWithTag("Player")?.GetComponent<ThirdPersonUserControl>();
        if (control is not null)
        {
            control.h = 0f;
            control.v = 0f;
        }

        StartCoroutine(LevelFinishDelay(FinishDelay));
    }

    /// <summary>Pays the reward, opens the next level and shows the success dialogue.</summary>
    public IEnumerator LevelFinishDelay(float time)
    {
        Debug.Log("Finish");
        yield return new WaitForSeconds(time);
        Debug.Log("LevelCompleted " + LevelSelection.LevelSelect);

        int targets = GetComponent<GamePlay>()?.maxTarget ?? 0;
        float health = player?.GetComponent<HealthManager>()?.currentHealth ?? 0f;
        int reward = Economy.LevelReward(targets, health);
        Wallet.Of(Host).Add(reward);

        int level = LevelSelection.LevelSelect;
        if (level == LastLevel)
        {
            Button_Next?.SetActive(false);
            if (GameCompleteFinal is not null) GameCompleteFinal.text = "Game Compelete!";
        }
        else if (level >= Prefs.GetInt(ProgressKeys.CityLevel))
        {
            Button_Next?.SetActive(true);
            Prefs.SetInt(ProgressKeys.CityLevel, level + 1);
        }
        if (level <= LastLevel - 1) LevelSelection.LevelSelect = level + 1;

        PlayOnce(levelComplete);
        pauseActive = true;

        int open = Prefs.GetInt(ProgressKeys.CityLevel);
        if (open == RateUsLevelA || open == RateUsLevelB || open == RateUsLevelC) RateUs?.SetActive(true);
        else successDialogue?.SetActive(true);

        if (successCoinText is not null) successCoinText.text = reward.ToString();

        var body = ActiveCharacter;
        if (body is not null) SaveGameState.SaveLastPosition(body.transform, LevelSelection.LevelSelect + 1);
        RaiseMissionLevel();

        int mission = MissionSelection.MissionSelect;
        if (levelNo % 10 == 0 && Prefs.GetInt(ProgressKeys.MissionOpen) < mission + 1)
            Prefs.SetInt(ProgressKeys.MissionOpen, mission + 1);

        ClearUI();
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
        if (isLevelFinish) return;
        var body = ActiveCharacter;
        if (body is not null) SaveGameState.SaveLastPosition(body.transform, LevelSelection.LevelSelect);
        ClearUI();
        Debug.Log("LevelFailed");
        SetJoystick(false);

        // At the first death the skip offer comes alone; declining it brings the game-over
        // dialogue. Later deaths, and the last level, go straight to the dialogue.
        if (!_skipOffered && CanSkipLevel && GotoNextLevelPanel is not null)
        {
            _skipOffered = true;
            StartCoroutine(GotoNextLevel());
        }
        else
        {
            StartCoroutine(GameOverDelay(timeDelay));
        }
    }

    private IEnumerator GameOverDelay(float time)
    {
        yield return new WaitForSeconds(time);
        if (!isLevelFinish) gameOver = true;
    }

    // --- revive ---

    public void ShowRevivePanel() => RevivePanel?.SetActive(true);

    public void CloseRevivePanel()
    {
        PlayOnce(buttonSound);
        RevivePanel?.SetActive(false);
    }

    /// <summary>The watch-video button of the revive offer.</summary>
    public void ShowRewarded()
    {
        var ads = AdsManagerWrapper.Instance;
        if (ads is null || ads.IsDestroyed || !ads.IsRewardedVideoAvailable())
        {
            video_not_available?.SetActive(true);
            return;
        }
        ads.ShowRewardedVideo(_revive ??= RevivePlayer);
    }

    /// <summary>Reward of the revive video: back on the feet with full health, the game going on.</summary>
    public void RevivePlayer()
    {
        var health = FindWithTag("Player")?.GetComponent<HealthManager>();
        if (health is null) return;
        health.Revive();
        RevivePanel?.SetActive(false);
        gameOverDialogue?.SetActive(false);
        // A declined skip offer left time stopped, and the loss hid the pause button.
        GotoNextLevelPanel?.SetActive(false);
        Time.timeScale = 1f;
        pauseButton?.SetActive(true);
        ShowUI();
        SetJoystick(true);
    }

    public void CloseVideoNotAvailable()
    {
        PlayOnce(buttonSound);
        video_not_available?.SetActive(false);
    }

    // --- end dialogue buttons ---

    public void btn_next()
    {
        Time.timeScale = 1f;
        if (levelNo % 10 == 0) MissionSelection.MissionSelect++;
        PlayOnce(buttonSound);
        Prefs.SetInt(ProgressKeys.Continue, 1);
        // Decided by the level just played: after level 9 the next level is 10, not a new start.
        if (levelNo >= LastLevel)
        {
            LevelSelection.LevelSelect = 1;
            Prefs.SetInt(ProgressKeys.Continue, 0);
            Scenes.LoadScene(LoadingSceneName);
            return;
        }
        loading?.SetActive(true);
        Scenes.LoadScene(Scenes.activeScene.name);
    }

    public void btn_restart()
    {
        Time.timeScale = 1f;
        PlayOnce(buttonSound);
        loading?.SetActive(true);
        StartCoroutine(LoadSceneAsyncLoading(Scenes.activeScene.name));
    }

    public void btn_main()
    {
        Time.timeScale = 1f;
        loading?.SetActive(true);
        PlayOnce(buttonSound);
        try { Prefs.SetInt(ProgressKeys.Continue, 1); }
        catch (Exception ex) { Debug.Log("Continue not stored: " + ex.Message); }
        StartCoroutine(LoadSceneAsyncLoading(MainMenuSceneName));
    }

    public void improveScore()
    {
        Time.timeScale = 1f;
        PlayOnce(buttonSound);
    }

    public void CoinsDeduction(int coinsDeduction)
        => Wallet.Of(Host).Take(coinsDeduction);

    public void HealthIncrement(int health)
    {
        currentHealth += health;
        var body = Find("Player")?.GetComponent<HealthManager>();
        if (body is not null) body.currentHealth += health;
    }

    public void unlock_all_levels()
    {
        if (Wallet.Of(Host).Coins != Economy.OpenAllLevelsBalance) return;
        Prefs.SetInt(ProgressKeys.MissionOpen, ProgressKeys.HighestListedMission);
        for (int mission = 1; mission <= ProgressKeys.HighestListedMission; mission++)
            Prefs.SetInt(ProgressKeys.MissionLevelOpen(mission), 5);
    }

    // --- skip-level offer ---

    /// <summary>There is a level after this one to skip to.</summary>
    public bool CanSkipLevel => LevelSelection.LevelSelect < LastLevel && levelNo < LastLevel;

    /// <summary>Two seconds after it is asked for, the offer stops the game and shows its panel.</summary>
    public IEnumerator GotoNextLevel()
    {
        yield return new WaitForSeconds(SkipOfferDelay);
        if (isLevelFinish) yield break;
        if (!CanSkipLevel || GotoNextLevelPanel is null)
        {
            gameOver = true;
            yield break;
        }
        Time.timeScale = 0f;
        GotoNextLevelPanel.SetActive(true);
    }

    /// <summary>Declining the offer loses the level; the game-over dialogue follows.</summary>
    public void CrossClicked()
    {
        if (GotoNextLevelPanel is null || !GotoNextLevelPanel.activeSelf) return;
        GotoNextLevelPanel.SetActive(false);
        gameOver = true;
    }

    /// <summary>The watch-video button of the skip-level offer.</summary>
    public void WatchVideoToSkipLevel()
    {
        PlayOnce(buttonSound);
        var ads = AdsManagerWrapper.Instance;
        if (ads is null || ads.IsDestroyed || !ads.IsRewardedVideoAvailable())
        {
            video_not_available?.SetActive(true);
            return;
        }
        ads.ShowRewardedVideo(_skip ??= MovetoNextLevelOnVideoComplete);
    }

    /// <summary>Reward of the skip-level video: on to the next level through the loading screen.</summary>
    public void MovetoNextLevelOnVideoComplete()
    {
        if (isLevelFinish)
        {
            Debug.Log("Level already won: nothing to skip");
            return;
        }
        if (!CanSkipLevel)
        {
            Debug.Log("No level after level " + LastLevel + " to skip to");
            return;
        }
        Time.timeScale = 1f;
        if (levelNo % 10 == 0) MissionSelection.MissionSelect++;
        PlayOnce(buttonSound);
        LevelSelection.LevelSelect++;
        Scenes.LoadScene(LoadingSceneName);
        RaiseMissionLevel();
    }
}
