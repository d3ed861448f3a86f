using System.Text;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Platform;

/// <summary>
/// Copies every line of a <see cref="LogSink"/> into "cellbreaker.log" in the data directory,
/// keeping the previous run's file as "cellbreaker.log.1". Each line is flushed as it is
/// written, so a crash loses nothing that was logged. Writing never throws: after the first
/// failure the file is dropped and one note goes to the console.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "cellbreaker.log";
    public const string PreviousFileName = "cellbreaker.log.1";

    private readonly object _gate = new();
    private readonly LogSink _log;
    private readonly Action<string> _sink;
    private StreamWriter? _writer;

    private LogFile(LogSink log, string path, StreamWriter? writer)
    {
        _log = log;
        FilePath = path;
        _writer = writer;
        _sink = Write;
    }

    public string FilePath { get; }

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
    public static LogFile Attach(LogSink log, string directory, bool includeEarlierLines = false)
    {
        var path = Path.Combine(directory, FileName);
        StreamWriter? writer = null;
        try
        {
            Directory.CreateDirectory(directory);
            if (File.Exists(path)) File.Move(path, Path.Combine(directory, PreviousFileName), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keeping last run's log is a nicety; appending to it is still better than nothing.
        }
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Log file: cannot open {path} ({ex.Message}); logging to the console only.");
        }
        var file = new LogFile(log, path, writer);
        if (writer is null) return file;
        lock (file._gate)
        {
            log.AddSink(file._sink);
            if (includeEarlierLines)
            {
                var earlier = log.Lines;
                for (int i = 0; i < earlier.Count && file._writer is not null; i++)
                {
                    try { file._writer.WriteLine(earlier[i]); }
                    catch (Exception ex) { file.Fail(ex); }
                }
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
        lock (_gate)
        {
            if (_writer is null) return;
            try { _writer.WriteLine(line); }
            catch (Exception ex) { Fail(ex); }
        }
    }

    private void Fail(Exception ex)
    {
        var w = _writer;
        _writer = null;
        try { w?.Dispose(); }
        catch (Exception) { /* already failing */ }
        // Not through the log sink: it would call straight back into this file.
        Console.Error.WriteLine($"Log file: writing {FilePath} failed ({ex.Message}); logging to the console only.");
    }
}
