/*
 * Describes one transition through a chain of calls, then compiles it into a form that needs no
 * name lookups. The builder methods check that the owning controller is not frozen, change one
 * setting and return the same object, so calls such as When, ExitAt and Over can be strung
 * together. Parameter names are kept as text until the controller's Freeze reaches Compile, which
 * checks each against its parameter's type and stores its index.
 */
namespace Cellbreaker.Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state) into a destination: taken when every condition holds
/// and, with an exit time, once the source has played that far. Triggers it tests are consumed when it
/// fires. The cross-fade lasts <see cref="duration"/> seconds.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    /// <summary>
    /// Kept for its frozen state: each builder method asks it before changing anything.
    /// </summary>
    private readonly AnimatorController _owner;

    internal AnimatorStateTransition(AnimatorController owner, AnimatorState? source, AnimatorState destination)
    {
        _owner = owner;
        sourceState = source;
        destinationState = destination;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? sourceState { get; }
    public AnimatorState destinationState { get; }
    public IReadOnlyList<AnimatorCondition> conditions => _conditions;
    /// <summary>
    /// Set together with exitTime by ExitAt, so the 1 that exitTime starts with does not by itself
    /// mean the transition waits.
    /// </summary>
    public bool hasExitTime { get; private set; }
    public float exitTime { get; private set; } = 1f;

    /// <summary>Cross-fade length in seconds.</summary>
    public float duration { get; private set; } = 0.1f;

    /// <summary>Normalised time the destination starts at.</summary>
    public float offset { get; private set; }

    /// <summary>For transitions from any state: may fire while the destination is already playing.</summary>
    public bool canTransitionToSelf { get; private set; }

    /// <summary>
    /// Empty until Compile fills it, in the same order as the conditions list.
    /// </summary>
    internal CompiledCondition[] Compiled = Array.Empty<CompiledCondition>();
    internal int DestinationIndex;

    /// <summary>
    /// Checks just that the name is not empty. Whether the parameter exists and suits the mode is
    /// tested in Compile, so a condition may be written before its parameter is added.
    /// </summary>
    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        _owner.ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        return this;
    }

    /// <summary>Bool parameter is true, or trigger parameter is set.</summary>
    public AnimatorStateTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);

    /// <summary>
    /// The value picks the mode, not a threshold: When("Armed", false) becomes IfNot with an unused
    /// threshold of 0.
    /// </summary>
    public AnimatorStateTransition When(string parameter, bool value)
        => AddCondition(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0f, parameter);

    public AnimatorStateTransition WhenGreater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, threshold, parameter);
    public AnimatorStateTransition WhenLess(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, threshold, parameter);
    /// <summary>
    /// The int is stored in the float threshold, which holds whole numbers exactly up to 16,777,216
    /// in magnitude.
    /// </summary>
    public AnimatorStateTransition WhenEquals(string parameter, int value) => AddCondition(AnimatorConditionMode.Equals, value, parameter);
    public AnimatorStateTransition WhenNotEqual(string parameter, int value) => AddCondition(AnimatorConditionMode.NotEqual, value, parameter);

    /// <summary>Waits until the source's normalised time passes <paramref name="time"/> (each loop, for looping sources below 1).</summary>
    public AnimatorStateTransition ExitAt(float time)
    {
        _owner.ThrowIfFrozen();
        // Zero is allowed, and so are values above 1: 2.5 asks for two and a half passes of the
        // source. NaN needs its own test because it compares false with everything.
        if (time < 0f || float.IsNaN(time)) throw new ArgumentOutOfRangeException(nameof(time));
        hasExitTime = true;
        exitTime = time;
        return this;
    }

    public AnimatorStateTransition Over(float seconds)
    {
        _owner.ThrowIfFrozen();
        // Unlike ExitAt, bad input is not an error here: a negative or NaN length becomes 0, a cut
        // with no fade.
        duration = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        return this;
    }

    public AnimatorStateTransition StartAt(float normalizedOffset)
    {
        _owner.ThrowIfFrozen();
        // Clamped, not wrapped: 1.3 becomes 1, the end of the pass, and not 0.3.
        offset = Math.Clamp(normalizedOffset, 0f, 1f);
        return this;
    }

    public AnimatorStateTransition AllowSelf(bool value = true)
    {
        _owner.ThrowIfFrozen();
        canTransitionToSelf = value;
        return this;
    }

    internal void Compile(AnimatorController c)
    {
        // With neither a condition nor an exit time, nothing would hold the transition back, so it
        // is rejected.
        if (_conditions.Count == 0 && !hasExitTime)
            throw new InvalidOperationException($"Transition {sourceState?.name ?? "Any State"} -> {destinationState.name} needs a condition or an exit time.");
        DestinationIndex = destinationState.index;
        // Built afresh on each call, so compiling again after an earlier failure does not leave
        // stale entries.
        Compiled = new CompiledCondition[_conditions.Count];
        for (int i = 0; i < _conditions.Count; i++)
        {
            var cond = _conditions[i];
            var p = c.GetParameter(cond.parameter)
                ?? throw new InvalidOperationException($"Transition {sourceState?.name ?? "Any State"} -> {destinationState.name} tests unknown parameter '{cond.parameter}'.");
            // Pairs each parameter type with the modes that make sense for it. Floats get no
            // equality test, and triggers accept just If, so Greater on a bool or IfNot on a
            // trigger stops the controller from being frozen.
            bool ok = p.type switch
            {
                AnimatorControllerParameterType.Float => cond.mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
                AnimatorControllerParameterType.Int => cond.mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
                AnimatorControllerParameterType.Bool => cond.mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
                AnimatorControllerParameterType.Trigger => cond.mode is AnimatorConditionMode.If,
                _ => false,
            };
            if (!ok) throw new InvalidOperationException($"Parameter '{p.name}' ({p.type}) cannot be tested with {cond.mode}.");
            Compiled[i] = new CompiledCondition(p.index, p.type, cond.mode, cond.threshold);
        }
    }

    /// <summary>
    /// A condition with its parameter name replaced by the index, and the parameter's type stored
    /// beside it, so testing it needs neither a string lookup nor the parameter object.
    /// </summary>
    internal readonly struct CompiledCondition
    {
        public CompiledCondition(int index, AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold)
        {
            Index = index;
            Type = type;
            Mode = mode;
            Threshold = threshold;
        }

        public readonly int Index;
        public readonly AnimatorControllerParameterType Type;
        public readonly AnimatorConditionMode Mode;
        public readonly float Threshold;
    }

    public override string ToString() => $"{sourceState?.name ?? "Any State"} -> {destinationState.name}";
}
