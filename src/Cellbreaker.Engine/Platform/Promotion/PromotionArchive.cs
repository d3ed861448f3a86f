using System.IO.Compression;
using System.Text;

namespace Cellbreaker.Engine.Platform.Promotion;

/// <summary>
/// Unpacks the pictures of a promotion archive into a folder, trusting nothing in it: an entry
/// that would land outside the folder (a "../" step, an absolute path, a drive letter, a link)
/// makes the whole archive refused; sizes and entry counts are capped by bytes actually
/// inflated, not by what the archive claims; only top-level ".png" and ".jpg" files are kept,
/// and each must decode as a picture.
/// </summary>
public static class PromotionArchive
{
    public const string PngExtension = ".png";
    public const string JpgExtension = ".jpg";

    private const int UnixTypeMask = 0xF000;
    private const int UnixRegular = 0x8000;
    private const int UnixDirectory = 0x4000;

    internal enum Verdict { Picture, Ignored, BadName, Hostile }

    /// <summary>
    /// Unpacks into <paramref name="targetDirectory"/>, which must exist. On failure the caller
    /// throws the folder away: some pictures may already have been written into it.
    /// </summary>
    public static PromotionResult Unpack(string archivePath, string targetDirectory, PromotionLimits limits)
    {
        var notes = new List<string>();
        var target = Path.GetFullPath(targetDirectory);
        try
        {
            using var file = new FileStream(archivePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > limits.MaxArchiveBytes)
                return Fail($"the archive is {file.Length} bytes, over the limit of {limits.MaxArchiveBytes}", notes);

            ZipArchive zip;
            try { zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false); }
            catch (InvalidDataException ex) { return Fail($"not a zip archive ({ex.Message})", notes); }

            using (zip)
            {
                var entries = zip.Entries;
                if (entries.Count > limits.MaxEntries)
                    return Fail($"the archive has {entries.Count} entries, over the limit of {limits.MaxEntries}", notes);

                // Every entry is judged before anything is written, so one hostile entry refuses the lot.
                var verdicts = new Verdict[entries.Count];
                var names = new string[entries.Count];
                for (int i = 0; i < entries.Count; i++)
                {
                    verdicts[i] = Classify(entries[i], target, limits, out names[i], out var why);
                    if (verdicts[i] == Verdict.Hostile)
                        return Fail($"entry \"{Printable(entries[i].FullName)}\" {why}; the archive is refused", notes);
                    if (verdicts[i] == Verdict.BadName)
                        notes.Add($"CP Plugin: skipped \"{Printable(entries[i].FullName)}\": {why}");
                }

                var kept = new List<string>();
                var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
                long total = 0, pixels = 0;
                int ignored = 0;
                for (int i = 0; i < entries.Count; i++)
                {
                    if (verdicts[i] == Verdict.Ignored) { ignored++; continue; }
                    if (verdicts[i] != Verdict.Picture) continue;
                    var entry = entries[i];
                    var name = names[i];
                    if (!taken.Add(name))
                    {
                        notes.Add($"CP Plugin: skipped \"{name}\": a picture of that name came earlier");
                        continue;
                    }
                    if (entry.Length > limits.MaxPictureBytes)
                        return Fail($"entry \"{name}\" inflates to {entry.Length} bytes, over the limit of {limits.MaxPictureBytes}", notes);

                    long budget = Math.Min(limits.MaxPictureBytes, limits.MaxUnpackedBytes - total);
                    var bytes = ReadCapped(entry, budget, out bool over);
                    if (over)
                    {
                        return total + budget >= limits.MaxUnpackedBytes
                            ? Fail($"the archive inflates past the limit of {limits.MaxUnpackedBytes} bytes", notes)
                            : Fail($"entry \"{name}\" inflates past the limit of {limits.MaxPictureBytes} bytes", notes);
                    }
                    total += bytes.Length;

                    // The header tells the cost before any decoding; pictures past the archive's budget are not decoded.
                    if (PictureDecoder.TryReadHeader(bytes, limits.MaxPictureSide, out int width, out int height, out _)
                        && pixels + (long)width * height > limits.MaxArchivePixels)
                    {
                        notes.Add($"CP Plugin: skipped \"{name}\": its {width}x{height} pixels go past the archive's budget of {limits.MaxArchivePixels}");
                        continue;
                    }
                    if (!PictureDecoder.TryDecode(bytes, limits.MaxPictureSide, out var picture, out var reason))
                    {
                        notes.Add($"CP Plugin: skipped \"{name}\": {reason}");
                        continue;
                    }
                    pixels += (long)picture!.Width * picture.Height;
                    var path = Path.Combine(target, name);
                    using (var output = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                        output.Write(bytes);
                    kept.Add(name);
                }

                if (ignored > 0)
                    notes.Add($"CP Plugin: ignored {ignored} entries that are not top-level .png or .jpg files");
                if (kept.Count == 0) return Fail("the archive holds no usable picture", notes);
                return PromotionResult.Success(kept, notes);
            }
        }
        catch (InvalidDataException ex)
        {
            return Fail($"the archive is damaged ({ex.Message})", notes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return Fail($"cannot unpack the archive ({ex.Message})", notes);
        }
    }

    /// <summary>Sorts one entry: a picture to keep (with its file name), one to ignore, a bad name, or hostile.</summary>
    internal static Verdict Classify(ZipArchiveEntry entry, string fullTarget, PromotionLimits limits, out string name, out string why)
        => Classify(entry.FullName, entry.ExternalAttributes, fullTarget, limits, out name, out why);

    internal static Verdict Classify(string fullName, int externalAttributes, string fullTarget, PromotionLimits limits, out string name, out string why)
    {
        name = "";
        if (fullName.Length == 0) { why = "has no name"; return Verdict.BadName; }
        if (fullName.Contains('\0')) { why = "has a NUL in its name"; return Verdict.Hostile; }

        // Either slash separates folders on some system, so both are treated as separators.
        var path = fullName.Replace('\\', '/');
        if (path.StartsWith('/') || (path.Length >= 2 && char.IsAsciiLetter(path[0]) && path[1] == ':'))
        {
            why = "has an absolute path";
            return Verdict.Hostile;
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment == "..") { why = "would land outside the folder"; return Verdict.Hostile; }
            if (segment.Contains(':')) { why = "has a drive or stream name"; return Verdict.Hostile; }
        }
        int type = (externalAttributes >> 16) & UnixTypeMask;
        if (type != 0 && type != UnixRegular && type != UnixDirectory)
        {
            why = "is a link or a special file";
            return Verdict.Hostile;
        }
        // Belt and braces: whatever the rules above missed, the resolved path must stay inside.
        try
        {
            var resolved = Path.GetFullPath(Path.Combine(fullTarget, path));
            var inside = fullTarget.EndsWith(Path.DirectorySeparatorChar) ? fullTarget : fullTarget + Path.DirectorySeparatorChar;
            if (!resolved.StartsWith(inside, StringComparison.Ordinal) && resolved != fullTarget)
            {
                why = "would land outside the folder";
                return Verdict.Hostile;
            }
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            why = "has a name no file can have";
            return Verdict.Hostile;
        }

        why = "";
        if (path.Contains('/')) return Verdict.Ignored; // a folder, or a file inside one
        if (type == UnixDirectory) return Verdict.Ignored;
        if (!path.EndsWith(PngExtension, StringComparison.Ordinal) && !path.EndsWith(JpgExtension, StringComparison.Ordinal))
            return Verdict.Ignored;
        if (!IsSafeFileName(path, limits.MaxNameLength))
        {
            why = "not a usable file name (letters, digits, '.', '_' and '-' only)";
            return Verdict.BadName;
        }
        name = path;
        return Verdict.Picture;
    }

    /// <summary>
    /// Picture names are store ids (a package name such as com.maker.game) plus an extension, so a
    /// plain set of characters is all a real one needs; anything else is refused on every system alike.
    /// </summary>
    internal static bool IsSafeFileName(string name, int maxLength)
    {
        if (name.Length > maxLength || name.Length <= 4 || name[0] == '.') return false;
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_' || c == '-')) return false;
        }
        return true;
    }

    private static byte[] ReadCapped(ZipArchiveEntry entry, long budget, out bool over)
    {
        using var input = entry.Open();
        var buffer = new MemoryStream((int)Math.Clamp(entry.Length, 0, Math.Min(budget, 1 << 20)));
        var chunk = new byte[81920];
        long read = 0;
        int n;
        while ((n = input.Read(chunk, 0, chunk.Length)) > 0)
        {
            read += n;
            if (read > budget)
            {
                over = true;
                return Array.Empty<byte>();
            }
            buffer.Write(chunk, 0, n);
        }
        over = false;
        return buffer.ToArray();
    }

    /// <summary>A name as it may appear in a log line: control characters shown as '?', long names cut.</summary>
    internal static string Printable(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, 81));
        foreach (var c in text)
        {
            if (sb.Length >= 80) { sb.Append('…'); break; }
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }

    private static PromotionResult Fail(string error, List<string> notes) => PromotionResult.Failure(PromotionStage.Unpack, error, notes);
}
