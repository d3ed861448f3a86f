namespace Cellbreaker.Engine.Core;

/// <summary>
/// Plain log lines: to the console, to any attached sinks, and a recent history for tests. Lines
/// logged with <see cref="LogDebug"/> (per frame, per contact, per hit) are dropped unless
/// <see cref="DebugEnabled"/> is set, so they cost nothing in a normal run.
/// Writing to the console never throws: a console that cannot be written (output sent to a full
/// disk or a closed pipe) is given up on after the first failure, with one line that says so to
/// the history and the other sinks, and the game goes on logging there.
/// </summary>
public sealed class LogSink
{
    private readonly object _gate = new();
    // A queue drops the oldest line without shifting the whole history.
    private readonly Queue<string> _lines = new();
    private readonly List<Action<string>> _sinks = new();
    // Rebuilt only when sinks change, so a line with sinks attached allocates nothing.
    private Action<string>[] _sinkSnapshot = Array.Empty<Action<string>>();

    public LogSink(bool toConsole) => ToConsole = toConsole;

    public bool ToConsole { get; set; }

    /// <summary>Where console lines go; the process's standard output unless a test hands in another writer.</summary>
    public TextWriter? ConsoleWriter { get; set; }

    /// <summary>How many recent lines are kept for inspection.</summary>
    public int HistoryLimit { get; set; } = 2000;

    public void Log(string message)
    {
        Action<string>[] sinks;
        string? failed = null;
        lock (_gate)
        {
            _lines.Enqueue(message);
            while (_lines.Count > HistoryLimit) _lines.Dequeue();
            sinks = _sinkSnapshot;
        }
        if (ToConsole && !TryWriteConsole(message, out var failure))
        {
            ToConsole = false;
            failed = failure;
        }
        for (int i = 0; i < sinks.Length; i++)
        {
            try { sinks[i](message); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }
        // Said after the line itself, so every sink keeps the lines in the order they came.
        if (failed is not null) Log($"Log: the console cannot be written ({failed}); logging goes on without it.");
    }

    private bool TryWriteConsole(string message, out string failure)
    {
        try
        {
            (ConsoleWriter ?? Console.Out).WriteLine(message);
            failure = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            failure = ex.Message.ReplaceLineEndings(" ").Trim();
            return false;
        }
    }

    /// <summary>Writes one line to standard error if it can; a console nobody can read is no reason to stop.</summary>
    public static void TryWriteError(string? line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException) { }
    }

    /// <summary>Writes one line to standard output if it can.</summary>
    public static bool TryWriteOutput(string? line)
    {
        try
        {
            Console.Out.WriteLine(line);
            return true;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }

    public void Log(object? message) => Log(message?.ToString() ?? "Null");

    /// <summary>Off by default: debug lines would drown the few that say what happened.</summary>
    public bool DebugEnabled { get; set; }

    public void LogDebug(string message)
    {
        if (DebugEnabled) Log(message);
    }

    public void LogWarning(string message) => Log(message);
    public void LogError(string message) => Log(message);

    public void AddSink(Action<string> sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
            _sinkSnapshot = _sinks.ToArray();
        }
    }

    public void RemoveSink(Action<string> sink)
    {
        lock (_gate)
        {
            _sinks.Remove(sink);
            _sinkSnapshot = _sinks.ToArray();
        }
    }

    /// <summary>A copy of the recent lines, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public bool Contains(string line)
    {
        lock (_gate) return _lines.Contains(line);
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
