using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Platform;

/// <summary>
/// Named ints, floats and strings that survive between runs, kept in one JSON file.
/// </summary>
/// <remarks>
/// <para>Reading a key with another type than it was written with: an int read with
/// <see cref="GetFloat"/> yields the int converted to float (lossless up to 2^24); a float read
/// with <see cref="GetInt"/> yields the caller's default, since any rounding would be a guess;
/// strings never convert to or from numbers (the caller's default). Writing a key with a new
/// type replaces the old value and its type. <see cref="HasKey"/> is true whatever the type.</para>
/// <para>Saving: <see cref="Save"/> at once, and <see cref="Tick"/> saves by itself every
/// <see cref="AutosaveInterval"/> seconds of real time while there are unsaved changes. A save
/// writes "<c>prefs.json.tmp</c>", flushes it to the disk and renames it over the store, so a
/// crash mid-save leaves the previous file whole. A file that cannot be read is moved aside as
/// "<c>prefs.json.corrupt-YYYYMMDD-HHMMSS</c>" and the game starts from defaults.</para>
/// <para>All members are safe to call from any thread.</para>
/// </remarks>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly LogSink _log;
    private readonly Func<DateTime> _clock;
    private readonly List<string> _sortedKeys = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private bool _dirty;
    private bool _saveFailing;
    private bool _diskDisabled;
    private float _sinceCheck;

    /// <param name="filePath">Where the store lives; null keeps it in memory only.</param>
    public PreferenceStore(LogSink log, string? filePath)
        : this(log, filePath, static () => DateTime.Now)
    {
    }

    internal PreferenceStore(LogSink log, string? filePath, Func<DateTime> clock)
    {
        _log = log;
        _clock = clock;
        FilePath = filePath;
        if (filePath is not null) Load(filePath);
    }

    public string? FilePath { get; }

    /// <summary>Seconds of real time between two automatic saves of unsaved changes.</summary>
    public float AutosaveInterval { get; set; } = 2f;

    /// <summary>True while there are changes the file does not hold yet.</summary>
    public bool IsDirty
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>Writes the temporary file; tests swap it to fail part-way, as a crash would.</summary>
    internal Action<FileStream, ReadOnlyMemory<byte>> WriteTemp { get; set; } = static (s, bytes) => s.Write(bytes.Span);

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var e)) return defaultValue;
            return e.Kind switch
            {
                Kind.Float => e.Float,
                Kind.Int => e.Int,
                _ => defaultValue,
            };
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
            if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the store to its file now. Failures are logged; the changes stay pending.</summary>
    public void Save()
    {
        lock (_gate)
        {
            _sinceCheck = 0f;
            if (FilePath is null || _diskDisabled)
            {
                _dirty = false;
                return;
            }
            if (TryWrite(FilePath)) _dirty = false;
        }
    }

    /// <summary>Called once per frame with the real frame time; saves on its own when dirty.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0f)) return;
        lock (_gate)
        {
            _sinceCheck += unscaledDeltaTime;
            if (_sinceCheck < AutosaveInterval) return;
            _sinceCheck = 0f;
            if (!_dirty) return;
        }
        Save();
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.SameAs(entry)) return;
            _values[key] = entry;
            _dirty = true;
        }
    }

    // --- disk ---

    private bool TryWrite(string path)
    {
        string tmp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteTemp(fs, _buffer.WrittenMemory);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            if (_saveFailing) _log.Log($"Preferences: saved {path} again.");
            _saveFailing = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(tmp);
            // One line per run of failures, not one every autosave.
            if (!_saveFailing) _log.Log($"Preferences: could not save {path} ({ex.Message}); keeping the changes and retrying.");
            _saveFailing = true;
            return false;
        }
    }

    private void Serialize()
    {
        _sortedKeys.Clear();
        foreach (var k in _values.Keys) _sortedKeys.Add(k);
        _sortedKeys.Sort(StringComparer.Ordinal);

        _buffer.ResetWrittenCount();
        using var w = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("values");
        for (int i = 0; i < _sortedKeys.Count; i++)
        {
            var key = _sortedKeys[i];
            var e = _values[key];
            w.WriteStartObject(key);
            switch (e.Kind)
            {
                case Kind.Int:
                    w.WriteString("type", "int");
                    w.WriteNumber("value", e.Int);
                    break;
                case Kind.Float:
                    w.WriteString("type", "float");
                    // JSON has no NaN or infinities; they travel as text.
                    if (float.IsFinite(e.Float)) w.WriteNumber("value", e.Float);
                    else w.WriteString("value", e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteString("type", "string");
                    w.WriteString("value", e.String);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    private void Load(string path)
    {
        string tmp = path + ".tmp";
        bool mainExists = File.Exists(path);
        if (File.Exists(tmp))
        {
            // Only the first save of a profile can die with no store beside its temporary file;
            // a temporary file that parses whole is that save, anything else is a torn write.
            if (!mainExists && TryReadFile(tmp, out var fromTmp, out _))
            {
                Adopt(fromTmp);
                _dirty = true;
                _log.Log($"Preferences: recovered {path} from an unfinished save.");
                TryDelete(tmp);
                return;
            }
            TryDelete(tmp);
        }
        if (!mainExists) return;

        if (TryReadFile(path, out var values, out var reason))
        {
            Adopt(values);
            return;
        }

        var aside = MoveAside(path);
        if (aside is not null)
        {
            _log.Log($"Preferences: could not read {path} ({reason}); moved it to {Path.GetFileName(aside)} and starting with defaults.");
        }
        else
        {
            // Never overwrite a file we could neither read nor move: it may still hold progress.
            _diskDisabled = true;
            _log.Log($"Preferences: could not read {path} ({reason}) nor move it aside; starting with defaults and not saving this run.");
        }
    }

    private void Adopt(Dictionary<string, Entry> values)
    {
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }

    private string? MoveAside(string path)
    {
        string stem = path + ".corrupt-" + _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            string target = n == 0 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Someone took the name between the check and the move; try the next one.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    private static bool TryReadFile(string path, out Dictionary<string, Entry> values, out string reason)
    {
        values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            return false;
        }
        var json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json);
            return TryParse(doc.RootElement, values, out reason);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            reason = "not valid JSON: " + ex.Message;
            return false;
        }
    }

    private static bool TryParse(JsonElement root, Dictionary<string, Entry> values, out string reason)
    {
        if (root.ValueKind != JsonValueKind.Object) { reason = "not a JSON object"; return false; }
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var v) || v != FormatVersion)
        {
            reason = "unknown format version";
            return false;
        }
        if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
        {
            reason = "no \"values\" object";
            return false;
        }
        foreach (var p in list.EnumerateObject())
        {
            if (!TryParseEntry(p.Value, out var entry))
            {
                reason = $"bad entry \"{p.Name}\"";
                return false;
            }
            values[p.Name] = entry;
        }
        reason = "";
        return true;
    }

    private static bool TryParseEntry(JsonElement e, out Entry entry)
    {
        entry = default;
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("value", out var value))
            return false;
        switch (type.GetString())
        {
            case "int":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i)) return false;
                entry = new Entry(Kind.Int, i, 0f, null);
                return true;
            case "float":
                float f;
                if (value.ValueKind == JsonValueKind.Number)
                {
                    if (!value.TryGetSingle(out f)) return false;
                }
                else if (value.ValueKind != JsonValueKind.String
                         || !float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f))
                {
                    return false;
                }
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            case "string":
                if (value.ValueKind != JsonValueKind.String) return false;
                entry = new Entry(Kind.String, 0, 0f, value.GetString() ?? "");
                return true;
            default:
                return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String)
    {
        public bool SameAs(in Entry other) => Kind == other.Kind && other.Kind switch
        {
            Kind.Int => Int == other.Int,
            Kind.Float => Float.Equals(other.Float) && (Float != 0f || float.IsNegative(Float) == float.IsNegative(other.Float)),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
    }
}
