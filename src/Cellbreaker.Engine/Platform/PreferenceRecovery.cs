using System.Globalization;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Platform;

/// <summary>
/// Reads the progress file at start-up, or when a copy takes the folder over, and deals with
/// what it finds damaged: a dropped entry is logged with its key and the file as it was copied
/// aside as "<c>prefs.json.corrupt-YYYYMMDD-HHMMSS</c>"; a file that cannot be read at all is
/// moved aside under that name; a first save cut short is recovered from its temporary file when
/// it reads whole. The player is told once. A copy that does not own the folder moves, copies and
/// deletes nothing.
/// </summary>
internal sealed class PreferenceRecovery
{
    private const int MaxDamagedLines = 20;

    private readonly LogSink _log;
    private readonly PlayerNotices? _notices;
    private readonly Func<DateTime> _clock;

    public PreferenceRecovery(LogSink log, PlayerNotices? notices, Func<DateTime> clock)
    {
        _log = log;
        _notices = notices;
        _clock = clock;
    }

    /// <summary>What a read means for the store beside the values it put in.</summary>
    /// <param name="Mended">The values differ from the file (recovered, or damage dropped): write them soon.</param>
    /// <param name="KeepOffDisk">The file could not be kept aside: saving would replace the only copy of progress.</param>
    public readonly record struct Outcome(bool Mended, bool KeepOffDisk);

    /// <summary>Reads <paramref name="path"/> (or its unfinished first save) into <paramref name="into"/>.</summary>
    /// <param name="owner">This copy may write to the folder: move, copy and delete files.</param>
    public Outcome Load(string path, string tmp, bool owner, Dictionary<string, PreferenceEntry> into)
    {
        bool mainExists = File.Exists(path);
        if (File.Exists(tmp))
        {
            // Only the first save of a profile can die with no store beside its temporary file;
            // a temporary file that reads whole is that save, anything else is a torn write.
            // A copy that does not own the folder leaves the file alone: it may be the owner's save in progress.
            if (!mainExists)
            {
                var fromTmp = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
                var damagedTmp = new List<(string Key, string Reason)>();
                if (PreferenceFormat.TryReadFile(tmp, fromTmp, damagedTmp, out _) && damagedTmp.Count == 0)
                {
                    Adopt(into, fromTmp);
                    if (!owner) return default;
                    _log.Log($"Preferences: recovered {path} from an unfinished save.");
                    PreferenceWriter.TryDelete(tmp);
                    return new Outcome(Mended: true, KeepOffDisk: false);
                }
            }
            if (owner) PreferenceWriter.TryDelete(tmp);
        }
        if (!mainExists) return default;

        var values = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
        var damaged = new List<(string Key, string Reason)>();
        if (PreferenceFormat.TryReadFile(path, values, damaged, out var reason))
        {
            Adopt(into, values);
            return damaged.Count > 0 ? KeepDamagedFile(path, damaged, owner) : default;
        }

        if (!owner)
        {
            _log.Log($"Preferences: could not read {path} ({reason}); starting with defaults.");
            TellDamaged(path);
            return default;
        }
        var aside = KeepAside(path, move: true);
        if (aside is not null)
        {
            _log.Log($"Preferences: could not read {path} ({reason}); moved it to {Path.GetFileName(aside)} and starting with defaults.");
            TellDamaged(aside);
            return default;
        }
        // Never overwrite a file we could neither read nor move: it may still hold progress.
        _log.Log($"Preferences: could not read {path} ({reason}) nor move it aside; starting with defaults and not saving this run.");
        TellDamaged(path);
        return new Outcome(Mended: false, KeepOffDisk: true);
    }

    private Outcome KeepDamagedFile(string path, List<(string Key, string Reason)> damaged, bool owner)
    {
        for (int i = 0; i < damaged.Count && i < MaxDamagedLines; i++)
            _log.Log($"Preferences: dropped the entry \"{PreferenceFormat.Printable(damaged[i].Key)}\" of {path} ({damaged[i].Reason}).");
        if (damaged.Count > MaxDamagedLines)
            _log.Log($"Preferences: dropped {damaged.Count - MaxDamagedLines} more damaged entries of {path}.");
        if (!owner)
        {
            TellDamaged(path);
            return default;
        }
        var aside = KeepAside(path, move: false);
        if (aside is null)
        {
            // The next save would replace the only copy of what was dropped.
            _log.Log($"Preferences: could not copy {path} aside; keeping the other entries and not saving this run.");
            TellDamaged(path);
            return new Outcome(Mended: false, KeepOffDisk: true);
        }
        _log.Log($"Preferences: kept every other entry; the file as it was is copied to {Path.GetFileName(aside)}.");
        TellDamaged(aside);
        // Write the mended store soon, so the next start does not find the same damage again.
        return new Outcome(Mended: true, KeepOffDisk: false);
    }

    private void TellDamaged(string keptIn) => _notices?.Show(PreferenceStore.DamagedNoticePrefix + keptIn);

    private static void Adopt(Dictionary<string, PreferenceEntry> into, Dictionary<string, PreferenceEntry> values)
    {
        foreach (var kv in values) into[kv.Key] = kv.Value;
    }

    /// <summary>Moves or copies the file to a free "corrupt-" name; null when that is impossible.</summary>
    private string? KeepAside(string path, bool move)
    {
        string stem = path + ".corrupt-" + _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            string target = n == 0 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target)) continue;
            // A copy is made beside the name first, so a copy cut short (a full disk) never
            // takes the name, and a name someone else took meanwhile is never touched.
            string from = path;
            if (!move)
            {
                from = target + ".part";
                try
                {
                    File.Copy(path, from, overwrite: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    PreferenceWriter.TryDelete(from);
                    return null;
                }
            }
            try
            {
                File.Move(from, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Someone took the name between the check and the move; try the next one.
                if (!move) PreferenceWriter.TryDelete(from);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!move) PreferenceWriter.TryDelete(from);
                return null;
            }
        }
        return null;
    }
}
