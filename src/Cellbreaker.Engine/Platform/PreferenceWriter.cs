using System.Buffers;
using System.Text.Json;
using Cellbreaker.Engine.Core;
using Microsoft.Win32.SafeHandles;

namespace Cellbreaker.Engine.Platform;

/// <summary>
/// Puts the store's newest snapshot on disk, one write at a time on a pool thread, so the frame
/// never waits for the disk. A write goes to the temporary file, is flushed to the disk and
/// renamed over the store. A write that fails keeps its snapshot, tells the player once and is
/// tried again with growing pauses.
/// </summary>
internal sealed class PreferenceWriter : IThreadPoolWorkItem
{
    private const float MaxRetrySeconds = 60f;

    private readonly LogSink _log;
    private readonly PlayerNotices? _notices;
    private readonly string? _path;
    private readonly string? _tmpPath;

    // Under _gate: the snapshot waiting to be written (the newest wins), spare snapshots to
    // reuse, and the retry clock in real seconds counted by the store's Tick.
    private readonly object _gate = new();
    private readonly Stack<Snapshot> _spare = new();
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

    /// <param name="path">The store's file; null when it keeps no file (nothing is ever handed over then).</param>
    public PreferenceWriter(LogSink log, PlayerNotices? notices, string? path, string? tmpPath)
    {
        _log = log;
        _notices = notices;
        _path = path;
        _tmpPath = tmpPath;
    }

    /// <summary>Writes the temporary file; tests swap it to fail part-way, as a crash would.</summary>
    public Action<SafeFileHandle, ReadOnlyMemory<byte>> WriteTemp { get; set; } = static (h, bytes) => RandomAccess.Write(h, bytes.Span, 0);

    /// <summary>The newest version the file holds (or that counts as kept, in memory).</summary>
    public long SavedVersion
    {
        get { lock (_gate) return _savedVersion; }
    }

    /// <summary>While set, a write is tried at once even during a retry pause, and only once.</summary>
    public bool Flushing
    {
        set { lock (_gate) _flushing = value; }
    }

    /// <summary>Real time goes by (the store's Tick).</summary>
    public void Advance(float unscaledDeltaTime)
    {
        lock (_gate) _now += unscaledDeltaTime;
    }

    /// <summary>Changes that nothing will ever write count as kept, in memory.</summary>
    public void MarkKept(long version)
    {
        lock (_gate) _savedVersion = version;
    }

    /// <summary>
    /// Takes a snapshot of <paramref name="values"/> (the caller holds them still) to be written next.
    /// A snapshot the writer has not taken yet is refilled: the newest wins, and at most two
    /// snapshots (one on the disk, one waiting) exist however slow the disk is.
    /// </summary>
    public void Hand(Dictionary<string, PreferenceEntry> values, long version)
    {
        Snapshot snapshot;
        lock (_gate)
        {
            snapshot = _pending ?? (_spare.Count > 0 ? _spare.Pop() : new Snapshot());
            _pending = null;
        }
        // The dictionary's struct enumerator and the reused list: no allocation once warm.
        var items = snapshot.Items;
        items.Clear();
        if (items.Capacity < values.Count) items.Capacity = values.Count;
        foreach (var kv in values) items.Add(kv);
        snapshot.Version = version;
        lock (_gate)
        {
            if (_pending is not null) Recycle(_pending);
            _pending = snapshot;
        }
    }

    /// <summary>Sends the waiting snapshot to the disk unless a write runs or (unless forced) a retry pause holds.</summary>
    public void Start(bool force)
    {
        lock (_gate)
        {
            if (_writing || _pending is null) return;
            if (!force && _now < _retryAt) return;
            _writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits until the writer is idle (a save handed to it has been tried); true if it is.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_writing)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    // --- the writer (one at a time, on a pool thread) ---

    void IThreadPoolWorkItem.Execute() => Run();

    private void Run()
    {
        while (true)
        {
            Snapshot? snapshot;
            lock (_gate)
            {
                snapshot = _pending;
                if (snapshot is null || (!_flushing && _now < _retryAt))
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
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
            lock (_gate)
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
                lock (_gate)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                }
                return;
            }
        }
    }

    /// <summary>Under _gate. The snapshot holds no strings while spare: the values may be dropped meanwhile.</summary>
    private void Recycle(Snapshot snapshot)
    {
        snapshot.Items.Clear();
        _spare.Push(snapshot);
    }

    private static float RetryDelay(int failures) => MathF.Min(MaxRetrySeconds, MathF.Pow(2f, Math.Min(failures, 10)));

    private void ReportFailure(string problem)
    {
        bool tell;
        lock (_gate)
        {
            tell = !_toldUnwritable;
            _toldUnwritable = true;
        }
        // One line per run of failures, not one every retry.
        _log.Log($"Preferences: could not save {_path} ({problem}); keeping the changes and retrying.");
        if (tell) _notices?.Show($"Your progress could not be saved to {_path}; it is kept while the game keeps trying");
    }

    private void ReportSavedAgain()
    {
        bool tell;
        lock (_gate)
        {
            tell = _toldUnwritable && !_toldSavedAgain;
            _toldSavedAgain = true;
        }
        _log.Log($"Preferences: saved {_path} again.");
        if (tell) _notices?.Show("Your progress is saved again");
    }

    private bool TryWrite(Snapshot snapshot, out string problem)
    {
        string path = _path!, tmp = _tmpPath!;
        PreferenceFormat.Encode(snapshot.Items, _buffer, ref _json);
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

    internal static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The values as they were when a save was asked for; reused from save to save.</summary>
    private sealed class Snapshot
    {
        public readonly List<KeyValuePair<string, PreferenceEntry>> Items = new();
        public long Version;
    }
}
