/*
 * Holds one listener of a UI event and runs it, either as a delegate or as an operation looked up
 * by name on an engine object. Whether Code is null decides which form an entry has. The static
 * helpers treat a list of entries as an unchanging array: they return a new array, or the same one
 * when there is nothing to remove, so a loop over the old array is not disturbed.
 */
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.UI;

/// <summary>One entry of a control event: a code listener, or an operation bound by name.</summary>
internal sealed class PersistentCall
{
    public readonly Delegate? Code;
    public readonly EngineObject? Target;
    public readonly string? MethodName;
    public readonly object? Argument;
    /// <summary>
    /// Limits the missing-operation message to one per entry, since an event may fire many times.
    /// </summary>
    private bool _reportedMissing;

    public PersistentCall(Delegate code) => Code = code;

    public PersistentCall(EngineObject target, string methodName, object? argument)
    {
        Target = target;
        MethodName = methodName;
        Argument = argument;
    }

    /// <summary>
    /// Code must be a plain Action here, because the cast fails on any other delegate type;
    /// listeners that take a value go through RunTyped.
    /// </summary>
    public void Run(object? eventValue, bool hasEventValue, EngineObject? owner)
    {
        if (Code is not null)
        {
            // The exception filter does the reporting. When it returns false the exception passes
            // on to the caller uncaught. A listener that is not a method of an engine object is
            // reported under the event's owner.
            try { ((Action)Code)(); }
            catch (Exception ex) when (ReportFrom(Code.Target as EngineObject ?? owner, ex)) { }
            return;
        }
        var target = Target!;
        if (target.IsDestroyed) return;
        // A bound argument wins over the event's value: with 5 bound and 0.3 raised, the operation
        // receives 5.
        var arg = Argument ?? (hasEventValue ? eventValue : null);
        switch (target)
        {
            case GameObject go:
                // SetActive is called directly only with a bool; any other argument sends the name
                // on as a message.
                if (MethodName == "SetActive" && arg is bool active) go.SetActive(active);
                else go.SendMessage(MethodName!, arg);
                break;
            case Behaviour b:
                bool found = MessageDispatch.Invoke(b, MethodName!, arg);
                // A value event may be bound to an operation that takes nothing.
                if (!found && Argument is null && hasEventValue) found = MessageDispatch.Invoke(b, MethodName!, null);
                if (!found && !_reportedMissing)
                {
                    _reportedMissing = true;
                    b.Host.Log.Log($"UI event: {b.GetType().Name} on '{b.name}' has no operation {MethodName}");
                }
                break;
            default:
                if (!_reportedMissing)
                {
                    _reportedMissing = true;
                    target.Host.Log.Log($"UI event: {target.GetType().Name} '{target.name}' cannot take a call by name ({MethodName})");
                }
                break;
        }
    }

    public void RunTyped<T>(Action<T> action, T value, EngineObject? owner)
    {
        try { action(value); }
        catch (Exception ex) when (ReportFrom(action.Target as EngineObject ?? owner, ex)) { }
    }

    // A listener's failure is logged on its host and the rest of the list still runs; with no
    // host to tell, it propagates.
    private static bool ReportFrom(EngineObject? owner, Exception ex)
    {
        if (owner is null) return false;
        owner.Host.ReportException(ex, owner as Behaviour, "UI event listener");
        return true;
    }

    public static PersistentCall[] Append(PersistentCall[] calls, PersistentCall c)
    {
        var next = new PersistentCall[calls.Length + 1];
        Array.Copy(calls, next, calls.Length);
        next[calls.Length] = c;
        return next;
    }

    /// <summary>Drops every entry of <paramref name="code"/>.</summary>
    public static PersistentCall[] Remove(PersistentCall[] calls, Delegate code)
    {
        // Delegates are equal when method and target match, so a listener added twice counts twice
        // and both entries go. Counting first gives the exact array size.
        int matches = 0;
        for (int i = 0; i < calls.Length; i++)
            if (calls[i].Code is not null && calls[i].Code!.Equals(code)) matches++;
        if (matches == 0) return calls;
        var next = new PersistentCall[calls.Length - matches];
        int w = 0;
        for (int i = 0; i < calls.Length; i++)
            if (calls[i].Code is null || !calls[i].Code!.Equals(code)) next[w++] = calls[i];
        return next;
    }

    /// <summary>
    /// Drops the code listeners and keeps the entries bound by name, in their order.
    /// </summary>
    public static PersistentCall[] RemoveCode(PersistentCall[] calls)
    {
        int keep = CountBound(calls);
        if (keep == calls.Length) return calls;
        var next = new PersistentCall[keep];
        int w = 0;
        for (int i = 0; i < calls.Length; i++)
            if (calls[i].Code is null) next[w++] = calls[i];
        return next;
    }

    public static int CountBound(PersistentCall[] calls)
    {
        int n = 0;
        for (int i = 0; i < calls.Length; i++)
            if (calls[i].Code is null) n++;
        return n;
    }

    /// <summary>
    /// The index counts bound entries only: in a list of code, A, B, index 1 gives B. An index
    /// outside that count throws.
    /// </summary>
    public static PersistentCall Bound(PersistentCall[] calls, int index)
    {
        int n = 0;
        for (int i = 0; i < calls.Length; i++)
        {
            if (calls[i].Code is not null) continue;
            if (n++ == index) return calls[i];
        }
        throw new ArgumentOutOfRangeException(nameof(index));
    }
}
