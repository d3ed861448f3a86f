/*
 * Builds a list of timed entries, each holding a child tween or a callback, and plays them from a
 * single position. The adding methods extend the duration and must run before the sequence starts.
 * Apply then turns its progress into a timeline position and visits the entries in the order they
 * were added, not by time, seeking children and firing callbacks.
 */
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.UI;

/// <summary>
/// Tweens, pauses and callbacks laid on one timeline. A tween put into a sequence is run by the
/// sequence only; each takes its start value when the timeline reaches it.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Entry
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    private readonly List<Entry> _entries = new();
    /// <summary>
    /// Where the next append goes. Inserted callbacks extend the duration but not this, so an
    /// append may start before them.
    /// </summary>
    private float _end;
    private float _lastStart;
    private int _lastLoop = -1;

    internal Sequence(Host host) : base(host, 0f)
    {
        EaseKind = Ease.Linear;
    }

    /// <summary>Adds <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        Insert(_end, tween);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start together with the last one added.</summary>
    public Sequence Join(Tween tween)
    {
        Insert(_lastStart, tween);
        return this;
    }

    public Sequence Insert(float atPosition, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        // A child has one driver, so a tween already owned or running is refused.
        if (tween == this || tween.Parent is not null || tween.Started)
            throw new InvalidOperationException("A tween can join one sequence, before it has started.");
        if (Started) throw new InvalidOperationException("A sequence cannot change once it has started.");
        tween.Parent = this;
        _entries.Add(new Entry { At = atPosition, Tween = tween });
        _lastStart = atPosition;
        // Appending 2 s and 1 s tweens starts them at 0 and 2; joining a 4 s one starts it at 2
        // and moves the end to 6.
        _end = MathF.Max(_end, atPosition + tween.TotalWithDelay);
        DurationSeconds = MathF.Max(DurationSeconds, atPosition + tween.TotalWithDelay);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (seconds > 0 && float.IsFinite(seconds))
        {
            _end += seconds;
            DurationSeconds = MathF.Max(DurationSeconds, _end);
        }
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_end, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Started) throw new InvalidOperationException("A sequence cannot change once it has started.");
        _entries.Add(new Entry { At = atPosition, Callback = callback });
        DurationSeconds = MathF.Max(DurationSeconds, atPosition);
        return this;
    }

    internal override void OnStart() { }

    internal override void Apply(float fraction, float time, int loop)
    {
        // An endless child makes the duration infinite, where a fraction gives no usable position,
        // so raw time is used.
        float t = float.IsPositiveInfinity(DurationSeconds) ? time : EaseFunctions.Evaluate(EaseKind, fraction) * DurationSeconds;
        bool newLoop = loop != _lastLoop;
        _lastLoop = loop;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Callback is not null)
            {
                if (newLoop && LoopKind == LoopType.Restart) e.Fired = false;
                if (t + TimeEpsilon >= e.At)
                {
                    // Marked before the call, so a nested pass will not fire it again.
                    if (!e.Fired) { e.Fired = true; Call(e.Callback); }
                }
                else e.Fired = false;
                continue;
            }
            var child = e.Tween!;
            if (child.Killed) continue;
            float local = t - e.At;
            // Unreached children stay unstarted; started ones are held at zero when the timeline
            // moves back before them.
            if (local < 0f && !child.Started) continue;
            child.GotoRaw(MathF.Max(local, 0f));
        }
    }
}
