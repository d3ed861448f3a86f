using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Cellbreaker.Engine.Platform;

internal enum PreferenceKind : byte { Int, Float, String }

/// <summary>One stored value with its type.</summary>
internal readonly record struct PreferenceEntry(PreferenceKind Kind, int Int, float Float, string? String)
{
    public bool SameAs(in PreferenceEntry other) => Kind == other.Kind && other.Kind switch
    {
        PreferenceKind.Int => Int == other.Int,
        PreferenceKind.Float => Float.Equals(other.Float) && (Float != 0f || float.IsNegative(Float) == float.IsNegative(other.Float)),
        _ => string.Equals(String, other.String, StringComparison.Ordinal),
    };
}

/// <summary>
/// The progress file as it stands on disk: <c>{"version": 1, "values": {key: {"type": …, "value": …}}}</c>,
/// keys in ordinal order, indented. Reading goes entry by entry, so a damaged entry costs only itself.
/// </summary>
internal static class PreferenceFormat
{
    private const int FormatVersion = 1;

    /// <summary>Writes the values, keys in ordinal order, into <paramref name="buffer"/> (emptied first).</summary>
    /// <param name="json">The writer reused from save to save; made on the first call.</param>
    public static void Encode(List<KeyValuePair<string, PreferenceEntry>> items, ArrayBufferWriter<byte> buffer, ref Utf8JsonWriter? json)
    {
        items.Sort(KeyOrder.Instance);
        buffer.ResetWrittenCount();
        var w = json ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        w.Reset(buffer);
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("values");
        for (int i = 0; i < items.Count; i++)
        {
            var (key, e) = items[i];
            w.WriteStartObject(key);
            switch (e.Kind)
            {
                case PreferenceKind.Int:
                    w.WriteString("type", "int");
                    w.WriteNumber("value", e.Int);
                    break;
                case PreferenceKind.Float:
                    w.WriteString("type", "float");
                    // JSON has no NaN or infinities; a value the game set so travels as text.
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

    /// <summary>
    /// Reads the file entry by entry. False when it cannot be read at all (no file access, not
    /// JSON, not our format); otherwise the good entries are in <paramref name="values"/> and the
    /// damaged ones in <paramref name="damaged"/>.
    /// </summary>
    public static bool TryReadFile(string path, Dictionary<string, PreferenceEntry> values, List<(string Key, string Reason)> damaged, out string reason)
    {
        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // The game's own progress is a few kilobytes; a file this large is not ours to trust or to hold in memory.
            if (file.Length > PreferenceStore.MaxFileBytes)
            {
                reason = $"the file is {file.Length} bytes, over the limit of {PreferenceStore.MaxFileBytes}";
                return false;
            }
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            reason = ex.Message.ReplaceLineEndings(" ");
            return false;
        }
        return TryDecode(bytes, values, damaged, out reason);
    }

    /// <summary>The file's bytes read as <see cref="TryReadFile"/> reads them (a byte order mark is skipped).</summary>
    public static bool TryDecode(ReadOnlySpan<byte> json, Dictionary<string, PreferenceEntry> values, List<(string Key, string Reason)> damaged, out string reason)
    {
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        try
        {
            return TryParse(json, values, damaged, out reason);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            values.Clear();
            damaged.Clear();
            reason = "not valid JSON: " + ex.Message;
            return false;
        }
    }

    private static bool TryParse(ReadOnlySpan<byte> json, Dictionary<string, PreferenceEntry> values, List<(string Key, string Reason)> damaged, out string reason)
    {
        // A streaming read: a deeply nested entry costs only that entry, never the whole file.
        var r = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = int.MaxValue, CommentHandling = JsonCommentHandling.Skip });
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) { reason = "not a JSON object"; return false; }
        int? version = null;
        bool sawValues = false;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            TryGetText(ref r, out var name);
            r.Read();
            if (name == "version" && r.TokenType == JsonTokenType.Number && r.TryGetInt32(out var v)) version = v;
            else if (name == "values" && r.TokenType == JsonTokenType.StartObject)
            {
                sawValues = true;
                ReadEntries(ref r, values, damaged);
            }
            else r.Skip();
        }
        // The reader has checked the document is whole up to here; nothing may follow it.
        while (r.Read()) { }
        if (version != FormatVersion) { reason = "unknown format version"; return false; }
        if (!sawValues) { reason = "no \"values\" object"; return false; }
        reason = "";
        return true;
    }

    private static void ReadEntries(ref Utf8JsonReader r, Dictionary<string, PreferenceEntry> values, List<(string Key, string Reason)> damaged)
    {
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            string? problem = null;
            if (!TryGetText(ref r, out var key))
            {
                // Shown as the bytes stand, so the log line still says which entry went.
                key = RawText(ref r);
                problem = "the key is not valid Unicode text";
            }
            r.Read();
            if (key.Length > PreferenceStore.MaxKeyLength) problem ??= "the key is longer than " + PreferenceStore.MaxKeyLength + " characters";
            PreferenceEntry entry = default;
            if (r.TokenType != JsonTokenType.StartObject)
            {
                problem ??= "not an entry object";
                r.Skip();
            }
            else
            {
                var p = ReadEntry(ref r, out entry);
                problem ??= p;
            }
            if (problem is null) values[key] = entry;
            else
            {
                // A good copy of the key earlier in the file stays; a damaged one never replaces it.
                damaged.Add((key, problem));
            }
        }
    }

    /// <summary>Reads one {"type": …, "value": …} object; null when it is a good entry.</summary>
    private static string? ReadEntry(ref Utf8JsonReader r, out PreferenceEntry entry)
    {
        entry = default;
        string? type = null;
        bool hasValue = false, nested = false;
        JsonTokenType valueToken = JsonTokenType.None;
        int intValue = 0;
        bool intOk = false;
        double number = 0;
        bool numberOk = false;
        string? text = null;
        bool textTooLong = false;
        bool textInvalid = false;
        bool typeNotText = false;

        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            TryGetText(ref r, out var name);
            r.Read();
            if (name == "type")
            {
                if (r.TokenType == JsonTokenType.String && TryGetText(ref r, out var t)) type = t;
                else { typeNotText = true; r.Skip(); }
            }
            else if (name == "value")
            {
                hasValue = true;
                valueToken = r.TokenType;
                switch (r.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        nested = true;
                        r.Skip();
                        break;
                    case JsonTokenType.Number:
                        intOk = r.TryGetInt32(out intValue);
                        numberOk = r.TryGetDouble(out number);
                        break;
                    case JsonTokenType.String:
                        long length = r.HasValueSequence ? r.ValueSequence.Length : r.ValueSpan.Length;
                        // Escapes make the raw text longer than the value, never shorter.
                        if (length > PreferenceStore.MaxStringLength * 6L) textTooLong = true;
                        else if (TryGetText(ref r, out var got))
                        {
                            text = got;
                            textTooLong = text.Length > PreferenceStore.MaxStringLength;
                        }
                        else textInvalid = true;
                        break;
                }
            }
            else r.Skip();
        }

        if (typeNotText || type is null) return "no type";
        if (!hasValue) return "no value";
        if (nested) return "the value is nested";
        switch (type)
        {
            case "int":
                if (valueToken != JsonTokenType.Number) return "an int that is not a number";
                if (!intOk) return "not a whole number from " + int.MinValue + " to " + int.MaxValue;
                entry = new PreferenceEntry(PreferenceKind.Int, intValue, 0f, null);
                return null;
            case "float":
                float f;
                if (valueToken == JsonTokenType.Number)
                {
                    // Rounding to the nearest float keeps float.MaxValue as written; beyond it lies infinity.
                    if (!numberOk || !float.IsFinite((float)number)) return "a number out of the float range";
                    f = (float)number;
                }
                else if (valueToken == JsonTokenType.String)
                {
                    if (!TryParseFloatText(text ?? "", out f)) return "a float that is not a number";
                }
                else return "a float that is not a number";
                entry = new PreferenceEntry(PreferenceKind.Float, 0, f, null);
                return null;
            case "string":
                if (valueToken != JsonTokenType.String) return "a string that is not text";
                if (textInvalid) return "a string that is not valid Unicode text";
                if (textTooLong) return "a text longer than " + PreferenceStore.MaxStringLength + " characters";
                entry = new PreferenceEntry(PreferenceKind.String, 0, 0f, text ?? "");
                return null;
            default:
                return "unknown type";
        }
    }

    /// <summary>
    /// The current token's text; false for bytes that are not UTF-8 or an escape that is half a
    /// surrogate pair ("\ud800"), which is valid JSON but no text.
    /// </summary>
    private static bool TryGetText(ref Utf8JsonReader r, out string text)
    {
        try
        {
            text = r.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>The token's raw bytes as text for a log line, bad bytes shown as replacement characters.</summary>
    private static string RawText(ref Utf8JsonReader r)
    {
        var raw = r.HasValueSequence ? r.ValueSequence.ToArray() : r.ValueSpan.ToArray();
        return Encoding.UTF8.GetString(raw, 0, Math.Min(raw.Length, 4 * PreferenceStore.MaxKeyLength));
    }

    /// <summary>The texts the store writes for values JSON has no number for, and plain finite numbers.</summary>
    private static bool TryParseFloatText(string text, out float value)
    {
        switch (text)
        {
            case "NaN": value = float.NaN; return true;
            case "Infinity": value = float.PositiveInfinity; return true;
            case "-Infinity": value = float.NegativeInfinity; return true;
        }
        value = 0f;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            || !float.IsFinite((float)d)) return false;
        value = (float)d;
        return true;
    }

    /// <summary>False for text holding half a surrogate pair: it would be written as a replacement character.</summary>
    public static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else return false;
        }
        return true;
    }

    /// <summary>A key as a log line may show it: one line, not too long.</summary>
    public static string Printable(string key)
    {
        const int max = 80;
        var sb = new StringBuilder(Math.Min(key.Length, max) + 8);
        for (int i = 0; i < key.Length && i < max; i++)
        {
            char c = key[i];
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        if (key.Length > max) sb.Append('…');
        return sb.ToString();
    }

    private sealed class KeyOrder : IComparer<KeyValuePair<string, PreferenceEntry>>
    {
        public static readonly KeyOrder Instance = new();
        public int Compare(KeyValuePair<string, PreferenceEntry> a, KeyValuePair<string, PreferenceEntry> b) => string.CompareOrdinal(a.Key, b.Key);
    }
}
