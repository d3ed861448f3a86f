using System.Reflection;

namespace Cellbreaker.Game.Replays;

/// <summary>The game's version as a replay records it: the build's version with its source revision.</summary>
public static class GameVersion
{
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString() ?? "unknown";
}
