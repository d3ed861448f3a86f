namespace Cellbreaker.Engine.Core;

/// <summary>Plain log lines: to the console, to any attached sinks, and a recent history for tests.</summary>
public sealed class LogSink
{
    private readonly object _gate = new();
    private readonly List<string> _lines = new();
    private readonly List<Action<string>> _sinks = new();

    public LogSink(bool toConsole) => ToConsole = toConsole;

    public bool ToConsole { get; set; }

    /// <summary>How many recent lines are kept for inspection.</summary>
    public int HistoryLimit { get; set; } = 2000;

    public void Log(string message)
    {
        Action<string>[] sinks;
        lock (_gate)
        {
            _lines.Add(message);
            if (_lines.Count > HistoryLimit) _lines.RemoveRange(0, _lines.Count - HistoryLimit);
            sinks = _sinks.Count == 0 ? Array.Empty<Action<string>>() : _sinks.ToArray();
        }
        if (ToConsole) Console.WriteLine(message);
        foreach (var s in sinks)
        {
            try { s(message); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }
    }

    public void Log(object? message) => Log(message?.ToString() ?? "Null");
    public void LogWarning(string message) => Log(message);
    public void LogError(string message) => Log(message);

    public void AddSink(Action<string> sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(Action<string> sink)
    {
        lock (_gate) _sinks.Remove(sink);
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
