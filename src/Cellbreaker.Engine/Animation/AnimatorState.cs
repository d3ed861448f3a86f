namespace Cellbreaker.Engine.Animation;

/// <summary>A named state of a controller's base layer: what it plays, how fast, and where it can go.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    private readonly List<string> _absorbed = new();
    private AnimationEvent[] _exitEvents = Array.Empty<AnimationEvent>();
    private readonly AnimatorController _owner;

    internal AnimatorState(AnimatorController owner, string name, Motion? motion, bool loop, int index)
    {
        _owner = owner;
        this.name = name;
        this.motion = motion;
        this.loop = loop;
        this.index = index;
        fullPath = "Base Layer." + name;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(fullPath);
    }

    public string name { get; }

    /// <summary>"Base Layer." + name, as full state paths are written.</summary>
    public string fullPath { get; }

    public int nameHash { get; }
    public int fullPathHash { get; }

    /// <summary>Null plays nothing: the rig keeps its rest pose and the root stays put.</summary>
    public Motion? motion { get; }

    /// <summary>Wraps at the end; a state that does not loop holds its last pose while its time runs on past 1.</summary>
    public bool loop { get; }

    public float speed
    {
        get => _speed;
        set { _owner.ThrowIfFrozen(); _speed = value; }
    }

    private float _speed = 1f;

    /// <summary>Float parameter multiplying the speed, or null.</summary>
    public string? speedParameter
    {
        get => _speedParameter;
        set { _owner.ThrowIfFrozen(); _speedParameter = value; }
    }

    public string tag
    {
        get => _tag;
        set { _owner.ThrowIfFrozen(); _tag = value ?? ""; }
    }

    private string? _speedParameter;
    private string _tag = "";

    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    /// <summary>Triggers cleared on every pass while this state plays (a dead body queues no punches).</summary>
    public IReadOnlyList<string> absorbedTriggers => _absorbed;

    /// <summary>
    /// Calls raised whenever the state is left, by a transition, a cross-fade, Play or from any state:
    /// a window a clip opens is closed here too, should the state be cut short before the clip closes it.
    /// </summary>
    public IReadOnlyList<AnimationEvent> exitEvents => _exitEvents;

    internal AnimationEvent[] ExitEventArray => _exitEvents;

    internal int index { get; }
    internal int SpeedParameterIndex = -1;
    internal int[] AbsorbedIndices = Array.Empty<int>();
    internal AnimatorStateTransition[] CompiledTransitions = Array.Empty<AnimatorStateTransition>();
    internal bool HasEvents;
    internal int TagHash;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        _owner.ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(_owner, this, destination);
        _transitions.Add(t);
        return t;
    }

    public AnimatorState AddExitEvent(string functionName, string? stringParameter = null)
    {
        _owner.ThrowIfFrozen();
        _exitEvents = _exitEvents.Append(new AnimationEvent(1f, functionName, stringParameter)).ToArray();
        return this;
    }

    public AnimatorState AbsorbTriggers(params string[] triggers)
    {
        _owner.ThrowIfFrozen();
        _absorbed.AddRange(triggers);
        return this;
    }

    internal void Compile(AnimatorController c)
    {
        motion?.Resolve(c);
        HasEvents = motion?.hasEvents ?? false;
        TagHash = Animator.StringToHash(tag);
        SpeedParameterIndex = -1;
        if (speedParameter is not null)
        {
            var p = c.GetParameter(speedParameter);
            if (p is null || p.type != AnimatorControllerParameterType.Float)
                throw new InvalidOperationException($"State {name}: speed parameter '{speedParameter}' is not a float parameter.");
            SpeedParameterIndex = p.index;
        }
        AbsorbedIndices = new int[_absorbed.Count];
        for (int i = 0; i < _absorbed.Count; i++)
        {
            var p = c.GetParameter(_absorbed[i]);
            if (p is null || p.type != AnimatorControllerParameterType.Trigger)
                throw new InvalidOperationException($"State {name}: '{_absorbed[i]}' is not a trigger.");
            AbsorbedIndices[i] = p.index;
        }
        foreach (var t in _transitions) t.Compile(c);
        CompiledTransitions = _transitions.ToArray();
    }

    public override string ToString() => name;
}
