namespace Cellbreaker.Game.Progress;

/// <summary>
/// Tells the player, before a deal starts, that what it earns or spends will not be kept: while
/// this copy of the game cannot save (another copy has the data folder), a coin video or a
/// purchase still runs, but the player knows first.
/// </summary>
public static class ProgressKeeping
{
    public const string NotKeptNotice = "Progress is not being saved right now: coins or items you earn or buy will not be kept";

    /// <summary>Real seconds the warning stays; the badge says the same for as long as it lasts.</summary>
    public const float NoticeSeconds = 6f;

    /// <summary>True when changes made now are kept; otherwise tells the player (and the log) and returns false.</summary>
    public static bool TellIfNotKept(Host host, string what)
    {
        var reason = host.Prefs.NotSavingBadge;
        if (reason is null) return true;
        host.Notices.Show(NotKeptNotice, NoticeSeconds);
        host.Log.Log($"Progress: {what} while progress is not saved ({reason}); it will not be kept.");
        return false;
    }
}
