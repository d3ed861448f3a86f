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

    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly Dictionary<string, PreferenceEntry> _values = new(StringComparer.Ordinal);
    private readonly LogSink _log;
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

    // The file's two other sides: putting snapshots on disk, and reading what a start finds.
    private readonly PreferenceWriter _writer;
    private readonly PreferenceRecovery _recovery;

    /// <param name="filePath">Where the store lives; null keeps it in memory only.</param>
    public PreferenceStore(LogSink log, string? filePath)
        : this(log, filePath, static () => DateTime.Now)
    {
    }

    internal PreferenceStore(LogSink log, string? filePath, Func<DateTime> clock, PlayerNotices? notices = null,
        DataFolderLock? folderLock = null)
    {
        _log = log;
        Notices = notices;
        FilePath = filePath;
        _folderLock = folderLock;
        _inUse = folderLock?.InUseByAnotherCopy ?? false;
        if (_inUse) _folderDirectory = Path.GetDirectoryName(folderLock!.FilePath);
        if (filePath is not null) _tmpPath = filePath + ".tmp";
        _writer = new PreferenceWriter(log, notices, filePath, _tmpPath);
        _recovery = new PreferenceRecovery(log, notices, clock);
        if (filePath is null) return;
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
            return version != _writer.SavedVersion;
        }
    }

    /// <summary>Writes the temporary file; tests swap it to fail part-way, as a crash would.</summary>
    internal Action<SafeFileHandle, ReadOnlyMemory<byte>> WriteTemp
    {
        get => _writer.WriteTemp;
        set => _writer.WriteTemp = value;
    }

    private bool CanWrite => FilePath is not null && !_inUse && !_diskDisabled && !_closed;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var e)) return defaultValue;
            return e.Kind switch
            {
                PreferenceKind.Float => e.Float,
                PreferenceKind.Int => e.Int,
                _ => defaultValue,
            };
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.String ? e.String! : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, new PreferenceEntry(PreferenceKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new PreferenceEntry(PreferenceKind.Float, 0, value, null));

    public void SetString(string key, string value) => Put(key, new PreferenceEntry(PreferenceKind.String, 0, 0f, value ?? ""));

    /// <summary>Every stored value, keys in ordinal order (for a recording of the state a run began with).</summary>
    public List<KeyValuePair<string, object>> Entries()
    {
        var list = new List<KeyValuePair<string, object>>();
        lock (_gate)
            foreach (var kv in _values)
                list.Add(new(kv.Key, kv.Value.Kind switch { PreferenceKind.Int => kv.Value.Int, PreferenceKind.Float => kv.Value.Float, _ => (object)kv.Value.String! }));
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
        _writer.Advance(unscaledDeltaTime);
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
        _writer.Flushing = true;
        try
        {
            StartWriter(force: true);
            WaitForWrites(timeout ?? CloseWait);
            bool canWrite = CanWriteUnlocked();
            return _writer.SavedVersion >= target || !canWrite;
        }
        finally
        {
            _writer.Flushing = false;
        }
    }

    /// <summary>Waits until the writer is idle (a save handed to it has been tried); true if it is.</summary>
    public bool WaitForWrites(TimeSpan timeout) => _writer.WaitForWrites(timeout);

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

    private void Put(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (key.Length > MaxKeyLength || (entry.String?.Length ?? 0) > MaxStringLength)
            {
                // It could be written but never read back; refusing keeps the old value.
                if (!_reportedTooLong)
                    _log.Log($"Preferences: refused to store \"{PreferenceFormat.Printable(key)}\": keys may have {MaxKeyLength} characters and texts {MaxStringLength}.");
                _reportedTooLong = true;
                return;
            }
            if (!PreferenceFormat.IsWellFormed(key) || (entry.String is { } text && !PreferenceFormat.IsWellFormed(text)))
            {
                // Half a surrogate pair would be saved as a replacement character: refused, as it would not read back.
                _log.Log($"Preferences: refused to store \"{PreferenceFormat.Printable(key)}\": it holds half a surrogate pair, which is no text.");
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
            _writer.MarkKept(_version);
            return false;
        }
        _writer.Hand(_values, _version);
        _handedVersion = _version;
        return true;
    }

    private void StartWriter(bool force) => _writer.Start(force);

    // --- reading (at start-up, on the constructing thread, or under _gate on a take-over) ---

    private void Load(string path)
    {
        var outcome = _recovery.Load(path, _tmpPath!, CanWrite, _values);
        if (outcome.KeepOffDisk) _diskDisabled = true;
        if (outcome.Mended) _version++;
    }
}
