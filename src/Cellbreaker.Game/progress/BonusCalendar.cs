using System.Globalization;
using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Game.Progress;

/// <summary>Which unusable stored dates of the daily bonus this run has already reported.</summary>
[Flags]
internal enum DailyBonusWarnings
{
    None = 0,
    FirstDateUnreadable = 1,
    FirstDateAhead = 2,
    ClaimTimeUnreadable = 4,
    ClaimTimeAhead = 8,
}

/// <summary>
/// The daily bonus's reading of the calendar: the stored first date and claim time in the formats
/// earlier builds wrote, and the whole calendar days since the first date. Days are counted as
/// elapsed dates, so the 30th of one month and the 2nd of the next are three days apart.
/// </summary>
public static class BonusCalendar
{
    /// <summary>Now on the host's clock, as wall time in its local zone.</summary>
    public static DateTime LocalNow(Host host) => WallClock.For(host).GetLocalNow().DateTime;

    /// <summary>The first date as earlier builds stored it: the device's general date-and-time text.</summary>
    public static string FormatFirstDate(DateTime localTime) => localTime.ToString("G", CultureInfo.CurrentCulture);

    public static bool TryParseFirstDate(string text, out DateTime value)
        => DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value)
        || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    /// <summary>A claim time as earlier builds stored it: the packed 64-bit local date-time, in decimal.</summary>
    public static string FormatClaimTime(DateTime localTime)
        => DateTime.SpecifyKind(localTime, DateTimeKind.Local).ToBinary().ToString(CultureInfo.InvariantCulture);

    public static bool TryParseClaimTime(string text, out DateTime value)
    {
        value = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long packed)) return false;
        try
        {
            value = DateTime.FromBinary(packed);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Calendar days from the stored first date to today, or null while no first date is stored.
    /// A first date that does not read is replaced by now; one that lies ahead (the clock was
    /// turned back) is kept but counts as today. Either is reported once a run.
    /// </summary>
    public static int? DaysSinceFirst(Host host)
    {
        var prefs = host.Prefs;
        if (!prefs.HasKey(ProgressKeys.MonsterFirstTimeDate)) return null;
        var text = prefs.GetString(ProgressKeys.MonsterFirstTimeDate);
        var now = LocalNow(host);
        if (!TryParseFirstDate(text, out var first))
        {
            Warn(host, DailyBonusWarnings.FirstDateUnreadable, $"Daily bonus: the first date \"{text}\" cannot be read; counting from today");
            prefs.SetString(ProgressKeys.MonsterFirstTimeDate, FormatFirstDate(now));
            return 0;
        }
        int days = DateOnly.FromDateTime(now).DayNumber - DateOnly.FromDateTime(first).DayNumber;
        if (days < 0)
        {
            Warn(host, DailyBonusWarnings.FirstDateAhead, $"Daily bonus: the first date \"{text}\" is after today; counting it as today");
            return 0;
        }
        return days;
    }

    /// <summary>Time since the last claim: zero with no claim stored, and zero for one that does not read or lies ahead (reported once a run).</summary>
    public static TimeSpan SinceLastClaim(Host host)
    {
        var prefs = host.Prefs;
        if (!prefs.HasKey(ProgressKeys.DailyBonusLastTime)) return TimeSpan.Zero;
        var text = prefs.GetString(ProgressKeys.DailyBonusLastTime);
        if (!TryParseClaimTime(text, out var last))
        {
            Warn(host, DailyBonusWarnings.ClaimTimeUnreadable, $"Daily bonus: the last claim time \"{text}\" cannot be read; counting it as now");
            return TimeSpan.Zero;
        }
        var since = LocalNow(host) - last;
        if (since < TimeSpan.Zero)
        {
            Warn(host, DailyBonusWarnings.ClaimTimeAhead, "Daily bonus: the last claim is after now; counting it as now");
            return TimeSpan.Zero;
        }
        return since;
    }

    /// <summary>Every mission and its levels open, as the grants of the bonus and an earlier build's players get.</summary>
    public static void OpenAllMissions(Host host)
    {
        var prefs = host.Prefs;
        prefs.SetInt(ProgressKeys.MissionOpen, ProgressKeys.HighestListedMission);
        for (int m = 1; m <= ProgressKeys.HighestListedMission; m++) prefs.SetInt(ProgressKeys.MissionLevelOpen(m), ProgressKeys.HighestListedMission);
        prefs.SetInt(ProgressKeys.MissionLevelOpen(MenuState.Of(host).MissionSelect), ProgressKeys.HighestListedMission);
    }

    /// <summary>Every character owned, saved at once.</summary>
    public static void UnlockAllCharacters(Host host)
    {
        var prefs = host.Prefs;
        for (int n = 1; n <= ProgressKeys.CharacterCount; n++) prefs.SetInt(ProgressKeys.PlayerBuy(n), 1);
        prefs.Save();
    }

    private static void Warn(Host host, DailyBonusWarnings which, string line)
    {
        var session = BonusState.Of(host);
        if ((session.BonusWarnings & which) != 0) return;
        session.BonusWarnings |= which;
        host.Log.Log(line);
    }
}
