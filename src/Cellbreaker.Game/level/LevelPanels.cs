using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// The level's panels over play: pause, the mission statement, how to play, the bonus and gun
/// panels, and the back key that closes whichever is on top.
/// </summary>
internal sealed class LevelPanels
{
    private readonly GameSetup _setup;

    // --- wired by the scene ---
    public GameObject? missionStatementDialogue;
    public GameObject? PlayButton;
    public GameObject? CloseButton;
    public GameObject? pauseDialogue;
    public GameObject? howToPlay;
    public GameObject? Lvl4and5Statement;
    public GameObject? UseGunInLevel3Panel;
    public GameObject? Dialogues;
    public GameObject? loading;
    public Image? LoadingBar;

    // --- the weapons the gun panel shows ---
    public GameObject? knife;
    public GameObject? gun;
    public GameObject? rifle;

    public LevelPanels(GameSetup setup) => _setup = setup;

    private GameTime Time => _setup.Host.Time;

    /// <summary>
    /// The back key: the panel on top is closed where it has a close; under any other panel, and
    /// once the level is won or lost, it does nothing; in play it pauses.
    /// </summary>
    public void Back()
    {
        var offer = AdsState.Of(_setup.Host).Ads?.RewardPanel;
        if (offer is not null && !offer.IsDestroyed && offer.activeInHierarchy)
        {
            offer.GetComponent<RewardedInterPanel>()?.Nothanks();
            return;
        }
        var top = TopPanel();
        if (top is not null)
        {
            top.GetComponent<BackKeyClose>()?.Press();
            return;
        }
        // The controls guide's cover is up in play: the key puts the guide away instead of pausing.
        var guide = _setup.Host.FindObjectOfType<MainMenuFTUE>();
        if (guide is not null && guide.IsShowing)
        {
            guide.Dismiss();
            return;
        }
        if (loading is not null && loading.activeInHierarchy) return;
        if (!LevelState.Of(_setup.Host).pauseActive && !LevelState.Of(_setup.Host).isLevelFinish && !_setup.levelLost) Pause();
    }

    /// <summary>The dialogue drawn over the others: the last shown child of the level's dialogues.</summary>
    private GameObject? TopPanel()
    {
        var dialogues = Dialogues;
        if (dialogues is null || !dialogues.activeInHierarchy) return null;
        var t = dialogues.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf) return child;
        }
        return null;
    }

    public void Pause()
    {
        _setup.PlayOnce(_setup.buttonSound);
        _setup.Hud.ClearUI();
        LevelState.Of(_setup.Host).pauseActive = true;
        pauseDialogue?.SetActive(true);
        Time.timeScale = 0f;
        _setup.SetJoystick(false);
        var body = _setup.ActiveCharacter;
        if (body is not null) SaveGameState.SaveLastPosition(body.transform, MenuState.Of(_setup.Host).LevelSelect);
    }

    public void Resume()
    {
        _setup.SetJoystick(true);
        Time.timeScale = 1f;
        _setup.Host.Log.Log("Resume");
        _setup.PlayOnce(_setup.buttonSound);
        _setup.Hud.ShowUI();
        LevelState.Of(_setup.Host).pauseActive = false;
        pauseDialogue?.SetActive(false);
    }

    public void ShowObjective()
    {
        PlayButton?.SetActive(false);
        CloseButton?.SetActive(true);
        missionStatementDialogue?.SetActive(true);
        Time.timeScale = 0f;
    }

    public void CloseObjective()
    {
        PlayButton?.SetActive(true);
        CloseButton?.SetActive(false);
        missionStatementDialogue?.SetActive(false);
        Time.timeScale = 1f;
    }

    public void HowToPlay()
    {
        _setup.PlayOnce(_setup.buttonSound);
        howToPlay?.SetActive(true);
        Time.timeScale = 0f;
    }

    /// <summary>Closes the how-to-play page and lets time run again.</summary>
    public void CloseHowToPlay()
    {
        _setup.PlayOnce(_setup.buttonSound);
        howToPlay?.SetActive(false);
        Time.timeScale = 1f;
    }

    public void OpenBonus()
    {
        Time.timeScale = 0f;
        Lvl4and5Statement?.SetActive(true);
        _setup.Hud.ClearUI();
    }

    public void CloseBonus()
    {
        Time.timeScale = 1f;
        Lvl4and5Statement?.SetActive(false);
        _setup.Hud.ShowUI();
    }

    public void OpenGunPanel()
    {
        if (knife is not null && knife.activeSelf) knife.SetActive(false);
        gun?.SetActive(true);
        if (MenuState.Of(_setup.Host).LevelSelect == 5 || _setup.Host.Prefs.GetInt(ProgressKeys.CityLevel) == 1)
        {
            rifle?.SetActive(true);
            gun?.SetActive(false);
        }
    }

    public void CloseGunPanel()
    {
        Time.timeScale = 1f;
        UseGunInLevel3Panel?.SetActive(false);
        _setup.Hud.ShowUI();
    }
}
