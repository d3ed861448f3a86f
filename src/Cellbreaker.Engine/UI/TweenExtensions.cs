namespace Cellbreaker.Engine.UI;

/// <summary>Settings of a tween, chained after it is made: <c>Tween.Scale(t, 1.2f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)</c>.</summary>
public static class TweenExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.EaseKind = ease;
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (-1 forever).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        EnsureNotStarted(t);
        t.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        t.LoopKind = loopType;
        return t;
    }

    /// <summary>Waits <paramref name="seconds"/> before it begins (once, not per loop).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        EnsureNotStarted(t);
        t.DelaySeconds = seconds > 0 && float.IsFinite(seconds) ? seconds : 0f;
        return t;
    }

    /// <summary>True runs on real time, so it plays while the game is paused (time scale 0).</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween
    {
        t.Unscaled = unscaled;
        return t;
    }

    /// <summary>Same as <see cref="SetUnscaled{T}"/>, under the name common tween libraries use.</summary>
    public static T SetUpdate<T>(this T t, bool independentOfTimeScale) where T : Tween => t.SetUnscaled(independentOfTimeScale);

    public static T SetTarget<T>(this T t, object target) where T : Tween
    {
        t.target = target;
        return t;
    }

    public static T SetId<T>(this T t, string id) where T : Tween
    {
        t.id = id;
        return t;
    }

    public static T OnComplete<T>(this T t, Action callback) where T : Tween
    {
        t.CompleteCallback = callback;
        return t;
    }

    public static T OnStart<T>(this T t, Action callback) where T : Tween
    {
        t.StartCallback = callback;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action callback) where T : Tween
    {
        t.UpdateCallback = callback;
        return t;
    }

    /// <summary>Called at the end of every loop but the last.</summary>
    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween
    {
        t.StepCompleteCallback = callback;
        return t;
    }

    private static void EnsureNotStarted(Tween t)
    {
        if (t.Started) throw new InvalidOperationException("Loops and delay are set before a tween starts.");
        // A sequence knows its children's lengths when they are added.
        if (t.Parent is not null) throw new InvalidOperationException("Set loops and delay before adding a tween to a sequence.");
    }
}
