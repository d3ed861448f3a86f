/*
 * Keeps the index of the character on show in the host's shared MenuState and redraws the whole
 * page from it. Start resets that index and calls PlayerCheck, and the paging buttons change it
 * and call PlayerCheck again, which clamps it and sets the models, arrows, buttons, name and bars.
 * Ownership lives in the preferences under a number one above the index, and coins live in the
 * host's Wallet. A purchase runs from BuyButton, through the optional question, to Buy; the video
 * path ends in Unlock_Monster, which charges no coins.
 */
using System.Globalization;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// The character screen: pages through the characters with their names, power and health, sells
/// locked ones for coins or one rewarded video, and goes on to the level with the one on show.
/// </summary>
public class PlayerSelection : Behaviour
{
    public const string NextScene = "loadingScene";
    public const string BackScene = "MissionSelection";

    /// <summary>
    /// Highest valid index into Players. Start overwrites whatever the scene sets here, giving -1
    /// when there are no characters.
    /// </summary>
    public int maxSelectCount;
    public GameObject? leftBtn;
    public GameObject? rightBtn;
    public AudioSource? audioSource;
    public AudioClip? buttonSound;
    public GameObject[] Players = Array.Empty<GameObject>();
    public GameObject? BuyBtn;
    public GameObject? SelectBtn;
    public GameObject? EarnCoinPanel;
    public GameObject? LockedButton;
    public GameObject? video_not_available;
    /// <summary>
    /// Indexed like Players, as are the name, health and power arrays below, so reordering one
    /// means reordering them all.
    /// </summary>
    public int[] prices = Array.Empty<int>();
    public Text? buyText;
    public Text? coins;
    public int freeCoinsOnVideo = Economy.DefaultFreeCoinsOnVideo;
    public string[] PlayerNames = { "Zalm", "Christian", "Electro", "Wolvorine", "Kazma", "Flasher", "JohnLi", "Smasher", "Imho", "Ghost" };
    public float[] PlayersHealth = { 0.2f, 0.35f, 0.4f, 0.45f, 0.6f, 0.7f, 0.9f, 1.0f };
    public float[] PlayersPower = { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.9f, 1.0f };
    public Text? PlayerNameText;
    public Image? PlayerPowerImg;
    public Image? PlayerHealthImg;
    public GameObject? monsterCamera;
    /// <summary>The question a purchase asks first; without one the buy button buys at once.</summary>
    public BuyConfirm? buyConfirm;

    /// <summary>
    /// Created on the first video request and reused, so later requests pass the same delegate
    /// instance.
    /// </summary>
    private Action? _onUnlockVideo;

    public override void OnEnable() => monsterCamera?.SetActive(true);

    public override void Start()
    {
        var ads = AdsState.Of(Host).Ads;
        if (IsAlive(ads)) ads!.ShowRewardedInterStitialHandler();
        MenuState.Of(Host).SelectCount = 0;
        Time.timeScale = 1f;
        // Must come before PlayerCheck, which clamps the index and hides the right arrow by this
        // value.
        maxSelectCount = Players.Length - 1;
        if (!IsAlive(audioSource)) audioSource = GetComponent<AudioSource>();
        PlayerCheck(MenuState.Of(Host).SelectCount);
    }

    public override void Update()
    {
        if (MenuBackKey.Released(Input)) BackKey();
    }

    /// <summary>The back key: closes a panel on top; with none open, back to the city levels.</summary>
    public void BackKey()
    {
        // The question is dealt with before the other panels, so one press closes one thing at
        // most and the scene is left only when nothing was open.
        if (IsAlive(buyConfirm) && buyConfirm!.IsOpen)
        {
            buyConfirm.No();
            return;
        }
        if (MenuBackKey.ClosePanelOnTop(Host, EarnCoinPanel, video_not_available)) return;
        Click();
        LoadMainMenu();
    }

    private void Click()
    {
        if (IsAlive(audioSource)) audioSource!.PlayOneShot(buttonSound);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void ShowBalance()
    {
        if (IsAlive(coins)) coins!.text = Number(Wallet.Of(Host).Coins);
    }

    /// <summary>
    /// Shows the character at num and stores the clamped index. Out-of-range values are allowed:
    /// with ten characters, 10 becomes 9 and -1 becomes 0.
    /// </summary>
    public void PlayerCheck(int num)
    {
        MenuState.Of(Host).SelectCount = num;
        ShowBalance();
        // Returns before the clamp, since with no characters maxSelectCount is -1 and the upper
        // clamp would leave a negative index.
        if (Players.Length == 0)
        {
            Debug.Log("PlayerSelection: no characters in this scene");
            MenuState.Of(Host).SelectCount = 0;
            return;
        }
        if (MenuState.Of(Host).SelectCount < 0) MenuState.Of(Host).SelectCount = 0;
        if (MenuState.Of(Host).SelectCount > maxSelectCount) MenuState.Of(Host).SelectCount = maxSelectCount;

        for (int i = 0; i < Players.Length; i++) Players[i]?.SetActive(i == MenuState.Of(Host).SelectCount);
        // The arrows disappear at the two ends; with a single character both are hidden.
        leftBtn?.SetActive(MenuState.Of(Host).SelectCount != 0);
        rightBtn?.SetActive(MenuState.Of(Host).SelectCount != maxSelectCount);

        // The first character counts as owned without a look at the preferences.
        if (MenuState.Of(Host).SelectCount == 0)
        {
            ShowOwned("Free");
        }
        else
        {
            // Stored numbers start at 1, so index 3 is read from PlayerBuy(4). A value other than
            // 0 or 1 leaves the buttons and label as they were.
            int owned = Prefs.GetInt(ProgressKeys.PlayerBuy(MenuState.Of(Host).SelectCount + 1));
            if (owned == 1) ShowOwned("Bought");
            else if (owned == 0)
            {
                BuyBtn?.SetActive(true);
                SelectBtn?.SetActive(false);
                LockedButton?.SetActive(true);
                if (IsAlive(buyText)) buyText!.text = Number(PriceOf(MenuState.Of(Host).SelectCount));
            }
        }

        // An index past the end of one of these arrays leaves its widget showing what it showed
        // before.
        if (IsAlive(PlayerNameText) && MenuState.Of(Host).SelectCount < PlayerNames.Length) PlayerNameText!.text = PlayerNames[MenuState.Of(Host).SelectCount];
        if (IsAlive(PlayerPowerImg) && MenuState.Of(Host).SelectCount < PlayersPower.Length) PlayerPowerImg!.fillAmount = PlayersPower[MenuState.Of(Host).SelectCount];
        if (IsAlive(PlayerHealthImg) && MenuState.Of(Host).SelectCount < PlayersHealth.Length) PlayerHealthImg!.fillAmount = PlayersHealth[MenuState.Of(Host).SelectCount];
    }

    private void ShowOwned(string label)
    {
        BuyBtn?.SetActive(false);
        SelectBtn?.SetActive(true);
        LockedButton?.SetActive(false);
        if (IsAlive(buyText)) buyText!.text = label;
    }

    // A character the scene gives no price is not for sale rather than free.
    private int PriceOf(int index) => index >= 0 && index < prices.Length ? prices[index] : int.MaxValue;

    /// <summary>
    /// Steps the index without a bounds check because PlayerCheck clamps it. Any other direction
    /// just redraws the same page.
    /// </summary>
    public void SelectionBtn(string direction)
    {
        Click();
        if (direction == "left") MenuState.Of(Host).SelectCount--;
        else if (direction == "right") MenuState.Of(Host).SelectCount++;
        PlayerCheck(MenuState.Of(Host).SelectCount);
    }

    public void BuyButton()
    {
        Click();
        var wallet = Wallet.Of(Host);
        int price = PriceOf(MenuState.Of(Host).SelectCount);
        if (!wallet.CanAfford(price))
        {
            EarnCoins();
            return;
        }
        if (IsAlive(buyConfirm))
        {
            // Captured now because the answer comes later; Buy compares it with the index on show
            // by then.
            int asked = MenuState.Of(Host).SelectCount;
            string name = asked < PlayerNames.Length ? PlayerNames[asked] : "this fighter";
            buyConfirm!.Ask(BuyConfirm.Question(name, price), () => Buy(asked));
            return;
        }
        Buy(MenuState.Of(Host).SelectCount);
    }

    /// <summary>Buys character <paramref name="index"/>, when it is still on show, still locked and still affordable.</summary>
    private void Buy(int index)
    {
        if (index != MenuState.Of(Host).SelectCount) return;
        var wallet = Wallet.Of(Host);
        int price = PriceOf(MenuState.Of(Host).SelectCount);
        // Stops a second charge for a character already owned. Index 0 skips this test and is
        // handled below, where no coins are taken.
        if (MenuState.Of(Host).SelectCount > 0 && Prefs.GetInt(ProgressKeys.PlayerBuy(MenuState.Of(Host).SelectCount + 1)) == 1) return;
        // Tested again because the balance may have changed while the question was open.
        if (!wallet.CanAfford(price))
        {
            EarnCoins();
            return;
        }
        ProgressKeeping.TellIfNotKept(Host, "a character bought");
        if (MenuState.Of(Host).SelectCount == 0)
        {
            Prefs.SetInt(ProgressKeys.PlayerBuy(1), 1);
            return;
        }
        Prefs.SetInt(ProgressKeys.PlayerBuy(MenuState.Of(Host).SelectCount + 1), 1);
        BuyBtn?.SetActive(false);
        SelectBtn?.SetActive(true);
        wallet.Take(price);
        ShowBalance();
    }

    public void EarnCoins() => EarnCoinPanel?.SetActive(true);

    public void WatchRewardedVideo()
    {
        var ads = AdsState.Of(Host).Ads;
        if (!IsAlive(ads) || !ads!.IsRewardedVideoAvailable())
        {
            video_not_available?.SetActive(true);
            return;
        }
        ProgressKeeping.TellIfNotKept(Host, "a character video");
        ads.ShowRewardedVideo(_onUnlockVideo ??= Unlock_Monster);
    }

    /// <summary>
    /// Callback for the rewarded video: marks as owned the character on show at the moment it runs,
    /// and saves the preferences at once.
    /// </summary>
    public void Unlock_Monster()
    {
        Prefs.SetInt(ProgressKeys.PlayerBuy(MenuState.Of(Host).SelectCount + 1), 1);
        Prefs.Save();
        EarnCoinPanel?.SetActive(false);
        BuyBtn?.SetActive(false);
        SelectBtn?.SetActive(true);
    }

    /// <summary>
    /// Pays the reward in coins instead of a character, then refreshes the balance shown.
    /// </summary>
    public void RewardedVideoCompleted()
    {
        Wallet.Of(Host).Add(freeCoinsOnVideo);
        EarnCoinPanel?.SetActive(false);
        EnableDisabledCharacter();
        ShowBalance();
    }

    public void EnableDisabledCharacter()
    {
        // The upper bound matters when Players is empty, as the index is then 0 with nothing to
        // show.
        if (MenuState.Of(Host).SelectCount >= 0 && MenuState.Of(Host).SelectCount < Players.Length) Players[MenuState.Of(Host).SelectCount]?.SetActive(true);
    }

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

    public void ChangeScene(int levelno) => Scenes.LoadScene(NextScene);

    public void LoadMainMenu() => Scenes.LoadScene(BackScene);
}
