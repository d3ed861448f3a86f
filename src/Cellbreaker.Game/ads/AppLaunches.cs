namespace Cellbreaker.Game.Ads;

/// <summary>
/// Counts the game's launches in the progress keys. The app-open ad waits for the third: a new
/// player sees the game itself the first two times, and never an ad before it. A count that is
/// missing, of the wrong kind or below zero is taken for a first launch.
/// </summary>
public static class AppLaunches
{
    /// <summary>The first launch on which an app-open ad may show.</summary>
    public const int FirstWithAppOpen = 3;

    /// <summary>Counts this launch, once per game, and returns its number (1 for the first).</summary>
    public static int Count(Host host)
    {
        var state = AdsState.Of(host);
        if (state.Launch > 0) return state.Launch;
        var prefs = host.Prefs;
        int stored = prefs.GetInt(ProgressKeys.LaunchCount, int.MinValue);
        if (stored == int.MinValue)
        {
            if (prefs.HasKey(ProgressKeys.LaunchCount))
                host.Log.Log("Launches: the stored launch count is not a number; counting this launch as the first");
            stored = 0;
        }
        else if (stored < 0)
        {
            host.Log.Log($"Launches: the stored launch count {stored} is below zero; counting this launch as the first");
            stored = 0;
        }
        int launch = stored == int.MaxValue ? int.MaxValue : stored + 1;
        prefs.SetInt(ProgressKeys.LaunchCount, launch);
        state.Launch = launch;
        return launch;
    }

    /// <summary>Whether this launch may show an app-open ad (counting the launch if nothing has yet).</summary>
    public static bool AppOpenAllowed(Host host) => Count(host) >= FirstWithAppOpen;
}
