using System.Globalization;
using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Game.Promo;

/// <summary>
/// Decides when the promotion pictures are fetched again: seven or more calendar days after the
/// last refresh. The date of that refresh is stored in full, so month and year ends count like
/// any other day; the day-of-month key is still written for installs that read it.
/// </summary>
public sealed class UpdateManager : Behaviour
{
    public const string DateFormat = "yyyy-MM-dd";
    public const int RefreshAfterDays = 7;

    /// <summary>Today's day of the month (1 to 31) at the last check.</summary>
    public int date;

    /// <summary>Today's month (1 to 12) at the last check.</summary>
    public int month;

    /// <summary>The initializer on the same object, whose refresh is started when one is due.</summary>
    public CPPluginInitializer? initializer;

    private DateOnly _today;

    public override void Awake() => initializer = GetComponent<CPPluginInitializer>();

    public void CheckForDayUpdate()
    {
        _today = WallClock.Today(Host);
        date = _today.Day;
        month = _today.Month;
        if (Prefs.HasKey(ProgressKeys.DailyCounter))
        {
            EnsureRefreshDate();
            CheckMonthChange();
            CheckForUpdate();
        }
        else
        {
            // First check after the first download: the week starts today.
            Prefs.SetInt(ProgressKeys.DailyCounter, 0);
            Prefs.SetInt(ProgressKeys.WeeklyUpdate, date);
            Prefs.SetString(ProgressKeys.WeeklyUpdateDate, Format(_today));
        }
    }

    /// <summary>Keeps the day-of-month key's meaning: reset to 0 once it equals the length of today's month.</summary>
    public void CheckMonthChange()
    {
        int stored = Prefs.GetInt(ProgressKeys.WeeklyUpdate);
        int monthLength = DateTime.DaysInMonth(_today.Year, month);
        bool monthEnd = month == 2 ? stored is 28 or 29 : stored == monthLength;
        if (monthEnd) Prefs.SetInt(ProgressKeys.WeeklyUpdate, 0);
    }

    public void CheckForUpdate()
    {
        if (!TryParse(Prefs.GetString(ProgressKeys.WeeklyUpdateDate), out var last)) return;
        int elapsed = _today.DayNumber - last.DayNumber;
        if (elapsed < RefreshAfterDays) return;
        RedownloadFile();
        Prefs.SetInt(ProgressKeys.WeeklyUpdate, date);
        Prefs.SetString(ProgressKeys.WeeklyUpdateDate, Format(_today));
    }

    public void RedownloadFile()
    {
        initializer ??= GetComponent<CPPluginInitializer>();
        initializer?.DeleteAndRedownload();
        UpdateDailyCounter();
    }

    public void UpdateDailyCounter()
    {
        Prefs.SetInt(ProgressKeys.DailyCounter, (Prefs.GetInt(ProgressKeys.DailyCounter) + 1) % 7);
        Prefs.Save();
    }

    /// <summary>
    /// Makes sure a usable date of the last refresh is stored. An install from before the date
    /// was kept has only the day of the month: the latest such day up to today is taken. A date
    /// that does not read, or lies ahead (the clock was turned back), counts as today, said once.
    /// </summary>
    private void EnsureRefreshDate()
    {
        var text = Prefs.GetString(ProgressKeys.WeeklyUpdateDate);
        if (Prefs.HasKey(ProgressKeys.WeeklyUpdateDate))
        {
            if (TryParse(text, out var stored) && stored <= _today) return;
            Debug.Log(TryParse(text, out _)
                ? $"************* CP Plugin: the last refresh date {text} is after today; the week counts from today"
                : $"************* CP Plugin: the last refresh date \"{text}\" cannot be read; the week counts from today");
            Prefs.SetString(ProgressKeys.WeeklyUpdateDate, Format(_today));
            return;
        }
        Prefs.SetString(ProgressKeys.WeeklyUpdateDate, Format(FromDayOfMonth(Prefs.GetInt(ProgressKeys.WeeklyUpdate), _today)));
    }

    /// <summary>The latest date up to <paramref name="today"/> that falls on <paramref name="day"/>; today when none fits.</summary>
    internal static DateOnly FromDayOfMonth(int day, DateOnly today)
    {
        if (day < 1 || day > 31) return today;
        for (var d = today; d.DayNumber > today.DayNumber - 62; d = d.AddDays(-1))
            if (d.Day == day) return d;
        return today;
    }

    internal static string Format(DateOnly d) => d.ToString(DateFormat, CultureInfo.InvariantCulture);

    internal static bool TryParse(string text, out DateOnly d)
        => DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out d);
}
