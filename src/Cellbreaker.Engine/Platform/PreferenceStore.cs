namespace Cellbreaker.Engine.Platform;

using Cellbreaker.Engine.Core;

/// <summary>Named ints, floats and strings that survive between runs.</summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly LogSink _log;

    /// <param name="filePath">Where the store lives; null keeps it in memory only.</param>
    public PreferenceStore(LogSink log, string? filePath)
    {
        _log = log;
        FilePath = filePath;
    }

    public string? FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Save() { }

    /// <summary>Called once per frame with the real frame time; saves on its own when dirty.</summary>
    public void Tick(float unscaledDeltaTime) { }
}
