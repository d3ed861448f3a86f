/*
 * Plays the main menu's daily bonus on a calendar the test sets, checking what the first-days pass
 * grants, which tile the panel offers and what a claim stores. Menu builds a fixture and installs
 * a ZonedClock on its host; the test then seeds preferences, calls Start and lets game time run
 * with Seconds before it reads the results. Seeding comes before Start so that the menu opens on
 * the stored dates and markers. Game time and the calendar are separate: Seconds runs out the
 * delays, while the date moves only through SetLocal.
 */
using System.Globalization;
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests.Progress;

/// <summary>A calendar clock set by the test, in a time zone of its choosing.</summary>
internal sealed class ZonedClock : TimeProvider
{
    private readonly TimeZoneInfo _zone;

    /// <summary>Local wall time <paramref name="local"/> in a zone <paramref name="zoneHours"/> ahead of UTC.</summary>
    public ZonedClock(DateTime local, int zoneHours = 0)
    {
        // The zone must be set before SetLocal runs, which reads its offset.
        _zone = zoneHours == 0
            ? TimeZoneInfo.Utc
            : TimeZoneInfo.CreateCustomTimeZone("test" + zoneHours, TimeSpan.FromHours(zoneHours), "test", "test");
        SetLocal(local);
    }

    public DateTimeOffset Now { get; private set; }

    /// <summary>
    /// The kind is forced to Unspecified because DateTimeOffset rejects a UTC or local DateTime
    /// whose offset doesn't match. With zoneHours 10, 2026-03-11 09:30 becomes 2026-03-10 23:30 in
    /// UTC, so local and UTC dates can differ.
    /// </summary>
    public void SetLocal(DateTime local) => Now = new DateTimeOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), _zone.BaseUtcOffset);

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => _zone;
}

public sealed class DailyBonusTests
{
    private static readonly string[] AllMissionKeys =
        { "MissionOpen", "Mission0LevelOpen", "Mission1LevelOpen", "Mission2LevelOpen", "Mission3LevelOpen", "Mission4LevelOpen", "Mission5LevelOpen" };

    /// <summary>
    /// The clock is installed before the caller starts the menu, so the first visit already sees
    /// the test's date. It is handed back for tests that move on to later days.
    /// </summary>
    private static (MenuFixture F, ZonedClock Clock) Menu(string today, int zoneHours = 0)
    {
        var f = new MenuFixture();
        var clock = new ZonedClock(DateTime.ParseExact(today, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), zoneHours);
        WallClock.Install(f.Host, clock);
        return (f, clock);
    }

    /// <summary>
    /// Goes through the game's own formatter, so a seeded date has the very form the menu writes
    /// and parses.
    /// </summary>
    private static string FirstDate(string local)
        => BonusCalendar.FormatFirstDate(DateTime.ParseExact(local, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));

    /// <summary>
    /// True only when all seven keys hold 5; a single key left lower makes it false, so a False
    /// assertion does not prove that no mission was opened.
    /// </summary>
    private static bool MissionsOpen(MenuFixture f) => AllMissionKeys.All(k => f.Prefs.GetInt(k) == 5);

    private static bool CharactersOwned(MenuFixture f) => Enumerable.Range(1, 8).All(n => f.Prefs.GetInt("Player" + n + "Buy") == 1);

    // first: the stored first date ("" none, "garbage" unreadable), today, then what the first-days pass grants.
    [Theory]
    [InlineData("fresh install", "", "2026-03-10 09:00", 0, true, false, false, false, 0)]
    [InlineData("same day later", "2026-03-10 08:00", "2026-03-10 23:00", 0, true, false, false, false, 0)]
    [InlineData("one pass grants all four", "2026-03-05 20:00", "2026-03-08 07:00", 0, true, true, true, true, 3)]
    [InlineData("next calendar day, under 24 hours", "2026-03-05 23:50", "2026-03-06 00:10", 0, true, true, false, false, 1)]
    [InlineData("across a month end", "2026-01-30 12:00", "2026-02-02 12:00", 0, true, true, true, true, 3)]
    [InlineData("across February's end", "2028-02-28 12:00", "2028-03-01 12:00", 0, true, true, true, false, 2)]
    [InlineData("across a year end", "2026-12-31 22:00", "2027-01-02 08:00", 0, true, true, true, false, 2)]
    [InlineData("the clock's own time zone", "2026-03-10 12:00", "2026-03-11 09:30", 10, true, true, false, false, 1)]
    [InlineData("clock turned back", "2026-03-10 12:00", "2026-03-04 12:00", 0, true, false, false, false, 0)]
    [InlineData("unreadable first date", "garbage", "2026-03-10 12:00", 0, true, false, false, false, 0)]
    public void The_first_days_pass_grants_what_the_elapsed_days_have_earned(string name, string first, string today, int zoneHours,
        bool coins, bool missions, bool characters, bool fourth, int currentTile)
    {
        var (f, _) = Menu(today, zoneHours);
        // An empty value leaves the key absent, as on a new install; "garbage" is stored raw to
        // fail parsing; other values are formatted first.
        if (first.Length > 0) f.Prefs.SetString("Monster_First_TimeDate", first == "garbage" ? first : FirstDate(first));
        f.Start(MenuScenes.MainMenu);
        Assert.True(f.Prefs.HasKey("Monster_First_TimeDate"), name);
        // Read after Start, because opening the menu can itself add coins: a fresh install ends at
        // 300, of which the pass pays only 200.
        int before = f.Prefs.GetInt("CashPref");

        // The pass runs on a delay after the menu opens, so its grants appear only once this time
        // has gone by.
        f.Seconds(1.2f);

        var bonus = f.Component<DailyBonus>();
        Assert.Equal(before + (coins ? 200 : 0), f.Prefs.GetInt("CashPref"));
        Assert.Equal(coins, f.Prefs.HasKey("Coins_Rewarded_Given"));
        Assert.Equal(missions, f.Prefs.HasKey("Levels_Rewarded_Given"));
        Assert.Equal(missions, MissionsOpen(f));
        Assert.Equal(characters, f.Prefs.HasKey("Monsters_Rewarded_Given"));
        Assert.Equal(characters, CharactersOwned(f));
        Assert.Equal(fourth, f.Prefs.HasKey("RemoveAds_Rewarded_Given"));
        Assert.True(bonus.dailyBonusUIObject!.activeSelf);
        // The tile number equals the calendar days since the first date: 23:50 to 00:10 counts as
        // 1, and 2028-02-28 to 03-01 as 2 because of the leap day. In the +10 zone row both
        // moments fall on March 10 in UTC, so tile 1 proves that local dates are compared.
        Assert.Equal(currentTile, bonus.currentBonus);
        for (int i = 0; i < bonus.dailyBonuses.Length; i++)
        {
            var button = bonus.dailyBonuses[i].bonusButton!;
            // Exactly one tile may be pressed and carries the current tint; the others must be
            // locked.
            Assert.Equal(i == currentTile, button.interactable);
            Assert.Equal(i == currentTile ? DailyBonus.CurrentTint : DailyBonus.OtherTint, button.GetComponent<Image>()!.color);
        }
        // An unusable date is read as today and written back readable; a later one is kept.
        if (first == "garbage") Assert.True(BonusCalendar.TryParseFirstDate(f.Prefs.GetString("Monster_First_TimeDate"), out _));
    }

    /// <summary>
    /// The 300 coins are 100 from opening the menu on a new install plus 200 from the pass. The
    /// second visit falls on the same day and must add neither.
    /// </summary>
    [Fact]
    public void A_fresh_install_holds_300_coins_and_a_second_visit_grants_nothing_more()
    {
        var (f, _) = Menu("2026-03-10 09:00");
        f.Start(MenuScenes.MainMenu);
        f.Seconds(1.2f);
        Assert.Equal(300, f.Prefs.GetInt("CashPref"));
        Assert.False(CheckLastBuildFlag(f));

        // Loading the scene again on the same host is a second visit with the preferences kept.
        f.Host.Scenes.LoadScene(MenuScenes.MainMenu);
        f.Seconds(1.5f);

        Assert.Equal(300, f.Prefs.GetInt("CashPref"));
        Assert.False(f.Component<DailyBonus>().dailyBonusUIObject!.activeSelf);
        Assert.False(MissionsOpen(f));
    }

    /// <summary>
    /// One game runs through four calendar days, so the markers written on one visit must stop the
    /// next from granting the same thing again.
    /// </summary>
    [Fact]
    public void Later_days_grant_the_next_tiles_once_each()
    {
        var (f, clock) = Menu("2026-03-30 10:00");
        f.Start(MenuScenes.MainMenu);
        f.Seconds(1.2f);
        int[] expectedTile = { 1, 2, 3 };
        for (int day = 1; day <= 3; day++)
        {
            // Counted from the fixed start date, so day 2 is April 1 and the run also crosses a
            // month end.
            clock.SetLocal(new DateTime(2026, 3, 30, 10, 0, 0).AddDays(day));
            f.Host.Scenes.LoadScene(MenuScenes.MainMenu);
            f.Seconds(1.2f);
            // Looked up after every load, so the checks read the panel of the visit just made.
            var bonus = f.Component<DailyBonus>();
            Assert.True(bonus.dailyBonusUIObject!.activeSelf, $"day {day}");
            Assert.Equal(expectedTile[day - 1], bonus.currentBonus);
        }
        Assert.True(MissionsOpen(f) && CharactersOwned(f));
        // Still the first day's total: the later tiles bring missions and characters but no coins.
        Assert.Equal(300, f.Prefs.GetInt("CashPref"));
    }

    /// <summary>
    /// The stored date lies six days ahead of the clock. Two visits must log the notice once
    /// between them, pay the first-day coins once and leave the stored date alone.
    /// </summary>
    [Fact]
    public void A_first_date_ahead_of_the_clock_is_said_once_and_never_grants_twice()
    {
        var (f, _) = Menu("2026-03-04 12:00");
        f.Prefs.SetString("Monster_First_TimeDate", FirstDate("2026-03-10 12:00"));
        f.Start(MenuScenes.MainMenu);
        f.Seconds(1.2f);
        f.Host.Scenes.LoadScene(MenuScenes.MainMenu);
        f.Seconds(1.2f);

        Assert.Equal(300, f.Prefs.GetInt("CashPref"));
        // Single fails on no line as well as on two, so it covers both a missing and a repeated
        // notice.
        Assert.Single(f.Host.Log.Lines, l => l.Contains("is after today", StringComparison.Ordinal));
        Assert.Equal(FirstDate("2026-03-10 12:00"), f.Prefs.GetString("Monster_First_TimeDate"));
    }

    private static bool CheckLastBuildFlag(MenuFixture f) => BonusState.Of(f.Host).IsUpdate;

    /// <summary>
    /// In both rows the game counts as updated; only the absence of LastBuild triggers the full
    /// reward. With LastBuild already at 1, missions and characters stay locked.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Players_of_an_earlier_build_get_every_reward_before_the_first_days_pass(bool lastBuildAbsent, bool rewarded)
    {
        var (f, _) = Menu("2026-03-10 09:00");
        // A balance saved before the first start is what sets this apart from a fresh install,
        // where the update flag stays false.
        f.Prefs.SetInt("CashPref", 500);
        if (!lastBuildAbsent) f.Prefs.SetInt("LastBuild", 1);

        f.Start(MenuScenes.MainMenu);

        // No game time has passed yet, so whatever is open here was granted by Start and not by
        // the delayed pass.
        Assert.True(CheckLastBuildFlag(f));
        Assert.Equal(rewarded, MissionsOpen(f));
        Assert.Equal(rewarded, CharactersOwned(f));
        Assert.Equal(rewarded, f.Host.Log.Lines.Contains("Giving all rewards for last build players"));
        Assert.Equal(1, f.Prefs.GetInt("LastBuild"));
        f.Seconds(1.2f);
        // The pass still pays its 200 on top of the 500, whether or not the full reward was given.
        Assert.Equal(700, f.Prefs.GetInt("CashPref"));
    }

    [Fact]
    public void Claiming_a_tile_records_the_claim_marks_it_and_hides_the_panel_two_seconds_later()
    {
        var (f, _) = Menu("2026-03-10 09:00");
        f.Start(MenuScenes.MainMenu);
        f.Seconds(1.2f);
        var bonus = f.Component<DailyBonus>();
        var tile = bonus.dailyBonuses[0].bonusButton!;

        f.Press(tile);

        Assert.False(tile.interactable);
        Assert.True(bonus.claimedStamps[0]!.activeSelf);
        // The fallback of 1 makes an absent key fail, so 0 proves that the claim wrote it.
        Assert.Equal(0, f.Prefs.GetInt("DONT_SHOW_AGAIN_", 1));
        Assert.Equal(1, f.Prefs.GetInt("DAILY_BONUS_NUMBER_"));
        Assert.True(BonusCalendar.TryParseClaimTime(f.Prefs.GetString("DAILY_BONUS_LAST_TIME_"), out var claimed));
        Assert.Equal(new DateTime(2026, 3, 10, 9, 0, 0), claimed, TimeSpan.FromSeconds(5));
        // Unchanged by the claim, since the pass had already paid this tile's coins.
        Assert.Equal(300, f.Prefs.GetInt("CashPref"));
        // Together the two waits bracket the delay: the panel is still up at 1.8 seconds and gone
        // by 2.2.
        f.Seconds(1.8f);
        Assert.True(bonus.dailyBonusUIObject!.activeSelf);
        f.Seconds(0.4f);
        Assert.False(bonus.dailyBonusUIObject!.activeSelf);
    }

    [Theory]
    [InlineData(3, "2026-03-05 09:00", false, 3)]   // the last tile: the claim time goes, the number stays
    [InlineData(1, "2026-03-10 08:00", true, 4)]    // missions on their first day only record the claim
    public void Claims_of_the_last_tile_and_of_a_tile_on_its_first_day(int tile, string first, bool claimTimeKept, int numberAfter)
    {
        var (f, _) = Menu("2026-03-10 09:00");
        f.Prefs.SetString("Monster_First_TimeDate", FirstDate(first));
        // With all four markers present the first-days pass has nothing left to grant, so any
        // change comes from the claim.
        foreach (var marker in new[] { "Coins_Rewarded_Given", "Levels_Rewarded_Given", "Monsters_Rewarded_Given", "RemoveAds_Rewarded_Given" })
            f.Prefs.SetInt(marker, 1);
        f.Prefs.SetInt("DAILY_BONUS_NUMBER_", 3);
        // A claim made just now: the visit's streak check leaves the streak as it is.
        f.Prefs.SetString("DAILY_BONUS_LAST_TIME_", BonusCalendar.FormatClaimTime(new DateTime(2026, 3, 10, 9, 0, 0)));
        f.Start(MenuScenes.MainMenu);
        var bonus = f.Component<DailyBonus>();
        // Makes the wanted tile current directly, without waiting for the menu to choose one, so
        // that its button can be pressed.
        bonus.SetupBonus(tile);

        f.Press(bonus.dailyBonuses[tile].bonusButton!);

        Assert.Equal(claimTimeKept, f.Prefs.HasKey("DAILY_BONUS_LAST_TIME_"));
        // The number counts on from the stored 3 and is not derived from the tile: claiming tile 1
        // gives 4, while the last tile leaves it at 3.
        Assert.Equal(numberAfter, f.Prefs.GetInt("DAILY_BONUS_NUMBER_"));
        Assert.False(MissionsOpen(f));
    }

    /// <summary>
    /// A shownTile of -1 stands for a panel that stays shut. The stored streak number is 2, so tile
    /// 2 means the streak went on and tile 0 that it began again.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 0)]                 // no claim yet: the first tile
    [InlineData(27.0, 1, 2)]                 // a day and three hours since the claim: the streak's tile
    [InlineData(27.0, 0, -1)]                // claimed in this run: the panel stays shut
    [InlineData(5.5, 1, 0)]                  // half past: the streak starts over at the first tile
    public void The_streak_check_follows_the_time_since_the_last_claim(double? hoursSinceClaim, int dontShow, int shownTile)
    {
        var (f, _) = Menu("2026-03-10 09:00");
        foreach (var marker in new[] { "Coins_Rewarded_Given", "Levels_Rewarded_Given", "Monsters_Rewarded_Given", "RemoveAds_Rewarded_Given" })
            f.Prefs.SetInt(marker, 1);
        f.Prefs.SetString("Monster_First_TimeDate", FirstDate("2026-03-01 09:00"));
        f.Prefs.SetInt("DAILY_BONUS_NUMBER_", 2);
        f.Prefs.SetInt("DONT_SHOW_AGAIN_", dontShow);
        // No value leaves the claim key absent. Otherwise 27.0 puts the claim at 06:00 the day
        // before, and 5.5 at 03:30 the same day.
        if (hoursSinceClaim is double h)
            f.Prefs.SetString("DAILY_BONUS_LAST_TIME_", BonusCalendar.FormatClaimTime(new DateTime(2026, 3, 10, 9, 0, 0).AddHours(-h)));
        // The menu checks the streak by itself.
        f.Start(MenuScenes.MainMenu);
        var bonus = f.Component<DailyBonus>();
        f.Seconds(2.4f);

        Assert.Equal(shownTile >= 0, bonus.dailyBonusUIObject!.activeSelf);
        if (shownTile >= 0) Assert.Equal(shownTile, bonus.currentBonus);
    }

    [Fact]
    public void After_the_last_tile_the_next_visit_starts_the_streak_over_from_the_first_tile()
    {
        var (f, _) = Menu("2026-03-10 09:00");
        foreach (var marker in new[] { "Coins_Rewarded_Given", "Levels_Rewarded_Given", "Monsters_Rewarded_Given", "RemoveAds_Rewarded_Given" })
            f.Prefs.SetInt(marker, 1);
        f.Prefs.SetString("Monster_First_TimeDate", FirstDate("2026-03-01 09:00"));
        // The last tile was claimed: its claim time is gone and the number still points at it.
        f.Prefs.SetInt("DAILY_BONUS_NUMBER_", 3);
        f.Start(MenuScenes.MainMenu);
        var bonus = f.Component<DailyBonus>();
        f.Seconds(1.5f);

        Assert.True(bonus.dailyBonusUIObject!.activeSelf);
        Assert.Equal(0, bonus.currentBonus);
        // The reset is stored too, not only shown; otherwise the claim below would count on from
        // 3.
        Assert.Equal(0, f.Prefs.GetInt("DAILY_BONUS_NUMBER_"));

        // Claiming it moves the streak on to the second tile, not past the last one, and pays the
        // coins the tile shows.
        int before = f.Prefs.GetInt("CashPref");
        f.Press(bonus.dailyBonuses[0].bonusButton!);
        Assert.Equal(1, f.Prefs.GetInt("DAILY_BONUS_NUMBER_"));
        Assert.True(f.Prefs.HasKey("DAILY_BONUS_LAST_TIME_"));
        // Here the claim itself pays, unlike a claim made right after the first-days pass has
        // given the same coins.
        Assert.Equal(before + 200, f.Prefs.GetInt("CashPref"));
        Assert.Equal("200", bonus.dailyBonuses[0].bonusAmountText!.text);
    }

    /// <summary>
    /// Starts from a stored 0, the state a claim leaves, so the 1 read at the end can only come
    /// from a write.
    /// </summary>
    [Fact]
    public void Quitting_lets_the_panel_show_again()
    {
        var (f, _) = Menu("2026-03-10 09:00");
        f.Prefs.SetInt("DONT_SHOW_AGAIN_", 0);
        f.Start(MenuScenes.MainMenu);
        f.Host.Quit();
        Assert.Equal(1, f.Prefs.GetInt("DONT_SHOW_AGAIN_"));
    }
}
