namespace Cellbreaker.Engine.Core;

/// <summary>Operations called by name after a delay in scaled seconds, once or repeatedly.</summary>
internal sealed class DelayedCalls
{
    private sealed class Entry
    {
        public Behaviour Target = null!;
        public string Name = "";
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly Host _host;
    private readonly List<Entry> _entries = new(EntriesReady);
    private readonly Stack<Entry> _pool = new(EntriesReady);

    // Calls that can wait at once before any entry is made in a frame: a level's repeating calls
    // (every floating bar turns to the camera) start one by one as the fight goes on.
    private const int EntriesReady = 64;

    public DelayedCalls(Host host)
    {
        _host = host;
        for (int i = 0; i < EntriesReady; i++) _pool.Push(new Entry());
    }

    public void Schedule(Behaviour target, string name, float delay, float repeat)
    {
        var e = _pool.Count > 0 ? _pool.Pop() : new Entry();
        e.Target = target;
        e.Name = name;
        e.Due = _host.Time.PreciseTime + Math.Max(0f, delay);
        e.Repeat = repeat;
        e.Cancelled = false;
        _entries.Add(e);
    }

    public void Cancel(Behaviour target, string? name)
    {
        foreach (var e in _entries)
            if (e.Target == target && (name is null || e.Name == name)) e.Cancelled = true;
    }

    public bool IsPending(Behaviour target, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && (name is null || e.Name == name)) return true;
        return false;
    }

    public void Tick()
    {
        if (_entries.Count == 0) return;
        double now = _host.Time.PreciseTime + 1e-5;
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.Target.IsDestroyed) { e.Cancelled = true; continue; }
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            MessageDispatch.Invoke(e.Target, e.Name, null);
        }
        // One pass keeps the order of the calls still waiting and costs the same however many ended.
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.Cancelled)
            {
                e.Target = null!;
                _pool.Push(e);
                continue;
            }
            _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
    }
}
