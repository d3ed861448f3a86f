using System.Text;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Platform;

/// <summary>
/// Copies every line of a <see cref="LogSink"/> into "cellbreaker.log" in the data directory.
/// Each line is flushed as it is written, so a crash loses nothing that was logged. The file is
/// capped: when the next line would take it past <see cref="MaxBytes"/>, it becomes
/// "cellbreaker.log.1" (the older one "cellbreaker.log.2") and a new file starts, so a long run
/// never fills the disk; a new run starts a new file the same way. Writing never throws: after the
/// first failure the file is dropped and one note goes to the console.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "cellbreaker.log";
    public const string PreviousFileName = "cellbreaker.log.1";
    public const string OldestFileName = "cellbreaker.log.2";
    public const long DefaultMaxBytes = 4L << 20;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly int NewLineBytes = Utf8.GetByteCount(Environment.NewLine);

    private readonly object _gate = new();
    private readonly LogSink _log;
    private readonly Action<string> _sink;
    private readonly string _directory;
    private StreamWriter? _writer;
    private long _bytes;

    private LogFile(LogSink log, string directory, long maxBytes)
    {
        _log = log;
        _directory = directory;
        FilePath = Path.Combine(directory, FileName);
        MaxBytes = Math.Max(1024, maxBytes);
        _sink = Write;
    }

    public string FilePath { get; }

    /// <summary>Size a file may reach before the log moves on to a new one.</summary>
    public long MaxBytes { get; }

    /// <summary>False once the file could not be opened or written.</summary>
    public bool IsWriting
    {
        get { lock (_gate) return _writer is not null; }
    }

    /// <summary>Starts a new log file in <paramref name="directory"/> and attaches it to <paramref name="log"/>.</summary>
    /// <param name="includeEarlierLines">
    /// Copies the lines the sink already holds first: the host logs while it starts (a preference
    /// file it could not read, say) before there is a folder to attach a file to.
    /// </param>
    /// <param name="maxBytes">Size of one file before the log moves on to the next.</param>
    public static LogFile Attach(LogSink log, string directory, bool includeEarlierLines = false, long maxBytes = DefaultMaxBytes)
    {
        var file = new LogFile(log, directory, maxBytes);
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Opening the file below fails with the same cause and says so.
        }
        lock (file._gate)
        {
            if (!file.StartFile()) return file;
            log.AddSink(file._sink);
            if (includeEarlierLines)
            {
                var earlier = log.Lines;
                for (int i = 0; i < earlier.Count; i++) file.WriteLocked(earlier[i]);
            }
        }
        return file;
    }

    public void Flush()
    {
        lock (_gate)
        {
            try { _writer?.Flush(); }
            catch (Exception ex) { Fail(ex); }
        }
    }

    /// <summary>Detaches from the log and closes the file.</summary>
    public void Dispose()
    {
        _log.RemoveSink(_sink);
        lock (_gate)
        {
            try { _writer?.Dispose(); }
            catch (Exception) { /* closing a broken file has nothing left to lose */ }
            _writer = null;
        }
    }

    private void Write(string line)
    {
        lock (_gate) WriteLocked(line);
    }

    private void WriteLocked(string line)
    {
        if (_writer is null) return;
        long size = Utf8.GetByteCount(line) + NewLineBytes;
        if (_bytes > 0 && _bytes + size > MaxBytes)
        {
            try { _writer.Dispose(); }
            catch (Exception) { /* the file is being left behind anyway */ }
            _writer = null;
            if (!StartFile()) return;
        }
        try
        {
            _writer!.WriteLine(line);
            _bytes += size;
        }
        catch (Exception ex) { Fail(ex); }
    }

    /// <summary>Moves the older files one step on and opens an empty file; false (noted) when it cannot be opened.</summary>
    private bool StartFile()
    {
        try
        {
            var previous = Path.Combine(_directory, PreviousFileName);
            if (File.Exists(previous)) File.Move(previous, Path.Combine(_directory, OldestFileName), overwrite: true);
            if (File.Exists(FilePath)) File.Move(FilePath, previous, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keeping older lines is a nicety; appending to the old file is still better than nothing.
        }
        try
        {
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _bytes = stream.Length;
            _writer = new StreamWriter(stream, Utf8) { AutoFlush = true };
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _writer = null;
            LogSink.TryWriteError($"Log file: cannot open {FilePath} ({ex.Message}); logging to the console only.");
            return false;
        }
    }

    private void Fail(Exception ex)
    {
        var w = _writer;
        _writer = null;
        try { w?.Dispose(); }
        catch (Exception) { /* already failing */ }
        // Not through the log sink: it would call straight back into this file.
        LogSink.TryWriteError($"Log file: writing {FilePath} failed ({ex.Message}); logging to the console only.");
    }
}
