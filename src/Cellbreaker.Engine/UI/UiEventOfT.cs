using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.UI;

/// <summary>
/// A control event that carries a value (a slider's value, a toggle's state, a link id). Bound
/// operations get the event's value unless they were bound with a fixed argument.
/// </summary>
public sealed class UiEvent<T>
{
    private PersistentCall[] _calls = Array.Empty<PersistentCall>();

    /// <summary>Where a failing code listener is reported (the control that owns the event).</summary>
    public EngineObject? owner { get; set; }

    public bool HasListeners => _calls.Length > 0;

    public void AddListener(Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _calls = PersistentCall.Append(_calls, new PersistentCall(action));
    }

    public void RemoveListener(Action<T> action) => _calls = PersistentCall.Remove(_calls, action);

    public void RemoveAllListeners() => _calls = PersistentCall.RemoveCode(_calls);

    /// <summary>Binds an operation by name; with no <paramref name="argument"/> it receives the event's value (or nothing, if it takes none).</summary>
    public void AddPersistentListener(EngineObject target, string methodName, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        _calls = PersistentCall.Append(_calls, new PersistentCall(target, methodName, argument));
    }

    public int GetPersistentEventCount() => PersistentCall.CountBound(_calls);

    public string GetPersistentMethodName(int index) => PersistentCall.Bound(_calls, index).MethodName!;

    public EngineObject GetPersistentTarget(int index) => PersistentCall.Bound(_calls, index).Target!;

    public void Invoke(T value)
    {
        var calls = _calls;
        if (calls.Length == 0) return;
        object? boxed = null;
        bool boxedReady = false;
        for (int i = 0; i < calls.Length; i++)
        {
            var c = calls[i];
            if (c.Code is Action<T> typed)
            {
                c.RunTyped(typed, value, owner);
                continue;
            }
            // Boxing only happens for operations bound by name, which go through reflection anyway.
            if (!boxedReady) { boxed = value; boxedReady = true; }
            c.Run(boxed, true, owner);
        }
    }
}
