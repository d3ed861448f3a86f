using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Platform;

/// <summary>
/// Finds the folder that holds the player's progress, settings and log: the
/// <c>--data-dir DIR</c> argument wins, then <c>CELLBREAKER_DATA_DIR</c>, then the platform's
/// per-user data folder (XDG data home on Linux, local app data on Windows and macOS).
/// </summary>
public static class DataDirectory
{
    public const string FolderName = "Cellbreaker";
    public const string Argument = "--data-dir";
    public const string EnvironmentVariable = "CELLBREAKER_DATA_DIR";

    /// <summary>
    /// Works out the folder without touching the disk.
    /// </summary>
    /// <param name="args">Command-line arguments; <c>--data-dir DIR</c> and <c>--data-dir=DIR</c> are understood.</param>
    /// <param name="getEnvironmentVariable">Reads one environment variable (null when unset).</param>
    /// <param name="localAppData">
    /// The platform's local app data folder on Windows and macOS; null on systems that follow the
    /// XDG layout, where <c>XDG_DATA_HOME</c> and then <c>HOME</c> are used.
    /// </param>
    /// <param name="log">Told about arguments and variables that had to be ignored.</param>
    public static string Resolve(IReadOnlyList<string> args, Func<string, string?> getEnvironmentVariable, string? localAppData, LogSink? log = null)
    {
        var fromArgs = Full(FromArguments(args, log), Argument, log);
        if (fromArgs is not null) return fromArgs;

        var fromEnv = getEnvironmentVariable(EnvironmentVariable);
        fromEnv = string.IsNullOrWhiteSpace(fromEnv) ? null : Full(fromEnv, EnvironmentVariable, log);
        if (fromEnv is not null) return fromEnv;

        if (!string.IsNullOrEmpty(localAppData)) return Path.Combine(localAppData, FolderName);

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = getEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, FolderName);

        var home = getEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>Resolves the folder for this machine and process and creates it.</summary>
    /// <returns>The folder, or null (logged) when it cannot be created: the game then keeps progress in memory.</returns>
    public static string? Prepare(IReadOnlyList<string> args, LogSink log)
    {
        string? localAppData = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : null;
        var dir = Resolve(args, Environment.GetEnvironmentVariable, localAppData, log);
        return Create(dir, log);
    }

    /// <summary>Creates <paramref name="dir"/>; null (logged) when that is impossible.</summary>
    public static string? Create(string dir, LogSink log)
    {
        try
        {
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Log($"Data directory: cannot create {dir} ({ex.Message}); progress will not be kept after this run.");
            return null;
        }
    }

    private static string? Full(string? path, string source, LogSink? log)
    {
        if (path is null) return null;
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log?.Log($"Data directory: {source} is not a usable folder ({ex.Message}); ignored.");
            return null;
        }
    }

    private static string? FromArguments(IReadOnlyList<string> args, LogSink? log)
    {
        string? found = null;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? value = null;
            if (a == Argument)
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else
                {
                    log?.Log($"Data directory: {Argument} needs a folder after it; ignored.");
                    continue;
                }
            }
            else if (a.StartsWith(Argument + "=", StringComparison.Ordinal))
            {
                value = a.Substring(Argument.Length + 1);
            }
            else continue;

            if (string.IsNullOrWhiteSpace(value))
            {
                log?.Log($"Data directory: {Argument} was given an empty folder; ignored.");
                continue;
            }
            found = value; // the last one given wins, as with most command lines
        }
        return found;
    }
}
