using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.UI;

/// <summary>
/// An animation of one value over time (a move, a scale, a fade...) or a <see cref="UI.Sequence"/>
/// of them, stepped by the host each frame. A tween starts on the next frame, takes its start
/// value when it begins (after any delay), and is dropped when it completes, is killed or its
/// target is destroyed. Configure it with the Set... / On... calls of <see cref="TweenExtensions"/>.
/// </summary>
public abstract class Tween
{
    internal float DelaySeconds;
    internal float DurationSeconds;
    internal int Loops = 1;
    internal LoopType LoopKind;
    internal Ease EaseKind = Ease.OutQuad;
    internal bool Unscaled;
    internal Action? CompleteCallback, StartCallback, UpdateCallback, StepCompleteCallback;
    internal Sequence? Parent;
    internal bool Started, Completed, Killed, Paused;
    internal const float TimeEpsilon = 1e-5f;
    private float _raw;
    private int _loop;

    internal Tween(Host host, float duration)
    {
        Host = host;
        DurationSeconds = duration > 0 && float.IsFinite(duration) ? duration : 0f;
    }

    public Host Host { get; }

    /// <summary>The object the tween animates (killed with it), if any.</summary>
    public object? target { get; internal set; }

    public string? id { get; set; }

    /// <summary>Length of one loop, or of all loops; infinite when looping forever.</summary>
    public float Duration(bool includeLoops = true) => includeLoops ? TotalActive : DurationSeconds;

    /// <summary>Seconds played since it began (after its delay).</summary>
    public float Elapsed() => MathF.Max(0f, _raw - DelaySeconds);

    public int CompletedLoops() => Completed ? Math.Max(Loops, 1) : _loop;

    /// <summary>Still running or waiting to run.</summary>
    public bool IsActive() => !Killed && !Completed;

    public bool IsPlaying() => IsActive() && !Paused && Started;

    public bool IsComplete() => Completed;

    public void Pause() => Paused = true;

    public void Play() => Paused = false;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (complete && !Completed) Complete();
        Killed = true;
    }

    /// <summary>Jumps to the end (an endless tween to the end of its current loop) and calls its completion.</summary>
    public void Complete()
    {
        if (Killed || Completed) return;
        float total = TotalActive;
        if (float.IsPositiveInfinity(total)) total = (_loop + 1) * DurationSeconds;
        GotoRaw(DelaySeconds + total, forceDone: true);
    }

    internal float TotalActive
    {
        get
        {
            if (Loops < 0) return DurationSeconds > 0 ? float.PositiveInfinity : 0f;
            return DurationSeconds * Math.Max(Loops, 1);
        }
    }

    internal float TotalWithDelay => DelaySeconds + TotalActive;

    internal bool TargetGone => target is EngineObject eo && eo.IsDestroyed;

    /// <summary>Moves on by <paramref name="dt"/> seconds (a tween on its own, not inside a sequence).</summary>
    internal void Advance(float dt)
    {
        if (Killed || Completed || Paused) return;
        if (TargetGone) { Killed = true; return; }
        GotoRaw(_raw + dt, false);
    }

    /// <summary>Puts the tween at <paramref name="raw"/> seconds from its creation (delay included).</summary>
    internal void GotoRaw(float raw, bool forceDone = false)
    {
        _raw = raw;
        float active = raw - DelaySeconds;
        if (active < 0f)
        {
            // A sequence played backwards returns a started child to its beginning.
            if (Started) Goto(0f);
            Completed = false;
            return;
        }
        if (!Started)
        {
            Started = true;
            OnStart();
            Call(StartCallback);
        }
        float total = TotalActive;
        // Frame times summed in floats land a hair short of round numbers.
        bool done = forceDone || active + TimeEpsilon >= total;
        if (done && !float.IsPositiveInfinity(total)) active = total;
        int before = _loop;
        Goto(active, done);
        Call(UpdateCallback);
        if (_loop > before) Call(StepCompleteCallback);
        if (done)
        {
            if (!Completed)
            {
                Completed = true;
                Call(CompleteCallback);
            }
        }
        else Completed = false;
    }

    private void Goto(float active, bool done = false)
    {
        float d = DurationSeconds;
        if (d <= 0f)
        {
            _loop = 0;
            Apply(1f, active, 0);
            return;
        }
        int loop = (int)(active / d);
        float local = active - loop * d;
        if (done || (Loops > 0 && loop >= Loops))
        {
            // The very end of the last loop (or of the loop being completed).
            if (local == 0f && loop > 0) loop--;
            if (Loops > 0 && loop >= Loops) loop = Loops - 1;
            local = d;
        }
        _loop = loop;
        bool backwards = LoopKind == LoopType.Yoyo && (loop & 1) == 1;
        float f = local / d;
        if (backwards) f = 1f - f;
        Apply(f, f * d, loop);
    }

    internal void Call(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) { Host.ReportException(ex, callback.Target as Behaviour, "tween callback"); }
    }

    /// <summary>Takes the start value, the moment the tween begins.</summary>
    internal abstract void OnStart();

    /// <summary>Shows the state at <paramref name="fraction"/> (0..1) of a loop, <paramref name="time"/> seconds into it.</summary>
    internal abstract void Apply(float fraction, float time, int loop);

    // --- making tweens ---

    /// <summary>
    /// Moves to a world position. A UI element moves its pivot to that screen point (x, y),
    /// anything else its transform's position.
    /// </summary>
    public static Tween Move(Transform t, Vector3 to, float duration)
    {
        var rt = t.gameObject.GetComponent<RectTransform>();
        if (rt is not null) return Make(t.Host, rt, PropertyTween.Kind.ScreenPosition, new Vector4(to.X, to.Y, 0, 0), duration);
        return Make(t.Host, t, PropertyTween.Kind.Position, new Vector4(to, 0), duration);
    }

    public static Tween Move(RectTransform rt, Vector2 to, float duration)
        => Make(rt.Host, rt, PropertyTween.Kind.ScreenPosition, new Vector4(to.X, to.Y, 0, 0), duration);

    public static Tween MoveAnchored(RectTransform rt, Vector2 to, float duration)
        => Make(rt.Host, rt, PropertyTween.Kind.Anchored, new Vector4(to.X, to.Y, 0, 0), duration);

    public static Tween MoveLocal(Transform t, Vector3 to, float duration)
        => Make(t.Host, t, PropertyTween.Kind.LocalPosition, new Vector4(to, 0), duration);

    public static Tween Scale(Transform t, Vector3 to, float duration)
        => Make(t.Host, t, PropertyTween.Kind.LocalScale, new Vector4(to, 0), duration);

    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to, to, to), duration);

    /// <summary>Fades the colour's alpha of an image or text.</summary>
    public static Tween Fade(Graphic g, float to, float duration)
        => Make(g.Host, g, PropertyTween.Kind.GraphicAlpha, new Vector4(to, 0, 0, 0), duration);

    public static Tween Fade(CanvasGroup group, float to, float duration)
        => Make(group.Host, group, PropertyTween.Kind.GroupAlpha, new Vector4(to, 0, 0, 0), duration);

    public static Tween ColorTo(Graphic g, Color to, float duration)
        => Make(g.Host, g, PropertyTween.Kind.GraphicColor, new Vector4(to.r, to.g, to.b, to.a), duration);

    public static Tween Fill(Image image, float to, float duration)
        => Make(image.Host, image, PropertyTween.Kind.Fill, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public static Tween Value(Host host, float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = new PropertyTween(host, duration, PropertyTween.Kind.Value, null, new Vector4(to, 0, 0, 0)) { Setter = setter };
        t.SetFrom(new Vector4(from, 0, 0, 0));
        TweenSystem.For(host).Add(t);
        return t;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds.</summary>
    public static Tween DelayedCall(Host host, float delay, Action callback)
    {
        var t = new PropertyTween(host, delay, PropertyTween.Kind.None, null, default) { CompleteCallback = callback, EaseKind = Ease.Linear };
        TweenSystem.For(host).Add(t);
        return t;
    }

    /// <summary>An empty sequence to append tweens, pauses and callbacks to.</summary>
    public static Sequence Sequence(Host host)
    {
        var s = new Sequence(host);
        TweenSystem.For(host).Add(s);
        return s;
    }

    /// <summary>Kills every running tween that animates <paramref name="target"/>.</summary>
    public static int Kill(EngineObject target, bool complete = false) => TweenSystem.For(target.Host).KillTarget(target, complete);

    public static int KillAll(Host host) => TweenSystem.For(host).KillAll();

    /// <summary>Number of tweens the host is running (sequences count once).</summary>
    public static int ActiveCount(Host host) => TweenSystem.For(host).Count;

    private static Tween Make(Host host, object target, PropertyTween.Kind kind, Vector4 to, float duration)
    {
        var t = new PropertyTween(host, duration, kind, target, to);
        TweenSystem.For(host).Add(t);
        return t;
    }
}
