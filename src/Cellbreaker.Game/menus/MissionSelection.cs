using System.Globalization;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// The city-level screen: ten level buttons, as many open as "CityLevel" allows, the balance,
/// and a press that records the level and goes on to the character screen.
/// </summary>
public class MissionSelection : Behaviour
{
    public const string NextScene = "PlayerSelection";
    public const string BackScene = "MainMenu";
    public const string CoinsPrefix = "Your Coins : ";
    public const int CityLevelCount = 10;

    public AudioClip? buttonSound;
    public GameObject? loading;
    public GameObject? bg;
    public GameObject? scroll;
    public GameObject? btns;
    public GameObject[] levelsContent = Array.Empty<GameObject>();
    public Text? coinsText;
    public int freeCoinsOnVideo = Economy.DefaultFreeCoinsOnVideo;

    /// <summary>Shown when the coin video is asked for and none is ready.</summary>
    public GameObject? videoNotAvailable;

    private AudioSource? _audio;
    private Action? _onCoinVideo;
    private int _shownCash = int.MinValue;
    private StoryLauncher? _story;

    public override void Start()
    {
        _audio = GetComponent<AudioSource>();
        MenuState.Of(Host).MissionOpen = Prefs.GetInt(ProgressKeys.CityLevel);
        if (MenuState.Of(Host).MissionOpen < 1)
        {
            Prefs.SetInt(ProgressKeys.CityLevel, 1);
            MenuState.Of(Host).MissionOpen = Prefs.GetInt(ProgressKeys.CityLevel);
        }
        else if (MenuState.Of(Host).MissionOpen > 9)
        {
            Prefs.SetInt(ProgressKeys.CityLevel, CityLevelCount);
            MenuState.Of(Host).MissionOpen = Prefs.GetInt(ProgressKeys.CityLevel);
        }
        for (int i = 0; i < MenuState.Of(Host).MissionOpen && i < levelsContent.Length; i++)
        {
            var entry = levelsContent[i];
            if (!IsAlive(entry)) continue;
            var button = entry.GetComponent<Button>();
            if (button is not null) button.interactable = true;
            if (entry.transform.childCount > 0) entry.transform.GetChild(0).gameObject.SetActive(false);
        }
    }

    public override void Update()
    {
        if (MenuBackKey.Released(Input)) BackKey();
        if (!IsAlive(coinsText)) return;
        int cash = Wallet.Of(Host).Coins;
        if (cash == _shownCash) return;
        _shownCash = cash;
        coinsText!.text = CoinsPrefix + cash.ToString(CultureInfo.InvariantCulture);
    }

    private void Click()
    {
        if (IsAlive(_audio)) _audio!.PlayOneShot(buttonSound);
    }

    public void ChangeScene(int selectedLevel)
    {
        Click();
        OnLoading();
        Prefs.SetInt(ProgressKeys.CurrentLevel, selectedLevel);
        MenuState.Of(Host).LevelSelect = selectedLevel;
        Scenes.LoadScene(NextScene);
    }

    /// <summary>The back key: closes the story or a panel on top; with none open, back to the main menu.</summary>
    public void BackKey()
    {
        if (MenuBackKey.Leaving(loading)) return;
        var story = _story ??= Host.FindObjectOfType<StoryLauncher>();
        if (story?.current?.GetComponent<MissionStory>() is { } playing && playing.gameObject.activeInHierarchy)
        {
            playing.SkipBtn();
            return;
        }
        if (MenuBackKey.ClosePanelOnTop(Host, videoNotAvailable)) return;
        OnBtnBack();
    }

    public void OnBtnBack()
    {
        Click();
        OnLoading();
        Scenes.LoadScene(BackScene);
    }

    public void OnLoading()
    {
        loading?.SetActive(true);
        bg?.SetActive(false);
        scroll?.SetActive(false);
        btns?.SetActive(false);
    }

    public void ActivateObject(GameObject? obj) => obj?.SetActive(true);

    public void DeactivateObject(GameObject? obj) => obj?.SetActive(false);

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

    /// <summary>Opens one more city level for this visit only; nothing is stored or redrawn.</summary>
    public void MissionRewardedVideoCompleted() => MenuState.Of(Host).MissionOpen++;
}
