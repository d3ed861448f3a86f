using System.Text.Json;

namespace Cellbreaker.Engine.Replay;

/// <summary>One stored preference the run began with.</summary>
public sealed class ReplayPreference
{
    public string Key { get; set; } = "";
    /// <summary>"int", "float" or "string".</summary>
    public string Kind { get; set; } = "int";
    public int Int { get; set; }
    public float Float { get; set; }
    public string? Text { get; set; }
}

/// <summary>How the recorded run began: the game's version, the seed, the start options, the calendar, the preferences and settings.</summary>
public sealed class ReplayHeader
{
    public const int MaxBytes = 4 << 20;
    public const int MaxPreferences = 20_000, MaxSettingsTexts = 4, MaxSettingsLength = 1 << 20, MaxOptions = 64, MaxName = 256;

    public string GameVersion { get; set; } = "";
    public int Seed { get; set; }
    /// <summary>The scene asked for on the command line, or null for the first one.</summary>
    public string? Scene { get; set; }
    /// <summary>The city level asked for on the command line.</summary>
    public int? Level { get; set; }
    /// <summary>The rest of the command line, as given (for the reader of a bug report).</summary>
    public List<string> Options { get; set; } = new();
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>The calendar clock at the first frame, in UTC ticks, and the local offset then.</summary>
    public long ClockUtcTicks { get; set; }
    public int UtcOffsetMinutes { get; set; }
    public List<ReplayPreference> Preferences { get; set; } = new();
    /// <summary>The settings files' texts, in the order they were read.</summary>
    public List<string> Settings { get; set; } = new();

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = false };

    public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(this, s_json);

    /// <summary>Reads and checks a header; anything out of bounds is a <see cref="ReplayFormatException"/>.</summary>
    public static ReplayHeader FromBytes(ReadOnlySpan<byte> bytes)
    {
        ReplayHeader? h;
        try { h = JsonSerializer.Deserialize<ReplayHeader>(bytes, s_json); }
        catch (JsonException ex) { throw new ReplayFormatException($"its header is not readable ({ex.Message})"); }
        if (h is null) throw new ReplayFormatException("its header is empty");
        h.Options ??= new();
        h.Preferences ??= new();
        h.Settings ??= new();
        h.GameVersion ??= "";
        Check(h.GameVersion.Length <= MaxName, "the game version is too long");
        Check(h.Scene is null || (h.Scene.Length is > 0 and <= MaxName), "the scene name is too long");
        Check(h.Level is null or (>= 1 and <= 1000), "the level number is out of range");
        Check(h.Width is >= 1 and <= 16384 && h.Height is >= 1 and <= 16384, "the window size is out of range");
        Check(h.ClockUtcTicks >= DateTime.MinValue.Ticks && h.ClockUtcTicks <= DateTime.MaxValue.Ticks - TimeSpan.TicksPerDay * 3650, "the clock is out of range");
        Check(h.UtcOffsetMinutes is >= -14 * 60 and <= 14 * 60, "the time zone offset is out of range");
        Check(h.Options.Count <= MaxOptions && h.Options.TrueForAll(o => o is not null && o.Length <= 4096), "the start options are out of bounds");
        Check(h.Settings.Count <= MaxSettingsTexts && h.Settings.TrueForAll(s => s is not null && s.Length <= MaxSettingsLength), "the settings are out of bounds");
        Check(h.Preferences.Count <= MaxPreferences, "it holds too many preferences");
        foreach (var p in h.Preferences)
        {
            Check(p is not null && p.Key is { Length: > 0 and <= Platform.PreferenceStore.MaxKeyLength }, "a preference has no name or too long a one");
            Check(p!.Kind is "int" or "float" or "string", $"the preference '{p.Key}' has an unknown kind");
            Check(p.Kind != "string" || (p.Text is not null && p.Text.Length <= Platform.PreferenceStore.MaxStringLength), $"the preference '{p.Key}' has no text or too long a one");
            Check(p.Kind != "float" || float.IsFinite(p.Float), $"the preference '{p.Key}' is not a number");
        }
        return h;
    }

    private static void Check(bool ok, string problem)
    {
        if (!ok) throw new ReplayFormatException(problem);
    }
}
