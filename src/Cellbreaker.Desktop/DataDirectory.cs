namespace Cellbreaker.Desktop;

/// <summary>Where progress and the log live: the command line, then CELLBREAKER_DATA_DIR, then the user's data folder.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "CELLBREAKER_DATA_DIR";

    public static string Resolve(string? fromCommandLine)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine)) return Path.GetFullPath(fromCommandLine);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Cellbreaker");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Cellbreaker");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // XDG asks for an absolute path; a relative one is ignored.
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "Cellbreaker");
    }
}
