using System.Collections;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Progress;

/// <summary>
/// The daily bonus panel of the main menu. Rewards the first days of play: coins on the first
/// day, every mission from the next day, every character from the day after, and a fourth tile
/// from the third day. Each reward is granted once, when its day has come, and its tile is then
/// lit for the player to claim. A streak of claims is kept as well, driven by the last claim time.
/// </summary>
public sealed class DailyBonus : Behaviour
{
    public enum BonusType
    {
        Cash = 0,
        Gold = 1,
        LevelsUnlock = 2,
        MonsterUnlock = 3,
        RemoveAds = 4,
    }

    /// <summary>One tile of the panel.</summary>
    public sealed class Bonus
    {
        public BonusType bonusType;
        public int bonusAmount;
        public Text? bonusAmountText;
        /// <summary>Its own image and every image under it are tinted by <see cref="SetupBonus"/>.</summary>
        public Button? bonusButton;
    }

    public const int CoinsTile = 0, MissionsTile = 1, CharactersTile = 2, FourthTile = 3;
    public const float FirstDaysDelay = 1f;
    public const float StreakCheckDelay = 1f;
    public const float HideAfterClaim = 2f;

    public static readonly Color CurrentTint = Color.white;
    public static readonly Color OtherTint = new(0f, 0f, 0f, 0.67f);

    public GameObject? dailyBonusUIObject;
    public Bonus[] dailyBonuses = Array.Empty<Bonus>();
    /// <summary>The highlighted tile.</summary>
    public int currentBonus;

    /// <summary>A frame moved behind the current tile.</summary>
    public RectTransform? highlight;

    /// <summary>One stamp per tile, popped in when that tile is claimed.</summary>
    public GameObject?[] claimedStamps = Array.Empty<GameObject?>();

    /// <summary>Captions of the lit tile, which turns into a white page, and of the others.</summary>
    public Color litTextColour = new(0.1f, 0.07f, 0.02f, 1f);
    public Color dimTextColour = new(0.96f, 0.96f, 0.98f, 1f);

    /// <summary>The lit tile was lit by the streak, not by a first-days grant (which has paid already).</summary>
    private bool _litByStreak;

    private readonly List<Image> _images = new();
    private readonly List<Text> _texts = new();

    public override void OnEnable()
    {
        if (!Prefs.HasKey(ProgressKeys.MonsterFirstTimeDate))
            Prefs.SetString(ProgressKeys.MonsterFirstTimeDate, BonusCalendar.FormatFirstDate(BonusCalendar.LocalNow(Host)));
        if (!Prefs.HasKey(ProgressKeys.LastBuild))
        {
            Prefs.SetInt(ProgressKeys.LastBuild, 1);
            if (BonusState.Of(Host).IsUpdate)
            {
                Debug.Log("Giving all rewards for last build players");
                BonusCalendar.OpenAllMissions(Host);
                BonusCalendar.UnlockAllCharacters(Host);
                Prefs.Save();
            }
        }
        StartCoroutine(FirstDays());
        // Once the first days have given everything, the streak takes over the panel at each
        // visit (before that, the tile lit is the first days' own). With no claim on record (none
        // yet, or the last tile claimed) it starts from the first tile; otherwise the check goes
        // on from the claim.
        if (!FirstDaysOver()) return;
        if (Prefs.HasKey(TimeManagement.DAILY_BONUS_LAST_TIME)) StartCoroutine(StreakCheck());
        else ResetDailyBonus();
    }

    private bool FirstDaysOver()
        => Prefs.HasKey(ProgressKeys.CoinsRewardedGiven) && Prefs.HasKey(ProgressKeys.LevelsRewardedGiven)
            && Prefs.HasKey(ProgressKeys.MonstersRewardedGiven) && Prefs.HasKey(ProgressKeys.RemoveAdsRewardedGiven);

    private IEnumerator FirstDays()
    {
        yield return new WaitForSeconds(FirstDaysDelay);
        if (BonusCalendar.DaysSinceFirst(Host) is not int d) yield break;
        if (!Prefs.HasKey(ProgressKeys.CoinsRewardedGiven))
        {
            Wallet.Of(Host).Add(Economy.FirstDayGift);
            Prefs.SetInt(ProgressKeys.CoinsRewardedGiven, 1);
            SetupBonus(CoinsTile);
        }
        if (d >= 1 && !Prefs.HasKey(ProgressKeys.LevelsRewardedGiven))
        {
            BonusCalendar.OpenAllMissions(Host);
            Prefs.SetInt(ProgressKeys.LevelsRewardedGiven, 1);
            SetupBonus(MissionsTile);
        }
        if (d >= 2 && !Prefs.HasKey(ProgressKeys.MonstersRewardedGiven))
        {
            BonusCalendar.UnlockAllCharacters(Host);
            Prefs.SetInt(ProgressKeys.MonstersRewardedGiven, 1);
            SetupBonus(CharactersTile);
        }
        if (d >= 3 && !Prefs.HasKey(ProgressKeys.RemoveAdsRewardedGiven))
        {
            Prefs.SetInt(ProgressKeys.RemoveAdsRewardedGiven, 1);
            SetupBonus(FourthTile);
        }
    }

    private void LightStreak(int tile)
    {
        SetupBonus(tile);
        _litByStreak = true;
    }

    /// <summary>Shows the panel with tile <paramref name="bonusNumber"/> lit and the only one that can be pressed.</summary>
    public void SetupBonus(int bonusNumber)
    {
        currentBonus = bonusNumber;
        _litByStreak = false;
        dailyBonusUIObject?.SetActive(true);
        for (int i = 0; i < dailyBonuses.Length; i++)
        {
            var button = dailyBonuses[i]?.bonusButton;
            if (!IsAlive(button)) continue;
            bool current = i == bonusNumber;
            button!.interactable = current;
            _images.Clear();
            button.gameObject.GetComponentsInChildren(_images, true);
            foreach (var image in _images) image.color = current ? CurrentTint : OtherTint;
            _texts.Clear();
            button.gameObject.GetComponentsInChildren(_texts, true);
            foreach (var text in _texts)
                if (text != dailyBonuses[i].bonusAmountText) text.color = current ? litTextColour : dimTextColour;
            if (current && IsAlive(highlight))
            {
                highlight!.gameObject.SetActive(true);
                // Follows the tile across the strip; its height is its own (it carries a caption above).
                highlight.anchoredPosition = new Vector2(RectTransform.Of(button.gameObject).anchoredPosition.X, highlight.anchoredPosition.Y);
            }
        }
    }

    /// <summary>Claims tile <paramref name="bonusID"/> (its button).</summary>
    public void GiveBonus(int bonusID)
    {
        if (BonusCalendar.DaysSinceFirst(Host) is not int d) return;
        if ((uint)bonusID >= (uint)dailyBonuses.Length || dailyBonuses[bonusID] is null)
        {
            Debug.Log($"Daily bonus: there is no tile {bonusID}");
            return;
        }
        var tile = dailyBonuses[bonusID];
        if (tile.bonusType == BonusType.MonsterUnlock && d > 1) BonusCalendar.UnlockAllCharacters(Host);
        else if (tile.bonusType == BonusType.LevelsUnlock && d > 0) BonusCalendar.OpenAllMissions(Host);
        // A coin tile lit by the streak pays what it shows; lit by the first day, its coins are in already.
        else if (tile.bonusType == BonusType.Cash && _litByStreak && tile.bonusAmount > 0)
        {
            Wallet.Of(Host).Add(tile.bonusAmount);
            // The coins fly from the tile to the counter (a claim is rare: the search is fine here).
            if (IsAlive(tile.bonusButton))
                Host.FindObjectOfType<CoinFlight>()?.LaunchFrom(RectTransform.Of(tile.bonusButton!.gameObject).GetScreenRect().center);
        }
        if (IsAlive(tile.bonusButton)) tile.bonusButton!.interactable = false;
        Prefs.SetInt(TimeManagement.DONT_SHOW_AGAIN, 0);
        Prefs.SetString(TimeManagement.DAILY_BONUS_LAST_TIME, BonusCalendar.FormatClaimTime(BonusCalendar.LocalNow(Host)));
        if (bonusID + 1 < dailyBonuses.Length)
            Prefs.SetInt(TimeManagement.DAILY_BONUS_NUMBER, Prefs.GetInt(TimeManagement.DAILY_BONUS_NUMBER) + 1);
        else
            Prefs.DeleteKey(TimeManagement.DAILY_BONUS_LAST_TIME);
        PlayClaim(bonusID);
        Invoke(nameof(HidePanel), HideAfterClaim);
    }

    /// <summary>Starts the streak again from the first tile, then checks whether to show it.</summary>
    public void ResetDailyBonus()
    {
        Prefs.SetInt(TimeManagement.DAILY_BONUS_NUMBER, 0);
        Prefs.DeleteKey(TimeManagement.DAILY_BONUS_LAST_TIME);
        StartCoroutine(StreakCheck());
    }

    /// <summary>After a second, shows the streak's tile when a day has passed since the last claim, or starts the streak over.</summary>
    public IEnumerator StreakCheck()
    {
        yield return new WaitForSeconds(StreakCheckDelay);
        if (Prefs.GetInt(TimeManagement.DONT_SHOW_AGAIN, 1) != 1) yield break;
        if (!Prefs.HasKey(TimeManagement.DAILY_BONUS_LAST_TIME))
        {
            LightStreak(0);
            yield break;
        }
        var since = IsAlive(BonusState.Of(Host).BonusClock) ? BonusState.Of(Host).BonusClock!.bonusTimeDifference : TimeSpan.Zero;
        if (since.Days == 1) LightStreak(Prefs.GetInt(TimeManagement.DAILY_BONUS_NUMBER, 0));
        else if (since.Minutes >= 2) ResetDailyBonus();
    }

    public void HidePanel() => dailyBonusUIObject?.SetActive(false);

    /// <summary>The claimed tile gives a little jump and its stamp pops in.</summary>
    private void PlayClaim(int bonusID)
    {
        var button = dailyBonuses[bonusID].bonusButton;
        if (IsAlive(button))
        {
            var t = button!.transform;
            Tween.Kill(t);
            t.localScale = Vector3.One;
            Tween.Sequence(Host)
                .Append(Tween.Scale(t, 1.12f, 0.14f).SetEase(Ease.OutQuad))
                .Append(Tween.Scale(t, 1f, 0.22f).SetEase(Ease.OutBack))
                .SetTarget(t);
        }
        if ((uint)bonusID < (uint)claimedStamps.Length && IsAlive(claimedStamps[bonusID]))
        {
            var stamp = claimedStamps[bonusID]!;
            stamp.SetActive(true);
            stamp.transform.localScale = new Vector3(2.2f, 2.2f, 1f);
            Tween.Scale(stamp.transform, 1f, 0.3f).SetEase(Ease.OutBack);
        }
    }
}
