namespace Cellbreaker.Engine.Platform;

/// <summary>
/// Short messages the platform owes the player (progress that cannot be saved or read), shown on
/// top of every scene for a while of real time. The window draws <see cref="GetVisible"/>; the
/// host counts the time down. Safe to post from any thread.
/// </summary>
public sealed class PlayerNotices
{
    public const float DefaultSeconds = 12f;

    /// <summary>More than this many at once would cover the game; the oldest goes first.</summary>
    public const int MaxVisible = 3;

    private const int HistoryLimit = 50;

    private readonly object _gate = new();
    private readonly List<PlayerNotice> _notices = new();
    private readonly Queue<string> _history = new();

    /// <summary>Shows <paramref name="text"/>; the same text already on screen is only shown longer.</summary>
    public void Show(string text, float seconds = DefaultSeconds)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        if (!(seconds > 0f) || !float.IsFinite(seconds)) seconds = DefaultSeconds;
        lock (_gate)
        {
            for (int i = 0; i < _notices.Count; i++)
            {
                if (!string.Equals(_notices[i].Text, text, StringComparison.Ordinal)) continue;
                _notices[i] = _notices[i] with { SecondsLeft = MathF.Max(_notices[i].SecondsLeft, seconds) };
                return;
            }
            if (_notices.Count == MaxVisible) _notices.RemoveAt(0);
            _notices.Add(new PlayerNotice(text, seconds, seconds));
            _history.Enqueue(text);
            if (_history.Count > HistoryLimit) _history.Dequeue();
        }
    }

    /// <summary>Takes <paramref name="text"/> off the screen at once: what it said is no longer true.</summary>
    public void Dismiss(string text)
    {
        lock (_gate)
        {
            for (int i = _notices.Count - 1; i >= 0; i--)
                if (string.Equals(_notices[i].Text, text, StringComparison.Ordinal)) _notices.RemoveAt(i);
        }
    }

    /// <summary>Counts the notices down by real seconds; called once a frame.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0f)) return;
        lock (_gate)
        {
            for (int i = _notices.Count - 1; i >= 0; i--)
            {
                var n = _notices[i];
                float left = n.SecondsLeft - unscaledDeltaTime;
                if (left <= 0f) _notices.RemoveAt(i);
                else _notices[i] = n with { SecondsLeft = left };
            }
        }
    }

    /// <summary>Fills <paramref name="results"/> with the notices on screen now, oldest first.</summary>
    public void GetVisible(List<PlayerNotice> results)
    {
        results.Clear();
        lock (_gate) results.AddRange(_notices);
    }

    public int Count
    {
        get { lock (_gate) return _notices.Count; }
    }

    public bool Contains(string text)
    {
        lock (_gate)
        {
            for (int i = 0; i < _notices.Count; i++)
                if (string.Equals(_notices[i].Text, text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    /// <summary>Every notice shown so far (recent ones), oldest first, each once however long it stayed.</summary>
    public IReadOnlyList<string> History
    {
        get { lock (_gate) return _history.ToArray(); }
    }
}
