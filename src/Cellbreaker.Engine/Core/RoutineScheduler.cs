/*
 * Drives iterator-based routines on behalf of the behaviours that own them. Start runs a body up
 * to its first wait, and Tick then checks the recorded wait of each routine against the current
 * phase and hands the ready ones to Advance, which runs them to their next wait. Ending a routine
 * only marks it done and empties its stack; Compact later drops it from the shared list. Compact
 * must therefore not run inside Tick, which walks that list by index up to a count taken
 * beforehand.
 */
using System.Collections;

namespace Cellbreaker.Engine.Core;

/// <summary>Runs timed routines: each resumes when what it waits on is over.</summary>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// Slack in seconds, so rounding doesn't cost a timed wait an extra frame: with WakeAt 1.0, a
    /// clock at 0.999995 already wakes the routine.
    /// </summary>
    private const double Epsilon = 1e-5;
    private readonly Host _host;
    private readonly List<Routine> _routines = new();
    private bool _needsCompaction;

    public RoutineScheduler(Host host) => _host = host;

    /// <summary>
    /// Includes finished routines until Compact has run.
    /// </summary>
    public int Count => _routines.Count;

    /// <summary>
    /// The body runs inside this call up to its first wait, so the returned routine may already be
    /// done.
    /// </summary>
    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            // Matches the rule that routines belong to live, active objects.
            _host.Log.Log($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            // Marked done without running the body, so a routine that yields this one carries on
            // instead of waiting forever.
            r.IsDone = true;
            return r;
        }
        (owner.OwnRoutines ??= new List<Routine>()).Add(r);
        // Both lists must hold the routine before Advance, because the body may stop itself or all
        // its owner's routines during that first run.
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        Finish(r);
    }

    public void StopAll(Behaviour owner)
    {
        var own = owner.OwnRoutines;
        if (own is null) return;
        // Ends each routine in place instead of calling Finish, which would remove entries from
        // the very list being walked; the list is emptied once at the end.
        for (int i = own.Count - 1; i >= 0; i--)
        {
            var r = own[i];
            if (!r.IsDone)
            {
                r.IsDone = true;
                r.Stack.Clear();
                _needsCompaction = true;
            }
        }
        own.Clear();
    }

    /// <summary>
    /// Leaves the routine in _routines, since this can run in the middle of Tick, where a removal
    /// would shift the indexes.
    /// </summary>
    private void Finish(Routine r)
    {
        r.IsDone = true;
        r.Stack.Clear();
        r.Owner.OwnRoutines?.Remove(r);
        _needsCompaction = true;
    }

    /// <summary>Resumes every routine whose wait is over; kind selects the phase of the frame.</summary>
    public void Tick(Routine.WaitKind phase)
    {
        // Routines started during this pass land beyond the count. Start has already run them to
        // their first wait, so they aren't resumed again in the same pass.
        int count = _routines.Count;
        double time = _host.Time.PreciseTime;
        double real = _host.Time.PreciseUnscaledTime;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            bool ready;
            switch (r.Wait)
            {
                case Routine.WaitKind.NextFrame: ready = phase == Routine.WaitKind.NextFrame; break;
                case Routine.WaitKind.Scaled: ready = phase == Routine.WaitKind.NextFrame && time + Epsilon >= r.WakeAt; break;
                case Routine.WaitKind.Realtime: ready = phase == Routine.WaitKind.NextFrame && real + Epsilon >= r.WakeAt; break;
                case Routine.WaitKind.Until: ready = phase == Routine.WaitKind.NextFrame && SafeTest(r, true); break;
                case Routine.WaitKind.While: ready = phase == Routine.WaitKind.NextFrame && !SafeTest(r, false); break;
                // List order decides the delay: if the awaited routine stands earlier and ends in
                // this pass, the waiter resumes now, otherwise on the next pass.
                case Routine.WaitKind.Routine: ready = phase == Routine.WaitKind.NextFrame && (r.Awaited is null || r.Awaited.IsDone); break;
                case Routine.WaitKind.Custom: ready = phase == Routine.WaitKind.NextFrame && !SafeCustom(r); break;
                case Routine.WaitKind.FixedUpdate: ready = phase == Routine.WaitKind.FixedUpdate; break;
                case Routine.WaitKind.EndOfFrame: ready = phase == Routine.WaitKind.EndOfFrame; break;
                default: ready = false; break;
            }
            if (ready) Advance(r);
        }
    }

    public void Compact()
    {
        if (!_needsCompaction) return;
        _routines.RemoveAll(static r => r.IsDone);
        _needsCompaction = false;
    }

    /// <summary>
    /// A throwing condition ends the routine. The onError value makes either caller see it as
    /// ready, but Advance then does nothing because IsDone is set.
    /// </summary>
    private bool SafeTest(Routine r, bool onError)
    {
        try { return r.Condition!(); }
        catch (Exception ex)
        {
            _host.ReportException(ex, r.Owner, "coroutine condition");
            Finish(r);
            return onError;
        }
    }

    private bool SafeCustom(Routine r)
    {
        try { return r.Custom!.keepWaiting; }
        catch (Exception ex)
        {
            _host.ReportException(ex, r.Owner, "coroutine wait");
            Finish(r);
            return true;
        }
    }

    /// <summary>
    /// Loops until the routine records a wait or ends. The top of the stack is the innermost
    /// enumerator; when it runs out it is popped and the one below continues in the same call,
    /// without losing a frame.
    /// </summary>
    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                _host.ReportException(ex, r.Owner, "coroutine");
                Finish(r);
                return;
            }
            // Stopping has emptied the stack, so the removal below would fail on index -1.
            if (r.IsDone) return; // stopped from inside its own body
            if (!moved)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0) { Finish(r); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Wait = Routine.WaitKind.Scaled;
                    // Counted from the clock at the yield: 0.5 seconds yielded at 2.0 wakes at
                    // 2.5, on the first NextFrame pass to reach it.
                    r.WakeAt = _host.Time.PreciseTime + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = Routine.WaitKind.Realtime;
                    r.WakeAt = _host.Time.PreciseUnscaledTime + w.waitTime;
                    return;
                case WaitUntil w:
                    r.Wait = Routine.WaitKind.Until;
                    r.Condition = w.Predicate;
                    return;
                case WaitWhile w:
                    r.Wait = Routine.WaitKind.While;
                    r.Condition = w.Predicate;
                    return;
                case CustomYieldInstruction c:
                    r.Wait = Routine.WaitKind.Custom;
                    r.Custom = c;
                    return;
                case Routine other:
                    r.Wait = Routine.WaitKind.Routine;
                    r.Awaited = other;
                    // Waiting on a routine that has already ended costs no frame.
                    if (other.IsDone) continue;
                    return;
                case IEnumerator nested:
                    // The nested enumerator starts at once, in the next turn of this loop.
                    r.Stack.Add(nested);
                    continue;
                case WaitForFixedUpdate:
                    r.Wait = Routine.WaitKind.FixedUpdate;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = Routine.WaitKind.EndOfFrame;
                    return;
                default:
                    // Any other value just waits a frame.
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
