/*
 * Opens a log file for writing and registers a sink that copies each logged line into it, one
 * thread at a time. If the file cannot be opened, the writer stays null and both writing and
 * disposal do nothing.
 */
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Desktop;

/// <summary>Mirrors the host's log into a file in the data directory, started afresh each run.</summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "cellbreaker.log";

    private readonly StreamWriter? _writer;
    private readonly object _gate = new();
    private readonly Action<string> _sink;

    public LogFile(LogSink log, string directory)
    {
        _sink = Write;
        try
        {
            Directory.CreateDirectory(directory);
            _writer = new StreamWriter(Path.Combine(directory, FileName), append: false) { AutoFlush = true };
            // Added last, so a failed open leaves no sink behind.
            log.AddSink(_sink);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Log($"Log file: cannot write in {directory} ({ex.GetType().Name}); logging to the console only");
        }
    }

    private void Write(string line)
    {
        lock (_gate) _writer?.WriteLine(line);
    }

    public void Dispose()
    {
        lock (_gate) _writer?.Dispose();
    }
}
