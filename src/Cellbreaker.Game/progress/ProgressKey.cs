using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Game.Progress;

/// <summary>One progress key: its exact name, its type and what a reader gets while it is absent.</summary>
/// <param name="PresenceMarker">Some readers only ask whether the key exists; its value is secondary.</param>
public sealed record ProgressKey(string Name, ProgressValueType Type, int AbsentInt, string AbsentString, bool PresenceMarker)
{
    public static ProgressKey Int(string name, int absent = 0, bool presence = false)
        => new(name, ProgressValueType.Int, absent, "", presence);

    public static ProgressKey Text(string name, bool presence = false)
        => new(name, ProgressValueType.String, 0, "", presence);

    public int ReadInt(PreferenceStore prefs) => prefs.GetInt(Name, AbsentInt);

    public string ReadString(PreferenceStore prefs) => prefs.GetString(Name, AbsentString);
}
