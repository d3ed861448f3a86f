/*
 * Collects parameters, states and any-state transitions while a controller is being built, then
 * turns their names into list indices in one compile step. The Add methods append to lists and
 * record each item's position in dictionaries keyed by name and by hash, so an index found there
 * addresses the list directly. Freeze compiles the states, their motions and the any-state
 * transitions, and then sets the frozen flag that the Add methods and the default-state setter
 * check. Parameters, states and transitions must therefore be in place before Freeze runs.
 */
namespace Cellbreaker.Engine.Animation;

/// <summary>
/// The data of a character's animation: parameters, base-layer states with their motions and
/// transitions, and transitions from any state. One controller is shared by every character that
/// uses it; each <see cref="Animator"/> keeps its own parameter values and play state. A controller
/// is frozen (no more changes) once an animator starts using it.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// A parameter's position here equals its index property. Entries are appended and not removed
    /// or reordered, so the indices held by compiled conditions and blend trees stay valid.
    /// </summary>
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly Dictionary<string, int> _paramByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _paramByHash = new();
    private readonly List<AnimatorState> _states = new();
    /// <summary>
    /// Each state has two keys here, its short name and its full path, both giving the same index.
    /// </summary>
    private readonly Dictionary<string, int> _stateByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _stateByHash = new();
    private readonly List<AnimatorStateTransition> _anyState = new();
    private readonly object _compileGate = new();
    /// <summary>
    /// Volatile because Freeze reads it outside the lock: a thread that sees true also sees the
    /// compiled arrays written before it.
    /// </summary>
    private volatile bool _frozen;
    private AnimatorState? _default;

    public AnimatorController(string name) => this.name = name;

    public string name { get; }
    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;
    public IReadOnlyList<AnimatorState> states => _states;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyState;

    /// <summary>The state every animator starts in; the first state added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => _default;
        set
        {
            ThrowIfFrozen();
            // Null passes this check and clears the default; the next AddState then fills it
            // again.
            if (value is not null && !_states.Contains(value)) throw new ArgumentException("The default state must belong to this controller.", nameof(value));
            _default = value;
        }
    }

    public bool isFrozen => _frozen;

    /// <summary>
    /// Stays empty until Freeze copies the any-state list into it, in the order the transitions
    /// were added.
    /// </summary>
    internal AnimatorStateTransition[] CompiledAnyState = Array.Empty<AnimatorStateTransition>();

    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        if (_paramByName.ContainsKey(parameterName)) throw new ArgumentException($"Controller {name} already has a parameter '{parameterName}'.", nameof(parameterName));
        // The count before the append is the new parameter's index: the third parameter added gets
        // 2.
        var p = new AnimatorControllerParameter(parameterName, type, _parameters.Count);
        // Lookups by hash keep one index per hash, so a collision is refused. Both duplicate
        // checks come before the first write, so a refused parameter leaves the list and
        // dictionaries unchanged.
        if (_paramByHash.ContainsKey(p.nameHash)) throw new ArgumentException($"Parameter '{parameterName}' hashes like another parameter; rename one.", nameof(parameterName));
        _parameters.Add(p);
        _paramByName[parameterName] = p.index;
        _paramByHash[p.nameHash] = p.index;
        return p;
    }

    public AnimatorControllerParameter AddFloat(string parameterName, float defaultValue = 0f)
    {
        var p = AddParameter(parameterName, AnimatorControllerParameterType.Float);
        p.defaultFloat = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddInt(string parameterName, int defaultValue = 0)
    {
        var p = AddParameter(parameterName, AnimatorControllerParameterType.Int);
        p.defaultInt = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddBool(string parameterName, bool defaultValue = false)
    {
        var p = AddParameter(parameterName, AnimatorControllerParameterType.Bool);
        p.defaultBool = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddTrigger(string parameterName) => AddParameter(parameterName, AnimatorControllerParameterType.Trigger);

    public AnimatorState AddState(string stateName, Motion? motion, bool loop = true)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        // The dictionary also holds full paths, so with a state "Run" present, both "Run" and
        // "Base Layer.Run" are refused as new names.
        if (_stateByName.ContainsKey(stateName)) throw new ArgumentException($"Controller {name} already has a state '{stateName}'.", nameof(stateName));
        var s = new AnimatorState(this, stateName, motion, loop, _states.Count);
        _states.Add(s);
        _stateByName[stateName] = s.index;
        _stateByName[s.fullPath] = s.index;
        _stateByHash[s.nameHash] = s.index;
        _stateByHash[s.fullPathHash] = s.index;
        // Assigns only while no default is set, so later states do not displace the first one or
        // an explicit choice.
        _default ??= s;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(destination);
        // The null source marks the transition as leaving from any state.
        var t = new AnimatorStateTransition(this, null, destination);
        _anyState.Add(t);
        return t;
    }

    /// <summary>
    /// Accepts the short name or the full path, matched by exact case; an unknown name gives null.
    /// </summary>
    public AnimatorState? FindState(string stateName) => _stateByName.TryGetValue(stateName, out var i) ? _states[i] : null;

    public AnimatorControllerParameter? GetParameter(string parameterName)
        => _paramByName.TryGetValue(parameterName, out var i) ? _parameters[i] : null;

    /// <summary>
    /// The index lookups return -1 for an unknown name or hash, which callers must test before
    /// indexing a list with it.
    /// </summary>
    internal int ParameterIndex(string parameterName) => _paramByName.TryGetValue(parameterName, out var i) ? i : -1;
    internal int ParameterIndex(int hash) => _paramByHash.TryGetValue(hash, out var i) ? i : -1;
    internal int StateIndex(string stateName) => _stateByName.TryGetValue(stateName, out var i) ? i : -1;
    internal int StateIndex(int hash) => _stateByHash.TryGetValue(hash, out var i) ? i : -1;
    internal AnimatorState StateAt(int index) => _states[index];

    /// <summary>
    /// Called by BlendTree.Resolve. A missing or non-float parameter throws here, while the
    /// controller is being frozen, with the tree's name in the message.
    /// </summary>
    internal int FloatIndexForBlend(string parameterName, string treeName)
    {
        var p = GetParameter(parameterName);
        if (p is null || p.type != AnimatorControllerParameterType.Float)
            throw new InvalidOperationException($"Blend tree {treeName}: '{parameterName}' is not a float parameter of controller {name}.");
        return p.index;
    }

    internal void ThrowIfFrozen()
    {
        if (_frozen) throw new InvalidOperationException($"Controller {name} is in use and can no longer change.");
    }

    /// <summary>Resolves names to indices and freezes the controller; safe to call from several hosts at once.</summary>
    internal void Freeze()
    {
        if (_frozen) return;
        lock (_compileGate)
        {
            // A second caller may have waited on the lock while the first one compiled, so the
            // flag is tested again before repeating the work.
            if (_frozen) return;
            if (_states.Count == 0) throw new InvalidOperationException($"Controller {name} has no states.");
            foreach (var s in _states)
            {
                // Compile resolves the motion's parameters against this controller, and that must
                // come before the motion is frozen.
                s.Compile(this);
                s.motion?.Freeze();
            }
            foreach (var t in _anyState) t.Compile(this);
            CompiledAnyState = _anyState.ToArray();
            // Set last, so a compile error leaves the controller unfrozen: it can still be changed
            // and Freeze called again.
            _frozen = true;
        }
    }

    public override string ToString() => name;
}
