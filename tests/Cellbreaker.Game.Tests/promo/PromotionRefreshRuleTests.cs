/*
 * Checks when UpdateManager.CheckForDayUpdate counts a refresh as due. Make builds a host with a
 * fixed clock, each test writes the preferences an earlier run would have left, and the check is
 * then called directly, so no download or frame is involved. A due refresh raises DailyCounter by
 * one and moves WeeklyUpdateDate to today, and the tests read those two values as the result.
 * Further cases cover a first run, a stored day number without a date, and dates that cannot be
 * used.
 */
using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Game.Tests.Promo;

/// <summary>The weekly refresh counted in calendar days from the stored date of the last one.</summary>
public sealed class PromotionRefreshRuleTests
{
    /// <summary>
    /// The clock is installed before the manager is built, so the manager cannot see the real date
    /// at any point.
    /// </summary>
    private static (Host Host, UpdateManager Manager, FixedClock Clock) Make(DateOnly today)
    {
        var host = new Host(new HostOptions { Seed = 1, RethrowExceptions = true });
        var clock = new FixedClock(today);
        WallClock.Install(host, clock);
        UpdateManager manager;
        using (host.BeginConstruction()) manager = new GameObject(host, "Promo").AddComponent<UpdateManager>();
        return (host, manager, clock);
    }

    /// <summary>
    /// Writes the three values a past refresh leaves, with the day number taken from the same date
    /// so that they agree. The counter starts at 3, so 4 afterwards means due and 3 means not due.
    /// </summary>
    private static void Refreshed(Host host, string on)
    {
        host.Prefs.SetInt(ProgressKeys.DailyCounter, 3);
        host.Prefs.SetString(ProgressKeys.WeeklyUpdateDate, on);
        host.Prefs.SetInt(ProgressKeys.WeeklyUpdate, DateOnly.ParseExact(on, UpdateManager.DateFormat).Day);
    }

    /// <summary>
    /// Days are counted across month ends: 28 January to 3 February is 6 days and not due, to 4
    /// February is 7 and due.
    /// </summary>
    [Theory]
    [InlineData("2026-03-03", "2026-03-03", false)]
    [InlineData("2026-03-03", "2026-03-09", false)]
    [InlineData("2026-03-03", "2026-03-10", true)]
    [InlineData("2026-01-31", "2026-03-03", true)]  // a day number would have been reset and said no
    [InlineData("2026-01-28", "2026-02-03", false)]
    [InlineData("2026-01-28", "2026-02-04", true)]  // an earlier day number in the next month
    [InlineData("2025-12-29", "2026-01-05", true)]
    [InlineData("2025-12-30", "2026-01-02", false)]
    [InlineData("2024-02-25", "2024-03-03", true)]  // leap year: 7 days
    [InlineData("2025-02-25", "2025-03-03", false)] // 6 days
    [InlineData("2025-04-30", "2025-05-31", true)]
    public void A_refresh_is_due_seven_calendar_days_after_the_last(string last, string today, bool due)
    {
        var day = DateOnly.ParseExact(today, UpdateManager.DateFormat);
        var (host, manager, _) = Make(day);
        Refreshed(host, last);

        manager.CheckForDayUpdate();

        Assert.Equal(due ? 4 : 3, host.Prefs.GetInt(ProgressKeys.DailyCounter));
        // A late check moves the date to today and not to last plus seven, and counts once: 30
        // April to 31 May is 31 days, yet the counter rises by one.
        Assert.Equal(due ? today : last, host.Prefs.GetString(ProgressKeys.WeeklyUpdateDate));
        Assert.Equal(day.Day, manager.date);
        Assert.Equal(day.Month, manager.month);
    }

    [Fact]
    public void The_counter_wraps_at_seven_refreshes()
    {
        var (host, manager, _) = Make(new DateOnly(2026, 6, 20));
        Refreshed(host, "2026-06-01");
        // 6 is the highest value kept; the next refresh would make 7 and is stored as 0.
        host.Prefs.SetInt(ProgressKeys.DailyCounter, 6);

        manager.CheckForDayUpdate();

        Assert.Equal(0, host.Prefs.GetInt(ProgressKeys.DailyCounter, -1));
        Assert.True(host.Prefs.HasKey(ProgressKeys.DailyCounter));
    }

    /// <summary>
    /// With nothing stored there is no last refresh to measure from, so today becomes the start and
    /// the counter is written as 0.
    /// </summary>
    [Fact]
    public void The_first_check_starts_the_week_without_a_refresh()
    {
        var (host, manager, _) = Make(new DateOnly(2026, 5, 14));

        manager.CheckForDayUpdate();

        Assert.Equal(0, host.Prefs.GetInt(ProgressKeys.DailyCounter, -1));
        Assert.Equal(14, host.Prefs.GetInt(ProgressKeys.WeeklyUpdate));
        Assert.Equal("2026-05-14", host.Prefs.GetString(ProgressKeys.WeeklyUpdateDate));
    }

    /// <summary>
    /// The day number is read as the latest such day up to today. On 3 March a stored 25 means 25
    /// February, 6 days ago and not due; on 4 March it is 7 days and due.
    /// </summary>
    [Theory]
    [InlineData(25, "2025-03-03", "2025-02-25", false)]
    [InlineData(25, "2025-03-04", "2025-03-04", true)]
    [InlineData(2, "2025-03-20", "2025-03-20", true)]
    [InlineData(0, "2025-03-20", "2025-03-20", false)] // reset at a month end: the week counts from today
    public void An_install_that_kept_only_the_day_of_the_month_counts_from_the_latest_such_day(int storedDay, string today, string storedAfter, bool due)
    {
        var (host, manager, _) = Make(DateOnly.ParseExact(today, UpdateManager.DateFormat));
        host.Prefs.SetInt(ProgressKeys.DailyCounter, 2);
        // The full date is left unset, which is what sends the check to the day number.
        host.Prefs.SetInt(ProgressKeys.WeeklyUpdate, storedDay);

        manager.CheckForDayUpdate();

        Assert.Equal(due ? 3 : 2, host.Prefs.GetInt(ProgressKeys.DailyCounter));
        Assert.Equal(storedAfter, host.Prefs.GetString(ProgressKeys.WeeklyUpdateDate));
    }

    [Theory]
    [InlineData("14/05/2026", "cannot be read")]
    [InlineData("", "cannot be read")]
    [InlineData("2027-01-01", "is after today")]
    public void A_stored_date_that_cannot_be_used_counts_as_today_and_is_said_once(string stored, string line)
    {
        var (host, manager, clock) = Make(new DateOnly(2026, 5, 14));
        host.Prefs.SetInt(ProgressKeys.DailyCounter, 1);
        host.Prefs.SetString(ProgressKeys.WeeklyUpdateDate, stored);

        manager.CheckForDayUpdate();
        // The first call replaces the unusable date with today, so the second finds a good one and
        // logs nothing more.
        manager.CheckForDayUpdate();

        Assert.Single(host.Log.Lines, l => l.Contains(line, StringComparison.Ordinal));
        Assert.Equal(1, host.Prefs.GetInt(ProgressKeys.DailyCounter));
        Assert.Equal("2026-05-14", host.Prefs.GetString(ProgressKeys.WeeklyUpdateDate));

        // Seven days after the replaced date a refresh is due again, so the week really restarted
        // from 14 May.
        clock.Now = clock.Now.AddDays(7);
        manager.CheckForDayUpdate();
        Assert.Equal(2, host.Prefs.GetInt(ProgressKeys.DailyCounter));
    }
}
