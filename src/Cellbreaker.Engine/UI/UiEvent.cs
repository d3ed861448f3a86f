using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.UI;

/// <summary>
/// A list of things to do when a control fires: code listeners and, for scene data, operations
/// bound by name on a target behaviour (with an optional fixed argument). Calls run in the order
/// they were added. The list is copied on change, so listeners may add or remove listeners while
/// it runs (the change applies from the next invocation).
/// </summary>
public sealed class UiEvent
{
    private PersistentCall[] _calls = Array.Empty<PersistentCall>();

    /// <summary>Where a failing code listener is reported (the control that owns the event).</summary>
    public EngineObject? owner { get; set; }

    public bool HasListeners => _calls.Length > 0;

    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _calls = PersistentCall.Append(_calls, new PersistentCall(action));
    }

    public void RemoveListener(Action action) => _calls = PersistentCall.Remove(_calls, action);

    /// <summary>Removes code listeners; operations bound by name stay, as they belong to the scene.</summary>
    public void RemoveAllListeners() => _calls = PersistentCall.RemoveCode(_calls);

    /// <summary>Binds the operation <paramref name="methodName"/> of <paramref name="target"/>, called with <paramref name="argument"/> if given.</summary>
    public void AddPersistentListener(EngineObject target, string methodName, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        _calls = PersistentCall.Append(_calls, new PersistentCall(target, methodName, argument));
    }

    public int GetPersistentEventCount() => PersistentCall.CountBound(_calls);

    public string GetPersistentMethodName(int index) => PersistentCall.Bound(_calls, index).MethodName!;

    public EngineObject GetPersistentTarget(int index) => PersistentCall.Bound(_calls, index).Target!;

    public object? GetPersistentArgument(int index) => PersistentCall.Bound(_calls, index).Argument;

    public void Invoke()
    {
        var calls = _calls;
        for (int i = 0; i < calls.Length; i++) calls[i].Run(null, false, owner);
    }
}
