using System.Collections;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// The hub of the menus: the starting coins, play and continue into the city-level selection,
/// the exit dialogue, the settings panel (<see cref="Menus.SettingsPanel"/>), the web links and a coin video.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public const string NextScene = "MissionSelection";

    public GameObject? exitDialogue;
    public GameObject? play;
    public GameObject? feedback_btn;
    public GameObject? moreapps;
    public GameObject? exitBtn;
    public GameObject? privacyPolicyBtn;
    public GameObject? loadingScreen;
    public Image? InnerBar;
    public AudioSource? audioSource;
    public AudioClip? buttonSound;
    /// <summary>
    /// Read when the reward callback runs, not when the video starts, so a change made during the
    /// video alters the payout.
    /// </summary>
    public int freeCoinsOnVideo = Economy.DefaultFreeCoinsOnVideo;
    public GameObject? ContinueButton;
    public GameObject? ExitPanel;
    public GameObject? SettingsPanel;
    public Slider? Sensitivity;
    public GameObject? IconAds;

    /// <summary>The build's web addresses; read from the host when the scene sets none.</summary>
    public GameSettings? settings;

    /// <summary>Shown when the coin video is asked for and none is ready.</summary>
    public GameObject? videoNotAvailable;

    /// <summary>
    /// Created on the first coin video and reused, so later requests pass the same delegate.
    /// </summary>
    private Action? _onCoinVideo;
    private Routine? _loading;
    private DailyBonus? _bonus;

    /// <summary>
    /// A value set on the scene wins; otherwise the host's settings are fetched at first use and
    /// kept.
    /// </summary>
    private GameSettings Settings => settings ??= GameSettings.For(Host);

    public override void Awake()
    {
        Wallet.Of(Host).TopUpIfEmpty();
        Time.timeScale = 1f;
    }

    public override void Start()
    {
        // The look slider shows the kept mouse look (the panel shows the rest as it opens).
        if (IsAlive(Sensitivity)) Sensitivity!.SetValueWithoutNotify(Menus.SettingsPanel.ToSlider(PlayerSettings.Ensure(Host).MouseLook));
        bool canContinue = Prefs.GetInt(ProgressKeys.Continue) == 1 || Prefs.GetInt(ProgressKeys.CityLevel) == 1;
        ContinueButton?.SetActive(canContinue);
        if (!IsAlive(audioSource)) audioSource = GetComponent<AudioSource>();
        var ads = AdsState.Of(Host).Ads;
        if (IsAlive(ads)) ads!.ShowBanner(AdPosition.Top, ads.adaptiveSize);
    }

    public override void Update()
    {
        if (MenuBackKey.Released(Input)) BackKey();
    }

    /// <summary>The back key: closes the panel on top; with none open, asks whether to quit, as a phone's home screen does.</summary>
    public void BackKey()
    {
        if (MenuBackKey.Leaving(loadingScreen) || MenuBackKey.ClosePanelOnTop(Host)) return;
        if (ExitPanel is { IsDestroyed: false, activeInHierarchy: true }) { ExitNo(); return; }
        if (SettingsPanel is { IsDestroyed: false, activeInHierarchy: true }) { ExitSettings(); return; }
        var bonus = (_bonus ??= Host.FindObjectOfType<DailyBonus>())?.dailyBonusUIObject;
        if (MenuBackKey.ClosePanelOnTop(Host, bonus, videoNotAvailable)) return;
        ShowExit();
    }

    private void Click()
    {
        if (IsAlive(audioSource)) audioSource!.PlayOneShot(buttonSound);
    }

    // --- leaving for the city levels ---

    public void btn_play()
    {
        Debug.Log("................... Button is being Pressed ..................");
        Click();
        // A first-time player plays the tutorial first.
        LoadAsync(Prefs.GetInt(ProgressKeys.FirstPlay) == 0 ? TutorialScene.Name : NextScene);
        // Asked with the load under way: the offer opens on the screen that comes, or after the tutorial.
        var ads = AdsState.Of(Host).Ads;
        if (IsAlive(ads)) ads!.ShowRewardedInterStitialHandler();
    }

    public void Continue()
    {
        // Start reads this flag, so the continue button is shown the next time the menu opens.
        Prefs.SetInt(ProgressKeys.Continue, 1);
        Click();
        LoadAsync(NextScene);
    }

    public void begin()
    {
        Click();
        Scenes.LoadScene(NextScene);
    }

    private void LoadAsync(string sceneName)
    {
        // One load at a time: a second press while loading changes nothing.
        if (_loading is not null) return;
        loadingScreen?.SetActive(true);
        Time.timeScale = 1f;
        _loading = StartCoroutine(LoadRoutine(sceneName));
    }

    private IEnumerator LoadRoutine(string sceneName)
    {
        var load = Scenes.LoadSceneAsync(sceneName);
        if (load is null)
        {
            _loading = null;
            yield break;
        }
        load.allowSceneActivation = true;
        while (!load.isDone)
        {
            // Waiting before reading the progress lets the bar take one more value after the frame
            // in which the load finishes, if this object still runs then.
            yield return null;
            if (IsAlive(InnerBar)) InnerBar!.fillAmount = load.progress;
        }
    }

    // --- exit ---

    public void ShowExit()
    {
        IconAds?.SetActive(false);
        ExitPanel?.SetActive(true);
    }

    public void ExitYes() => Application.Quit();

    public void ExitNo()
    {
        IconAds?.SetActive(true);
        ExitPanel?.SetActive(false);
    }

    public void btn_yes()
    {
        Click();
        Application.Quit();
    }

    public void btn_no()
    {
        Click();
        exitBtn?.SetActive(true);
        exitDialogue?.SetActive(false);
        play?.SetActive(true);
        feedback_btn?.SetActive(true);
        moreapps?.SetActive(true);
        privacyPolicyBtn?.SetActive(true);
    }

    // --- settings ---

    public void ShowSettings()
    {
        IconAds?.SetActive(false);
        SettingsPanel?.SetActive(true);
    }

    /// <summary>Closes the settings (the keys' panel over them first, when it is open).</summary>
    public void ExitSettings()
    {
        if (SettingsPanel?.GetComponent<Menus.SettingsPanel>() is { } panel) panel.Close();
        else SettingsPanel?.SetActive(false);
    }

    /// <summary>The look slider is the mouse's: its value, in halvings and doublings, scales the mouse look and is kept.</summary>
    public void SensitivityValueChanged()
    {
        if (!IsAlive(Sensitivity)) return;
        PlayerSettings.Ensure(Host).MouseLook = Menus.SettingsPanel.FromSlider(Sensitivity!.value);
    }

    // --- links ---

    public void PrivacyPolicyOpen() => Application.OpenURL(Settings.PrivacyUrl);

    public void rate_us()
    {
        Click();
        Application.OpenURL(Settings.RateUsUrl);
    }

    public void more_apps()
    {
        Click();
        Application.OpenURL(Settings.MoreAppsUrl);
    }

    public void feedback() => Click();

    public void ActivateObject(GameObject? obj)
    {
        Click();
        obj?.SetActive(true);
    }

    public void DeactivateObject(GameObject? obj)
    {
        Click();
        obj?.SetActive(false);
    }

    // --- coins ---

    /// <summary>The coin video: plays a rewarded video that pays <see cref="freeCoinsOnVideo"/>.</summary>
    public void ShowRewardedVideo()
    {
        Click();
        var ads = AdsState.Of(Host).Ads;
        if (!IsAlive(ads) || !ads!.IsRewardedVideoAvailable())
        {
            videoNotAvailable?.SetActive(true);
            return;
        }
        ProgressKeeping.TellIfNotKept(Host, "a coin video");
        ads.ShowRewardedVideo(_onCoinVideo ??= RewardedVideoCompleted);
    }

    public void RewardedVideoCompleted()
        => Wallet.Of(Host).Add(freeCoinsOnVideo);

    public void CoinsAlteration(string sign)
    {
        var wallet = Wallet.Of(Host);
        long cash = wallet.Coins;
        if (sign == "+") cash += Economy.CoinButtonStep;
        else if (sign == "-") cash -= Economy.CoinButtonStep;
        if (cash < 0) cash = 0;
        wallet.Coins = Economy.Saturate(cash);
    }
}
