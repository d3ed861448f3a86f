using System.Collections.Immutable;
using System.Globalization;

namespace Cellbreaker.Game.Progress;

/// <summary>
/// Every key the game keeps in the preference store. Names are case-sensitive and must stay
/// exactly as they are: existing players' progress is stored under them.
/// </summary>
public static class ProgressKeys
{
    // Level progress
    public const string CityLevel = "CityLevel";
    public const string MissionOpen = "MissionOpen";
    public const string LevelOpen = "LevelOpen";
    public const string CurrentLevel = "currentLevel";
    public const string Continue = "Continue";

    // Player state
    public const string Robo = "Robo";
    public const string PlayerLastPosition = "PlayerLastPosition";
    public const string PlayerLastRotation = "PlayerLastRotation";
    public const string PlayerLastLevel = "PlayerLastLevel";
    public const string FirstPlay = "FirstPlay";

    // Coins and owned items
    public const string CashPref = "CashPref";
    public const string GernadeCount = "GernadeCount";
    public const string Grenade = "Grenade";
    public const string Riffle = "Riffle";
    public const string Gun4 = "Gun4";
    public const string Gun5 = "Gun5";
    public const string TankSelected = "TankSelected";

    // First run and consent
    public const string TermsShown = "TermsShown";
    public const string UserConsent = "userConsent";
    public const string MainMenuFTUComplet = "MainMenuFTUComplet";
    /// <summary>How many times the game has been started (1 on the first launch).</summary>
    public const string LaunchCount = "LaunchCount";

    // Daily bonus
    public const string MonsterFirstTimeDate = "Monster_First_TimeDate";
    public const string LastBuild = "LastBuild";
    public const string CoinsRewardedGiven = "Coins_Rewarded_Given";
    public const string LevelsRewardedGiven = "Levels_Rewarded_Given";
    public const string MonstersRewardedGiven = "Monsters_Rewarded_Given";
    public const string RemoveAdsRewardedGiven = "RemoveAds_Rewarded_Given";
    public const string DailyBonusLastTime = "DAILY_BONUS_LAST_TIME_";
    public const string DailyBonusNumber = "DAILY_BONUS_NUMBER_";
    public const string DontShowAgain = "DONT_SHOW_AGAIN_";

    // Promotion clock
    public const string WeeklyUpdate = "weeklyUpdate";
    public const string DailyCounter = "DailyCounter";
    /// <summary>Date ("yyyy-MM-dd") of the last promotion refresh; the week is counted from it.</summary>
    public const string WeeklyUpdateDate = "weeklyUpdateDate";
    public const string AdImageLoadSequence = "adImageLoadSequence";

    /// <summary>The open-everything grants write missions 1 to 5, and the live mission number starts at 0.</summary>
    public const int HighestListedMission = 5;
    public const int CharacterCount = 8;

    private static readonly ImmutableArray<string> MissionLevelOpenNames = [.. BuildNames("Mission", "LevelOpen", 9)];
    private static readonly ImmutableArray<string> PlayerBuyNames = [.. BuildNames("Player", "Buy", CharacterCount)];

    /// <summary>"Mission" + N + "LevelOpen": the highest open level within mission N.</summary>
    public static string MissionLevelOpen(int mission)
        => (uint)mission < (uint)MissionLevelOpenNames.Length ? MissionLevelOpenNames[mission] : Compose("Mission", mission, "LevelOpen");

    /// <summary>"Player" + N + "Buy": character N (1-based) is owned.</summary>
    public static string PlayerBuy(int character)
        => (uint)character < (uint)PlayerBuyNames.Length ? PlayerBuyNames[character] : Compose("Player", character, "Buy");

    /// <summary>Every key with its type and absent value; run-time names are listed for the missions and characters in use.</summary>
    public static IReadOnlyList<ProgressKey> All { get; } = BuildTable();

    public static ProgressKey? Find(string name)
    {
        var all = All;
        for (int i = 0; i < all.Count; i++)
            if (string.Equals(all[i].Name, name, StringComparison.Ordinal)) return all[i];
        return null;
    }

    private static ProgressKey[] BuildTable()
    {
        var keys = new List<ProgressKey>
        {
            ProgressKey.Int(CityLevel),
            ProgressKey.Int(MissionOpen),
        };
        for (int n = 0; n <= HighestListedMission; n++) keys.Add(ProgressKey.Int(MissionLevelOpen(n)));
        keys.AddRange(new[]
        {
            ProgressKey.Int(LevelOpen),
            ProgressKey.Int(CurrentLevel),
            ProgressKey.Int(Continue),

            // Level creation writes 0 when absent, so its readers see 0.
            ProgressKey.Int(Robo),
            ProgressKey.Text(PlayerLastPosition),
            ProgressKey.Text(PlayerLastRotation),
            ProgressKey.Int(PlayerLastLevel),
            ProgressKey.Int(FirstPlay),

            ProgressKey.Int(CashPref),
        });
        for (int n = 1; n <= CharacterCount; n++) keys.Add(ProgressKey.Int(PlayerBuy(n)));
        keys.AddRange(new[]
        {
            ProgressKey.Int(GernadeCount, absent: 10),
            ProgressKey.Int(Grenade),
            ProgressKey.Int(Riffle),
            ProgressKey.Int(Gun4),
            ProgressKey.Int(Gun5),
            ProgressKey.Int(TankSelected),

            ProgressKey.Int(TermsShown),
            ProgressKey.Int(UserConsent),
            ProgressKey.Int(MainMenuFTUComplet),
            ProgressKey.Int(LaunchCount),

            ProgressKey.Text(MonsterFirstTimeDate, presence: true),
            ProgressKey.Int(LastBuild, presence: true),
            ProgressKey.Int(CoinsRewardedGiven, presence: true),
            ProgressKey.Int(LevelsRewardedGiven, presence: true),
            ProgressKey.Int(MonstersRewardedGiven, presence: true),
            ProgressKey.Int(RemoveAdsRewardedGiven, presence: true),
            ProgressKey.Text(DailyBonusLastTime, presence: true),
            ProgressKey.Int(DailyBonusNumber),
            ProgressKey.Int(DontShowAgain, absent: 1),

            ProgressKey.Int(WeeklyUpdate),
            ProgressKey.Int(DailyCounter, presence: true),
            ProgressKey.Text(WeeklyUpdateDate, presence: true),
            ProgressKey.Int(AdImageLoadSequence),
        });
        return keys.ToArray();
    }

    // Built once so the names asked for during play cost no allocation.
    private static string[] BuildNames(string head, string tail, int last)
    {
        var names = new string[last + 1];
        for (int n = 0; n <= last; n++) names[n] = Compose(head, n, tail);
        return names;
    }

    private static string Compose(string head, int n, string tail)
        => head + n.ToString(CultureInfo.InvariantCulture) + tail;
}
