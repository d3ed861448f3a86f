using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Cellbreaker.Engine.Core;
using Microsoft.Win32.SafeHandles;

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
/// <see cref="AutosaveInterval"/> seconds of real time while there are unsaved changes. Either
/// only takes a snapshot of the values; one background writer puts the newest snapshot on disk,
/// so the frame never waits for the disk. A write goes to "<c>prefs.json.tmp</c>", is flushed to
/// the disk and renamed over the store, so a crash mid-save leaves the previous file whole. A
/// save that fails keeps the changes, tells the player once and is tried again with growing
/// pauses. <see cref="Close"/> (on quit) waits for the last write.</para>
/// <para>Reading: entry by entry. A damaged entry (wrong type, out of its type's range, huge,
/// nested) is dropped and logged with its key, every other entry is kept, and the file as it was
/// is copied aside as "<c>prefs.json.corrupt-YYYYMMDD-HHMMSS</c>". A file that cannot be read
/// at all is moved aside under that name and the game starts from defaults. Either way the
/// player is told once.</para>
/// <para>One copy of the game owns a data folder (<see cref="OpenFolder"/>); a second copy on the
/// same folder reads the progress but writes nothing: no save, no moved or deleted file. It keeps
/// asking for the folder every <see cref="TakeOverSeconds"/> of real time, and once the owner has
/// let it go it takes the folder over: it reads the saved progress again (what it changed while
/// it waited was never to be kept) and saves from then on. <see cref="NotSavingBadge"/> says, for
/// as long as it lasts, that changes made now are not kept.</para>
/// <para>All members are safe to call from any thread.</para>
/// </remarks>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Longest key and longest string value kept; longer ones are refused and, in a file, dropped.</summary>
    public const int MaxKeyLength = 1024, MaxStringLength = 1 << 20;

    /// <summary>Largest progress file read; a larger one is kept aside as damaged without being read.</summary>
    public const long MaxFileBytes = 16L << 20;

    public const string InUseNotice = "This data folder is in use by another copy of the game; progress of this copy will not be saved";
    public const string TakenOverNotice = "The other copy of the game has closed: your saved progress is loaded again and saved from now on";

    /// <summary>The short texts of <see cref="NotSavingBadge"/>.</summary>
    public const string InUseBadge = "Not saving: another copy of the game has this data folder",
        DiskOffBadge = "Not saving: the progress file could not be kept safe";

    /// <summary>Real seconds between two asks for the folder while another copy owns it.</summary>
    public const float TakeOverSeconds = 2f;
    public const string DamagedNoticePrefix = "Part of your saved progress could not be read; it was kept in ";

    private const int FormatVersion = 1;
    private const float MaxRetrySeconds = 60f;
    private const int MaxDamagedLines = 20;
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly LogSink _log;
    private readonly Func<DateTime> _clock;
    private readonly string? _tmpPath;
    private DataFolderLock? _folderLock;
    private readonly string? _folderDirectory;
    private bool _inUse;
    private float _sinceLockTry;
    private long _version;
    private long _handedVersion;
    private float _sinceCheck;
    private bool _diskDisabled;
    private bool _closed;
    private bool _reportedTooLong;

    // The writer's side, under _writerGate: the snapshot waiting to be written (the newest wins),
    // spare snapshots to reuse, and the retry clock in real seconds counted by Tick.
    private readonly object _writerGate = new();
    private readonly Stack<Snapshot> _spare = new();
    private readonly DiskWriter _worker;
    private Snapshot? _pending;
    private bool _writing;
    private bool _flushing;
    private long _savedVersion;
    private double _now;
    private double _retryAt;
    private int _failures;
    private bool _toldUnwritable;
    private bool _toldSavedAgain;

    // Only the writer touches these.
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private Utf8JsonWriter? _json;

    /// <param name="filePath">Where the store lives; null keeps it in memory only.</param>
    public PreferenceStore(LogSink log, string? filePath)
        : this(log, filePath, static () => DateTime.Now)
    {
    }

    internal PreferenceStore(LogSink log, string? filePath, Func<DateTime> clock, PlayerNotices? notices = null,
        DataFolderLock? folderLock = null)
    {
        _log = log;
        _clock = clock;
        _worker = new DiskWriter(this);
        Notices = notices;
        FilePath = filePath;
        _folderLock = folderLock;
        _inUse = folderLock?.InUseByAnotherCopy ?? false;
        if (_inUse) _folderDirectory = Path.GetDirectoryName(folderLock!.FilePath);
        if (filePath is null) return;
        _tmpPath = filePath + ".tmp";
        if (_inUse)
        {
            _log.Log(InUseNotice);
            notices?.Show(InUseNotice);
        }
        Load(filePath);
    }

    /// <summary>
    /// The store of a data folder: "prefs.json" in it, owned by this process unless another copy
    /// of the game already owns the folder, in which case the store is read but never written.
    /// </summary>
    public static PreferenceStore OpenFolder(LogSink log, string directory, PlayerNotices? notices = null)
        => OpenFolder(log, directory, notices, static () => DateTime.Now);

    internal static PreferenceStore OpenFolder(LogSink log, string directory, PlayerNotices? notices, Func<DateTime> clock)
    {
        var folderLock = DataFolderLock.Acquire(directory);
        if (folderLock.Problem is { } problem)
            log.Log($"Preferences: cannot take the lock of {directory} ({problem}); saving without it.");
        return new PreferenceStore(log, Path.Combine(directory, FileName), clock, notices, folderLock);
    }

    public string? FilePath { get; }

    /// <summary>Where the store tells the player about progress it cannot read or save; may be null.</summary>
    public PlayerNotices? Notices { get; }

    /// <summary>Another copy of the game owns the data folder: this store does not write to it until that copy lets it go.</summary>
    public bool InUseByAnotherCopy
    {
        get { lock (_gate) return _inUse; }
    }

    /// <summary>
    /// While changes made now will never reach the disk: the short line to show the player for as
    /// long as it lasts; null while saving works (or the store keeps no file by design).
    /// </summary>
    public string? NotSavingBadge
    {
        get
        {
            lock (_gate)
                return FilePath is null || _closed ? null : _inUse ? InUseBadge : _diskDisabled ? DiskOffBadge : null;
        }
    }

    /// <summary>Raised on the frame thread when this copy has taken the folder over from one that quit.</summary>
    public event Action? TookOverFolder;

    /// <summary>Changes stay in memory: no file, another copy owns the folder, the file could not be kept aside, or closed.</summary>
    public bool IsReadOnly
    {
        get { lock (_gate) return !CanWrite; }
    }

    /// <summary>Seconds of real time between two automatic saves of unsaved changes.</summary>
    public float AutosaveInterval { get; set; } = 2f;

    /// <summary>True while there are changes the file does not hold yet.</summary>
    public bool IsDirty
    {
        get
        {
            long version;
            lock (_gate) version = _version;
            lock (_writerGate) return version != _savedVersion;
        }
    }

    /// <summary>Writes the temporary file; tests swap it to fail part-way, as a crash would.</summary>
    internal Action<SafeFileHandle, ReadOnlyMemory<byte>> WriteTemp { get; set; } = static (h, bytes) => RandomAccess.Write(h, bytes.Span, 0);

    private bool CanWrite => FilePath is not null && !_inUse && !_diskDisabled && !_closed;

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

    /// <summary>Every stored value, keys in ordinal order (for a recording of the state a run began with).</summary>
    public List<KeyValuePair<string, object>> Entries()
    {
        var list = new List<KeyValuePair<string, object>>();
        lock (_gate)
            foreach (var kv in _values)
                list.Add(new(kv.Key, kv.Value.Kind switch { Kind.Int => kv.Value.Int, Kind.Float => kv.Value.Float, _ => (object)kv.Value.String! }));
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
            if (_values.Remove(key)) _version++;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _version++;
        }
    }

    /// <summary>Hands the changes to the writer now, without waiting for the disk.</summary>
    public void Save()
    {
        lock (_gate)
        {
            _sinceCheck = 0f;
            if (!HandOff()) return;
        }
        StartWriter(force: false);
    }

    /// <summary>Called once per frame with the real frame time; saves on its own when dirty.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0f)) return;
        lock (_writerGate) _now += unscaledDeltaTime;
        lock (_gate)
        {
            _sinceCheck += unscaledDeltaTime;
            if (_sinceCheck >= AutosaveInterval)
            {
                _sinceCheck = 0f;
                HandOff();
            }
        }
        // Also the retry of a failed save once its pause is over.
        StartWriter(force: false);
        if (_folderDirectory is not null) WatchFolder(unscaledDeltaTime);
    }

    /// <summary>While another copy owns the folder: asks for it now and then, and takes it over once free.</summary>
    private void WatchFolder(float unscaledDeltaTime)
    {
        lock (_gate)
        {
            if (!_inUse || _closed) return;
            _sinceLockTry += unscaledDeltaTime;
            if (_sinceLockTry < TakeOverSeconds) return;
            _sinceLockTry = 0f;
        }
        var folderLock = DataFolderLock.Acquire(_folderDirectory!);
        if (!folderLock.IsHeld)
        {
            folderLock.Dispose();
            return;
        }
        lock (_gate)
        {
            if (_closed)
            {
                folderLock.Dispose();
                return;
            }
            _folderLock?.Dispose();
            _folderLock = folderLock;
            _inUse = false;
            // What this copy changed while it waited was never to be kept: the owner's saved progress wins.
            _values.Clear();
            Load(FilePath!);
            _version++;
        }
        _log.Log($"Preferences: the other copy let {_folderDirectory} go; read the saved progress again and saving from now on.");
        Notices?.Dismiss(InUseNotice);
        Notices?.Show(TakenOverNotice);
        Save();
        TookOverFolder?.Invoke();
    }

    /// <summary>Hands any changes to the writer and waits until it has tried to write them.</summary>
    /// <returns>True when the file holds every change made before the call, or when this store writes no file.</returns>
    public bool Flush(TimeSpan? timeout = null)
    {
        long target;
        lock (_gate)
        {
            HandOff();
            target = _version;
        }
        lock (_writerGate) _flushing = true;
        try
        {
            StartWriter(force: true);
            WaitForWrites(timeout ?? CloseWait);
            bool canWrite = CanWriteUnlocked();
            lock (_writerGate) return _savedVersion >= target || !canWrite;
        }
        finally
        {
            lock (_writerGate) _flushing = false;
        }
    }

    /// <summary>Waits until the writer is idle (a save handed to it has been tried); true if it is.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_writerGate)
        {
            while (_writing)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_writerGate, left);
            }
            return true;
        }
    }

    /// <summary>
    /// The game is quitting: the last changes are written (waiting for the disk a bounded time),
    /// then the folder is let go. Later changes stay in memory.
    /// </summary>
    public void Close()
    {
        lock (_gate)
            if (_closed) return;
        if (!Flush(CloseWait) && CanWriteUnlocked())
            _log.Log($"Preferences: the last changes could not be written to {FilePath} before quitting.");
        lock (_gate) _closed = true;
        // Wait out a write still running (a slow disk) before another copy may own the folder.
        WaitForWrites(CloseWait);
        _folderLock?.Dispose();
    }

    private bool CanWriteUnlocked()
    {
        lock (_gate) return CanWrite;
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (key.Length > MaxKeyLength || (entry.String?.Length ?? 0) > MaxStringLength)
            {
                // It could be written but never read back; refusing keeps the old value.
                if (!_reportedTooLong)
                    _log.Log($"Preferences: refused to store \"{Printable(key)}\": keys may have {MaxKeyLength} characters and texts {MaxStringLength}.");
                _reportedTooLong = true;
                return;
            }
            if (!IsWellFormed(key) || (entry.String is { } text && !IsWellFormed(text)))
            {
                // Half a surrogate pair would be saved as a replacement character: refused, as it would not read back.
                _log.Log($"Preferences: refused to store \"{Printable(key)}\": it holds half a surrogate pair, which is no text.");
                return;
            }
            if (_values.TryGetValue(key, out var old) && old.SameAs(entry)) return;
            _values[key] = entry;
            _version++;
        }
    }

    // --- handing over to the writer (frame side) ---

    /// <summary>Under _gate: gives the writer a snapshot of the values if they changed since the last one.</summary>
    private bool HandOff()
    {
        if (_version == _handedVersion) return false;
        if (!CanWrite)
        {
            // Nothing will ever write them: the changes count as kept, in memory.
            _handedVersion = _version;
            lock (_writerGate) _savedVersion = _version;
            return false;
        }
        // A snapshot the writer has not taken yet is refilled: the newest wins, and at most two
        // snapshots (one on the disk, one waiting) exist however slow the disk is.
        Snapshot snapshot;
        lock (_writerGate)
        {
            snapshot = _pending ?? (_spare.Count > 0 ? _spare.Pop() : new Snapshot());
            _pending = null;
        }
        // The dictionary's struct enumerator and the reused list: no allocation once warm.
        var items = snapshot.Items;
        items.Clear();
        if (items.Capacity < _values.Count) items.Capacity = _values.Count;
        foreach (var kv in _values) items.Add(kv);
        snapshot.Version = _version;
        _handedVersion = _version;
        lock (_writerGate)
        {
            if (_pending is not null) Recycle(_pending);
            _pending = snapshot;
        }
        return true;
    }

    private void StartWriter(bool force)
    {
        lock (_writerGate)
        {
            if (_writing || _pending is null) return;
            if (!force && _now < _retryAt) return;
            _writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_worker, preferLocal: false);
    }

    // --- the writer (one at a time, on a pool thread) ---

    private void RunWriter()
    {
        while (true)
        {
            Snapshot? snapshot;
            lock (_writerGate)
            {
                snapshot = _pending;
                if (snapshot is null || (!_flushing && _now < _retryAt))
                {
                    _writing = false;
                    Monitor.PulseAll(_writerGate);
                    return;
                }
                _pending = null;
            }

            bool ok = false;
            string problem = "";
            try
            {
                ok = TryWrite(snapshot, out problem);
            }
            catch (Exception ex)
            {
                // Whatever went wrong, the pool thread must live and the snapshot stays for a retry.
                problem = ex.GetType().Name + ": " + ex.Message;
            }

            bool firstFailure = false, backAgain = false, stop = false;
            lock (_writerGate)
            {
                if (ok)
                {
                    if (snapshot.Version > _savedVersion) _savedVersion = snapshot.Version;
                    backAgain = _failures > 0;
                    _failures = 0;
                    _retryAt = 0;
                    Recycle(snapshot);
                }
                else
                {
                    _failures++;
                    _retryAt = _now + RetryDelay(_failures);
                    // The newest snapshot wins; a failed one waits for the retry unless a newer came.
                    if (_pending is null) _pending = snapshot;
                    else Recycle(snapshot);
                    firstFailure = _failures == 1;
                    // A flush tries once; the pause before the next try still holds.
                    stop = _flushing;
                }
            }
            // Told before the writer counts as idle, so whoever waits for it sees the line.
            if (firstFailure) ReportFailure(problem);
            if (backAgain) ReportSavedAgain();
            if (stop)
            {
                lock (_writerGate)
                {
                    _writing = false;
                    Monitor.PulseAll(_writerGate);
                }
                return;
            }
        }
    }

    /// <summary>Under _writerGate. The snapshot holds no strings while spare: the values may be dropped meanwhile.</summary>
    private void Recycle(Snapshot snapshot)
    {
        snapshot.Items.Clear();
        _spare.Push(snapshot);
    }

    private static float RetryDelay(int failures) => MathF.Min(MaxRetrySeconds, MathF.Pow(2f, Math.Min(failures, 10)));

    private void ReportFailure(string problem)
    {
        bool tell;
        lock (_writerGate)
        {
            tell = !_toldUnwritable;
            _toldUnwritable = true;
        }
        // One line per run of failures, not one every retry.
        _log.Log($"Preferences: could not save {FilePath} ({problem}); keeping the changes and retrying.");
        if (tell) Notices?.Show($"Your progress could not be saved to {FilePath}; it is kept while the game keeps trying");
    }

    private void ReportSavedAgain()
    {
        bool tell;
        lock (_writerGate)
        {
            tell = _toldUnwritable && !_toldSavedAgain;
            _toldSavedAgain = true;
        }
        _log.Log($"Preferences: saved {FilePath} again.");
        if (tell) Notices?.Show("Your progress is saved again");
    }

    private bool TryWrite(Snapshot snapshot, out string problem)
    {
        string path = FilePath!, tmp = _tmpPath!;
        Serialize(snapshot);
        try
        {
            try
            {
                WriteFile(tmp);
            }
            catch (DirectoryNotFoundException)
            {
                // The folder went away while playing; making it again is what the player wants.
                var dir = Path.GetDirectoryName(path);
                if (string.IsNullOrEmpty(dir)) throw;
                Directory.CreateDirectory(dir);
                WriteFile(tmp);
            }
            File.Move(tmp, path, overwrite: true);
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(tmp);
            problem = ex.Message;
            return false;
        }
    }

    private void WriteFile(string tmp)
    {
        using var handle = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None);
        WriteTemp(handle, _buffer.WrittenMemory);
        RandomAccess.FlushToDisk(handle);
    }

    private void Serialize(Snapshot snapshot)
    {
        var items = snapshot.Items;
        items.Sort(KeyOrder.Instance);
        _buffer.ResetWrittenCount();
        var w = _json ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        w.Reset(_buffer);
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("values");
        for (int i = 0; i < items.Count; i++)
        {
            var (key, e) = items[i];
            w.WriteStartObject(key);
            switch (e.Kind)
            {
                case Kind.Int:
                    w.WriteString("type", "int");
                    w.WriteNumber("value", e.Int);
                    break;
                case Kind.Float:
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

    // --- reading (at start-up, on the constructing thread) ---

    private void Load(string path)
    {
        string tmp = _tmpPath!;
        bool owner = CanWrite;
        bool mainExists = File.Exists(path);
        if (File.Exists(tmp))
        {
            // Only the first save of a profile can die with no store beside its temporary file;
            // a temporary file that reads whole is that save, anything else is a torn write.
            // A copy that does not own the folder leaves the file alone: it may be the owner's save in progress.
            if (!mainExists)
            {
                var fromTmp = new Dictionary<string, Entry>(StringComparer.Ordinal);
                var damagedTmp = new List<(string Key, string Reason)>();
                if (TryReadFile(tmp, fromTmp, damagedTmp, out _) && damagedTmp.Count == 0)
                {
                    Adopt(fromTmp);
                    if (!owner) return;
                    _version++;
                    _log.Log($"Preferences: recovered {path} from an unfinished save.");
                    TryDelete(tmp);
                    return;
                }
            }
            if (owner) TryDelete(tmp);
        }
        if (!mainExists) return;

        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var damaged = new List<(string Key, string Reason)>();
        if (TryReadFile(path, values, damaged, out var reason))
        {
            Adopt(values);
            if (damaged.Count > 0) KeepDamagedFile(path, damaged, owner);
            return;
        }

        if (!owner)
        {
            _log.Log($"Preferences: could not read {path} ({reason}); starting with defaults.");
            TellDamaged(path);
            return;
        }
        var aside = KeepAside(path, move: true);
        if (aside is not null)
        {
            _log.Log($"Preferences: could not read {path} ({reason}); moved it to {Path.GetFileName(aside)} and starting with defaults.");
            TellDamaged(aside);
        }
        else
        {
            // Never overwrite a file we could neither read nor move: it may still hold progress.
            _diskDisabled = true;
            _log.Log($"Preferences: could not read {path} ({reason}) nor move it aside; starting with defaults and not saving this run.");
            TellDamaged(path);
        }
    }

    private void KeepDamagedFile(string path, List<(string Key, string Reason)> damaged, bool owner)
    {
        for (int i = 0; i < damaged.Count && i < MaxDamagedLines; i++)
            _log.Log($"Preferences: dropped the entry \"{Printable(damaged[i].Key)}\" of {path} ({damaged[i].Reason}).");
        if (damaged.Count > MaxDamagedLines)
            _log.Log($"Preferences: dropped {damaged.Count - MaxDamagedLines} more damaged entries of {path}.");
        if (!owner)
        {
            TellDamaged(path);
            return;
        }
        var aside = KeepAside(path, move: false);
        if (aside is null)
        {
            // The next save would replace the only copy of what was dropped.
            _diskDisabled = true;
            _log.Log($"Preferences: could not copy {path} aside; keeping the other entries and not saving this run.");
            TellDamaged(path);
            return;
        }
        _log.Log($"Preferences: kept every other entry; the file as it was is copied to {Path.GetFileName(aside)}.");
        TellDamaged(aside);
        // Write the mended store soon, so the next start does not find the same damage again.
        _version++;
    }

    private void TellDamaged(string keptIn) => Notices?.Show(DamagedNoticePrefix + keptIn);

    private void Adopt(Dictionary<string, Entry> values)
    {
        foreach (var kv in values) _values[kv.Key] = kv.Value;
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
                    TryDelete(from);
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
                if (!move) TryDelete(from);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!move) TryDelete(from);
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// Reads the file entry by entry. False when it cannot be read at all (no file access, not
    /// JSON, not our format); otherwise the good entries are in <paramref name="values"/> and the
    /// damaged ones in <paramref name="damaged"/>.
    /// </summary>
    private static bool TryReadFile(string path, Dictionary<string, Entry> values, List<(string Key, string Reason)> damaged, out string reason)
    {
        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // The game's own progress is a few kilobytes; a file this large is not ours to trust or to hold in memory.
            if (file.Length > MaxFileBytes)
            {
                reason = $"the file is {file.Length} bytes, over the limit of {MaxFileBytes}";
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
        ReadOnlySpan<byte> json = bytes;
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

    private static bool TryParse(ReadOnlySpan<byte> json, Dictionary<string, Entry> values, List<(string Key, string Reason)> damaged, out string reason)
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

    private static void ReadEntries(ref Utf8JsonReader r, Dictionary<string, Entry> values, List<(string Key, string Reason)> damaged)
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
            if (key.Length > MaxKeyLength) problem ??= "the key is longer than " + MaxKeyLength + " characters";
            Entry entry = default;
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
    private static string? ReadEntry(ref Utf8JsonReader r, out Entry entry)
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
                        if (length > MaxStringLength * 6L) textTooLong = true;
                        else if (TryGetText(ref r, out var got))
                        {
                            text = got;
                            textTooLong = text.Length > MaxStringLength;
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
                entry = new Entry(Kind.Int, intValue, 0f, null);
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
                entry = new Entry(Kind.Float, 0, f, null);
                return null;
            case "string":
                if (valueToken != JsonTokenType.String) return "a string that is not text";
                if (textInvalid) return "a string that is not valid Unicode text";
                if (textTooLong) return "a text longer than " + MaxStringLength + " characters";
                entry = new Entry(Kind.String, 0, 0f, text ?? "");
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
        return Encoding.UTF8.GetString(raw, 0, Math.Min(raw.Length, 4 * MaxKeyLength));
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

    private static bool IsWellFormed(string text)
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
    private static string Printable(string key)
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

    /// <summary>The values as they were when a save was asked for; reused from save to save.</summary>
    private sealed class Snapshot
    {
        public readonly List<KeyValuePair<string, Entry>> Items = new();
        public long Version;
    }

    private sealed class KeyOrder : IComparer<KeyValuePair<string, Entry>>
    {
        public static readonly KeyOrder Instance = new();
        public int Compare(KeyValuePair<string, Entry> a, KeyValuePair<string, Entry> b) => string.CompareOrdinal(a.Key, b.Key);
    }

    private sealed class DiskWriter : IThreadPoolWorkItem
    {
        private readonly PreferenceStore _store;
        public DiskWriter(PreferenceStore store) => _store = store;
        public void Execute() => _store.RunWriter();
    }
}
