using System.Collections;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// The five levels of one mission: buttons open up to the mission's key, a press picks the level
/// and goes on to the loading screen 4 s later, and a rewarded video opens one more level.
/// </summary>
public class LevelSelection : Behaviour
{
    public const string NextScene = "loadingScene";
    public const int LevelsPerMission = 5;
    public const float LoadDelay = 4f;

    /// <summary>Index of the first digit of the level number in a level button's name ("Level3").</summary>
    public const int NameNumberIndex = 5;

    public GameObject? loading;
    public AudioClip? buttonSound;
    public int levelOpen;
    public GameObject[] levelsContent = Array.Empty<GameObject>();
    public GameObject? watchVideoPanel;

    private AudioSource? _audio;
    private Action? _onVideo;
    private Routine? _leaving;

    /// <summary>K: "Mission" + the current mission + "LevelOpen".</summary>
    private string MissionKey => ProgressKeys.MissionLevelOpen(MenuState.Of(Host).MissionSelect);

    public override void Start()
    {
        _audio = GetComponent<AudioSource>();
        var key = MissionKey;
        if (Prefs.GetInt(key) <= 0) Prefs.SetInt(key, 1);
        if (Prefs.GetInt(key) > LevelsPerMission) Prefs.SetInt(key, LevelsPerMission);
        levelOpen = Prefs.GetInt(ProgressKeys.LevelOpen);
    }

    public override void Update()
    {
        int open = Prefs.GetInt(MissionKey);
        for (int i = 0; i < LevelsPerMission && i < levelsContent.Length; i++)
        {
            var button = IsAlive(levelsContent[i]) ? levelsContent[i].GetComponent<Button>() : null;
            if (button is not null) button.interactable = open >= i + 1;
        }
        // The desktop's Escape is the back key a phone has; an open panel takes it first.
        if (MenuBackKey.Released(Input) && !MenuBackKey.ClosePanelOnTop(Host, watchVideoPanel) && !MenuBackKey.Leaving(loading))
        {
            Click();
            Scenes.LoadScene(Scenes.activeScene.buildIndex - 1);
        }
    }

    private void Click()
    {
        if (IsAlive(_audio)) _audio!.PlayOneShot(buttonSound);
    }

    public void OnBtnLevel(string levelName)
    {
        Click();
        if (!TryReadNumber(levelName, NameNumberIndex, out int n))
        {
            Debug.Log($"LevelSelection: button '{levelName}' has no level number after its fifth character; nothing chosen");
            return;
        }
        loading?.SetActive(true);
        MenuState.Of(Host).LevelSelect = n + LevelsPerMission * MenuState.Of(Host).MissionSelect - LevelsPerMission;
        if (MenuState.Of(Host).LevelSelect == LevelsPerMission)
        {
            Prefs.SetInt(ProgressKeys.MissionOpen, ProgressKeys.HighestListedMission);
            for (int m = 1; m <= ProgressKeys.HighestListedMission; m++) Prefs.SetInt(ProgressKeys.MissionLevelOpen(m), LevelsPerMission);
            Prefs.SetInt(MissionKey, LevelsPerMission);
        }
        if (_leaving is not null) StopCoroutine(_leaving);
        _leaving = StartCoroutine(LoadAfterDelay());
    }

    private IEnumerator LoadAfterDelay()
    {
        yield return new WaitForSeconds(LoadDelay);
        Scenes.LoadScene(NextScene);
    }

    /// <summary>The whole number whose digits start at <paramref name="start"/> in <paramref name="text"/>.</summary>
    public static bool TryReadNumber(string? text, int start, out int value)
    {
        value = 0;
        if (text is null || start < 0 || start >= text.Length) return false;
        int end = start;
        while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
        return end > start && int.TryParse(text.AsSpan(start, end - start), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out value);
    }

    public void OnBtnBack()
    {
        loading?.SetActive(true);
        Click();
        Scenes.LoadScene(Scenes.activeScene.buildIndex - 1);
    }

    public void OnLoading() => loading?.SetActive(true);

    public void SceneChange(int SceneNo)
    {
        Click();
        Scenes.LoadScene(SceneNo);
    }

    /// <summary>The level-unlock video: plays a rewarded video that opens one more level.</summary>
    public void My_rewarded_video()
    {
        var ads = AdsState.Of(Host).Ads;
        if (!IsAlive(ads) || !ads!.IsRewardedVideoAvailable())
        {
            Debug.Log("LevelSelection: no rewarded video is ready");
            return;
        }
        ProgressKeeping.TellIfNotKept(Host, "a level video");
        ads.ShowRewardedVideo(_onVideo ??= RewardedVideoCompleted);
    }

    public void RewardedVideoCompleted()
    {
        var key = MissionKey;
        Prefs.SetInt(key, Prefs.GetInt(key) + 1);
        Prefs.SetInt(ProgressKeys.LevelOpen, Prefs.GetInt(ProgressKeys.LevelOpen) + 1);
        levelOpen = Prefs.GetInt(ProgressKeys.LevelOpen);
        watchVideoPanel?.SetActive(false);
    }
}
