/*
 * Turns parameter values and play requests into a posed skeleton, event calls and object movement.
 * Setters, Play and CrossFade store what they are given, and Advance does the work: it applies the
 * waiting request, steps the live state or the two states of a fade, sends the queued events,
 * writes the bones, moves the object and lastly runs inverse kinematics. While stepping, motions
 * add to the shared pose accumulator and root totals, which the later steps read. Parameter
 * indices belong to the assigned controller, so its arrays are rebuilt with it. Bones are looked
 * up on first need and kept until Rebind.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameter values and the base
/// layer's play state, poses the rig of named child bones, raises animation events by name, reports
/// the root motion of the frame and moves the object by it (unless a behaviour of the object takes it
/// through OnAnimatorMove), and runs the inverse-kinematics hook. Advanced by the host's
/// <see cref="AnimationSystem"/> after Update.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Limits the events queued after a huge time step. QueueEvents raises the first loop index to
    /// the last one minus this, so a step from 0.5 to 40.2 looks at loops 24 to 40 instead of 0 to
    /// 40.
    /// </summary>
    private const int MaxEventLoops = 16;
    /// <summary>
    /// A whole number of passes, so taking it off a looping time leaves the fraction, and with it
    /// the pose, as it was. The time stays above 1000 afterwards, so an exit time of, say, 3 passes
    /// is still reached.
    /// </summary>
    private const float LoopRebase = 1000f;

    /// <summary>
    /// Reflection results per behaviour class, shared by all animators. A class without a hook is
    /// stored too, as null, so its methods are searched once rather than at each scan; delegates
    /// bound to an instance are made in RefreshHooks.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (MethodInfo? Move, MethodInfo? IK)> s_hooks = new();

    private AnimatorController? _controller;
    /// <summary>
    /// These value arrays run parallel to the controller's parameter list, so one index fits them
    /// all. Triggers have no array of their own: they live in _bools, where true means set and not
    /// yet consumed.
    /// </summary>
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    /// <summary>
    /// Velocity that SmoothDamp carries from one damped SetFloat call to the next, per parameter.
    /// It must be zeroed whenever a value is set outright, or the next damped call would start with
    /// old momentum.
    /// </summary>
    private float[] _dampVelocity = Array.Empty<float>();
    /// <summary>
    /// Warnings already logged by this animator. It is created on the first warning and is not
    /// cleared when the controller changes.
    /// </summary>
    private HashSet<(Warning, string?, int)>? _warned;

    // Base layer play state. During a cross-fade _current is the state being left and _next the one
    // being entered, as state queries report them.
    private int _current = -1;
    /// <summary>
    /// Normalised and not wrapped: 2.25 means two passes done and a quarter of the third. Event
    /// windows and exit times depend on the whole part, so don't reduce it to 0..1.
    /// </summary>
    private float _time;
    /// <summary>
    /// True from entering a state until its first event scan. It makes that scan include its start
    /// time; without it an event at time 0 would be missed, because windows normally leave their
    /// start out.
    /// </summary>
    private bool _entered;
    private float _currentLength = 1f;
    private bool _inTransition;
    private int _next = -1;
    private float _nextTime;
    private bool _nextEntered;
    private float _nextLength = 1f;
    /// <summary>
    /// Both fade values are in seconds; a duration given as a fraction of a state's length is
    /// converted in ApplyPending first.
    /// </summary>
    private float _fadeDuration;
    private float _fadeElapsed;

    /// <summary>
    /// There is a single waiting request, not a queue: a second Play or CrossFade before the next
    /// pass replaces the first.
    /// </summary>
    private enum Pending { None, Play, CrossFade }
    private Pending _pending;
    private int _pendingState;
    /// <summary>
    /// Any value that is not finite, such as the default negative infinity, means that the caller
    /// gave no time.
    /// </summary>
    private float _pendingTime;
    private float _pendingFade;
    private bool _pendingFadeNormalized;

    // Pose buffers, one set per animator so nothing is allocated per frame.
    internal readonly AnimationPose ScratchPose = new();
    /// <summary>
    /// Clips add their weighted poses here from Evaluate, using ScratchPose as working space. Each
    /// clip overwrites ScratchPose, so nothing may be kept there between two samples.
    /// </summary>
    internal readonly PoseAccumulator Accumulator = new();
    private readonly AnimationPose _pose = new();
    private readonly Transform?[] _bones = new Transform?[HumanBones.Count];
    /// <summary>
    /// Local rotations found at binding time. Sampled poses are relative to these, so binding while
    /// a bone is already animated would build that pose into all later ones.
    /// </summary>
    private readonly Quaternion[] _rest = new Quaternion[HumanBones.Count];
    private Vector3 _hipsRest;
    /// <summary>
    /// Local height of the hips at rest, which scales the pose's hips offset. With 0.9, an offset
    /// of -0.5 lowers the hips by 0.45.
    /// </summary>
    private float _hipHeight = 1f;
    private bool _bound;
    private int _boneCount;

    /// <summary>
    /// Sum of the weighted root travel that motions add during one pass, in the character's own
    /// space. ApplyRootMotion turns it into the world-space _deltaPosition.
    /// </summary>
    internal Vector3 RootTravel;
    internal float RootYaw;
    private Vector3 _deltaPosition;
    private Quaternion _deltaRotation = Quaternion.Identity;
    private float _lastDt;

    /// <summary>
    /// Component count at the last hook scan. RefreshHooks scans again when the count differs; -1
    /// matches no real count and so forces a scan.
    /// </summary>
    private int _hookComponentCount = -1;
    /// <summary>
    /// Owners and calls are parallel arrays that may be longer than needed; just the first
    /// _moveCount entries are valid. The IK arrays below work the same way.
    /// </summary>
    private Behaviour[] _moveOwners = Array.Empty<Behaviour>();
    private Action[] _moveCalls = Array.Empty<Action>();
    private int _moveCount;
    private Behaviour[] _ikOwners = Array.Empty<Behaviour>();
    private Action<int>[] _ikCalls = Array.Empty<Action<int>>();
    private int _ikCount;

    /// <summary>
    /// The goal arrays are indexed by the AvatarIKGoal value, one slot for each hand and foot.
    /// </summary>
    private readonly Vector3[] _ikPosition = new Vector3[4];
    private readonly Quaternion[] _ikRotation = new Quaternion[4];
    private readonly float[] _ikPositionWeight = new float[4];
    private readonly float[] _ikRotationWeight = new float[4];
    private Vector3 _lookAtPosition;
    private float _lookWeight, _lookBodyWeight, _lookHeadWeight = 1f, _lookClampWeight = 0.5f;

    /// <summary>
    /// Events are collected while states are stepped and sent afterwards, so a handler cannot
    /// change parameters or states halfway through the step.
    /// </summary>
    private readonly List<AnimationEvent> _firing = new(8);
    /// <summary>
    /// Set while a pass runs. An event handler or hook that calls Update on this animator returns
    /// at once instead of clearing the event list being walked.
    /// </summary>
    private bool _advancing;

    /// <summary>
    /// Index in the AnimationSystem's list, or -1 when not listed. The system writes it, and
    /// changes it when it closes gaps in the list.
    /// </summary>
    internal int SystemSlot = -1;

    // --- setup ---

    /// <summary>The controller played; assigning one starts it from its default state with default parameters.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            // Assigning the controller already in use changes nothing, so it cannot serve to
            // restart the animation.
            if (value == _controller) return;
            value?.Freeze();
            _controller = value;
            int n = value?.parameters.Count ?? 0;
            _floats = new float[n];
            _ints = new int[n];
            _bools = new bool[n];
            _dampVelocity = new float[n];
            // Both resets read _controller and the fresh arrays: the first fills in the defaults,
            // and the second may need those floats to work out the default state's length. The
            // order therefore matters.
            ResetParameters();
            ResetPlayState();
        }
    }

    /// <summary>Playback speed of every state (0 freezes the animation and its root motion).</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Root motion moves the object (when no behaviour takes it through OnAnimatorMove).</summary>
    public bool applyRootMotion { get; set; } = true;

    /// <summary>
    /// Decides which AnimationSystem pass advances this animator and with what time: the physics
    /// step, the scaled frame time, or the real frame time capped at the host's maximum delta.
    /// </summary>
    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    public AnimatorCullingMode cullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>Keeps play state and parameters when disabled; otherwise they return to their defaults.</summary>
    public bool keepAnimatorStateOnDisable { get; set; }

    /// <summary>Clips raise their events; off for silent stand-ins.</summary>
    public bool fireEvents { get; set; } = true;

    public bool isInitialized => _controller is not null;

    /// <summary>A rig with named bones was found under the object.</summary>
    public bool isHuman
    {
        get
        {
            // Binds on demand, so the answer is right even before the first animation pass.
            if (!_bound) Bind();
            return _boneCount > 0;
        }
    }

    /// <summary>
    /// There is one base layer; the layer arguments of the play and query methods are accepted but
    /// not read.
    /// </summary>
    public int layerCount => _controller is null ? 0 : 1;
    public int parameterCount => _controller?.parameters.Count ?? 0;
    public IReadOnlyList<AnimatorControllerParameter> parameters => _controller?.parameters ?? Array.Empty<AnimatorControllerParameter>();

    /// <summary>This frame's root travel, in world space.</summary>
    public Vector3 deltaPosition => _deltaPosition;

    /// <summary>This frame's root turn, in world space.</summary>
    public Quaternion deltaRotation => _deltaRotation;

    /// <summary>This frame's root travel per second.</summary>
    public Vector3 velocity => _lastDt > 0f ? _deltaPosition / _lastDt : Vector3.Zero;

    /// <summary>
    /// The live array, not a copy. It is replaced when another controller is assigned, so callers
    /// should not hold on to it.
    /// </summary>
    internal float[] FloatValues => _floats;

    /// <summary>A stable id for a parameter or state name (32-bit FNV-1a), usable in place of the name.</summary>
    public static int StringToHash(string name)
    {
        // The multiplication is meant to overflow and wrap at 32 bits, which a checked build would
        // turn into an exception. It hashes UTF-16 units rather than bytes. For "a" (97) the
        // result is 0xE40C292C, which as a signed int is -468965076, so negative ids are normal.
        unchecked
        {
            uint h = 2166136261;
            for (int i = 0; i < name.Length; i++)
            {
                h ^= name[i];
                h *= 16777619;
            }
            return (int)h;
        }
    }

    private AnimationSystem System => _system ??= AnimationSystem.Of(Host);
    private AnimationSystem? _system;

    public override void OnEnable() => System.Add(this);

    public override void OnDisable()
    {
        // Leaves the system's list and clears the frame's motion, so readers of deltaPosition
        // don't see the last active frame again. Unless state is kept, the resets below also drop
        // a waiting Play or CrossFade.
        System.Remove(this);
        _deltaPosition = Vector3.Zero;
        _deltaRotation = Quaternion.Identity;
        if (keepAnimatorStateOnDisable) return;
        ResetParameters();
        ResetPlayState();
    }

    /// <summary>
    /// Calling Remove again after OnDisable does no harm, as it returns when the slot is already
    /// -1.
    /// </summary>
    public override void OnDestroy() => System.Remove(this);

    // --- parameters ---

    public void SetFloat(string name, float value) => SetFloatAt(Index(name, AnimatorControllerParameterType.Float), value);
    public void SetFloat(int id, float value) => SetFloatAt(Index(id, AnimatorControllerParameterType.Float), value);

    /// <summary>Moves the float toward <paramref name="value"/>, reaching it in about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
        => DampFloatAt(Index(name, AnimatorControllerParameterType.Float), value, dampTime, deltaTime);

    public void SetFloat(int id, float value, float dampTime, float deltaTime)
        => DampFloatAt(Index(id, AnimatorControllerParameterType.Float), value, dampTime, deltaTime);

    public float GetFloat(string name)
    {
        // Index gives -1 for a missing controller, an unknown parameter or a wrong type, after
        // logging it once. Getters then return 0 or false, and setters do nothing.
        int i = Index(name, AnimatorControllerParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public float GetFloat(int id)
    {
        int i = Index(id, AnimatorControllerParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetBool(string name, bool value)
    {
        // CheckType lets a Bool request match a trigger, so this can also set or clear a trigger.
        // The reverse does not hold: SetTrigger refuses a plain bool.
        int i = Index(name, AnimatorControllerParameterType.Bool);
        if (i >= 0) _bools[i] = value;
    }

    public void SetBool(int id, bool value)
    {
        int i = Index(id, AnimatorControllerParameterType.Bool);
        if (i >= 0) _bools[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = Index(name, AnimatorControllerParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    public bool GetBool(int id)
    {
        int i = Index(id, AnimatorControllerParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    public void SetInteger(string name, int value)
    {
        int i = Index(name, AnimatorControllerParameterType.Int);
        if (i >= 0) _ints[i] = value;
    }

    public void SetInteger(int id, int value)
    {
        int i = Index(id, AnimatorControllerParameterType.Int);
        if (i >= 0) _ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Index(name, AnimatorControllerParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public int GetInteger(int id)
    {
        int i = Index(id, AnimatorControllerParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name)
    {
        int i = Index(name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) _bools[i] = true;
    }

    public void SetTrigger(int id)
    {
        int i = Index(id, AnimatorControllerParameterType.Trigger);
        if (i >= 0) _bools[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Index(name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) _bools[i] = false;
    }

    public void ResetTrigger(int id)
    {
        int i = Index(id, AnimatorControllerParameterType.Trigger);
        if (i >= 0) _bools[i] = false;
    }

    /// <summary>True while the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Index(name, AnimatorControllerParameterType.Trigger);
        return i >= 0 && _bools[i];
    }

    private void SetFloatAt(int i, float value)
    {
        if (i < 0) return;
        // The old value stays. A stored NaN would make both the greater and the less conditions
        // false, and would spread through later damping.
        if (!float.IsFinite(value))
        {
            if (FirstWarning(Warning.NotANumber, null, i)) Host.Log.Log($"Animator on '{gameObject.name}': float '{_controller!.parameters[i].name}' ignored a value that is not a number");
            return;
        }
        _floats[i] = value;
        // An outright set ends any damping under way, so the next damped call starts from rest.
        _dampVelocity[i] = 0f;
    }

    private void DampFloatAt(int i, float value, float dampTime, float deltaTime)
    {
        if (i < 0) return;
        // Goes through SetFloatAt so that a bad value is refused and logged in one place.
        if (!float.IsFinite(value)) { SetFloatAt(i, value); return; }
        // Written as a negated test so that NaN also lands here: without a usable damping time the
        // value jumps straight to its target. A delta time that is zero, negative or NaN leaves
        // the value alone instead.
        if (!(dampTime > 0f)) { SetFloatAt(i, value); return; }
        if (!(deltaTime > 0f)) return;
        _floats[i] = MathUtil.SmoothDamp(_floats[i], value, ref _dampVelocity[i], dampTime, deltaTime);
    }

    private int Index(string name, AnimatorControllerParameterType type)
    {
        var c = _controller;
        if (c is null) { WarnNoController(); return -1; }
        int i = c.ParameterIndex(name);
        if (i < 0)
        {
            // Names and ids make different keys, so a missing parameter asked for both by name and
            // by hash is logged once for each.
            if (FirstWarning(Warning.MissingParameter, name, 0)) Host.Log.Log($"Animator on '{gameObject.name}': parameter '{name}' does not exist");
            return -1;
        }
        return CheckType(c, i, type);
    }

    private int Index(int id, AnimatorControllerParameterType type)
    {
        var c = _controller;
        if (c is null) { WarnNoController(); return -1; }
        int i = c.ParameterIndex(id);
        if (i < 0)
        {
            if (FirstWarning(Warning.MissingParameter, null, id)) Host.Log.Log($"Animator on '{gameObject.name}': parameter with id {id} does not exist");
            return -1;
        }
        return CheckType(c, i, type);
    }

    private int CheckType(AnimatorController c, int i, AnimatorControllerParameterType type)
    {
        var actual = c.parameters[i].type;
        if (actual == type) return i;
        // A trigger reads like a bool, as scene code sometimes asks.
        if (type == AnimatorControllerParameterType.Bool && actual == AnimatorControllerParameterType.Trigger) return i;
        // Keyed by the parameter's index, not by the type asked for, so two different wrong uses
        // of one parameter share a single log line.
        if (FirstWarning(Warning.WrongType, null, i))
            Host.Log.Log($"Animator on '{gameObject.name}': parameter '{c.parameters[i].name}' is a {actual}, not a {type}");
        return -1;
    }

    /// <summary>
    /// The kind is part of the key that FirstWarning stores, which keeps a parameter index and a
    /// name hash of equal value from hiding each other's warnings.
    /// </summary>
    private enum Warning : byte { NoController, MissingParameter, WrongType, NotANumber, MissingState }

    // Scene data asks for missing names every frame; one line per name is enough, and the check
    // itself builds no strings.
    private bool FirstWarning(Warning kind, string? name, int id)
    {
        _warned ??= new HashSet<(Warning, string?, int)>();
        // Add returns true just for a key not yet in the set. Calling this therefore uses up the
        // warning, and callers must test it last, after they know that something is wrong.
        return _warned.Add((kind, name, id));
    }

    private void WarnNoController()
    {
        if (FirstWarning(Warning.NoController, null, 0)) Host.Log.Log($"Animator on '{gameObject.name}' has no controller");
    }

    private void ResetParameters()
    {
        var c = _controller;
        if (c is null) return;
        var ps = c.parameters;
        for (int i = 0; i < ps.Count; i++)
        {
            _floats[i] = ps[i].defaultFloat;
            _ints[i] = ps[i].defaultInt;
            // A trigger starts cleared whatever its defaultBool says; that default counts for
            // plain bools.
            _bools[i] = ps[i].type == AnimatorControllerParameterType.Bool && ps[i].defaultBool;
            _dampVelocity[i] = 0f;
        }
    }

    // --- states ---

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (_controller is null) return default;
        if (_current < 0) ResetPlayState();
        var s = _controller.StateAt(_current);
        return new AnimatorStateInfo(s, _time, _currentLength, s.speed, SpeedMultiplier(s));
    }

    /// <summary>The state being faded into, or an empty info when no cross-fade runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (_controller is null || !_inTransition) return default;
        var s = _controller.StateAt(_next);
        return new AnimatorStateInfo(s, _nextTime, _nextLength, s.speed, SpeedMultiplier(s));
    }

    public bool IsInTransition(int layerIndex) => _inTransition;

    public bool HasState(int layerIndex, int stateHash) => _controller is not null && _controller.StateIndex(stateHash) >= 0;

    /// <summary>
    /// Jumps to a state at the next animation pass. With no time given, a state already playing keeps
    /// its time and any other starts from 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Request(Pending.Play, StateIndexOrWarn(stateName), normalizedTime, 0f, false);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Request(Pending.Play, StateIndexOrWarn(stateNameHash), normalizedTime, 0f, false);

    /// <summary>Cross-fades into a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
        => Request(Pending.CrossFade, StateIndexOrWarn(stateName), normalizedTimeOffset, normalizedTransitionDuration, true);

    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
        => Request(Pending.CrossFade, StateIndexOrWarn(stateNameHash), normalizedTimeOffset, normalizedTransitionDuration, true);

    /// <summary>Cross-fades into a state over a number of seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
        => Request(Pending.CrossFade, StateIndexOrWarn(stateName), normalizedTimeOffset, fixedTransitionDuration, false);

    private int StateIndexOrWarn(string stateName)
    {
        if (_controller is null) { WarnNoController(); return -1; }
        int i = _controller.StateIndex(stateName);
        // The index test comes first: otherwise each state that was found would be entered in the
        // warning set too.
        if (i < 0 && FirstWarning(Warning.MissingState, stateName, 0)) Host.Log.Log($"Animator on '{gameObject.name}': state '{stateName}' could not be found");
        return i;
    }

    private int StateIndexOrWarn(int hash)
    {
        if (_controller is null) { WarnNoController(); return -1; }
        int i = _controller.StateIndex(hash);
        if (i < 0 && FirstWarning(Warning.MissingState, null, hash)) Host.Log.Log($"Animator on '{gameObject.name}': state with id {hash} could not be found");
        return i;
    }

    private void Request(Pending kind, int state, float time, float fade, bool fadeNormalized)
    {
        // An unknown state is dropped here and leaves an earlier waiting request in place.
        if (state < 0) return;
        _pending = kind;
        _pendingState = state;
        _pendingTime = time;
        // A negative, zero, NaN or infinite fade becomes 0, which ApplyPending treats as an
        // immediate jump.
        _pendingFade = float.IsFinite(fade) && fade > 0f ? fade : 0f;
        _pendingFadeNormalized = fadeNormalized;
    }

    private void ResetPlayState()
    {
        _pending = Pending.None;
        _inTransition = false;
        _next = -1;
        var d = _controller?.defaultState;
        _current = d?.index ?? -1;
        _time = 0f;
        // Marks the default state as newly entered, so its events at time 0 are raised on the
        // first pass that moves time.
        _entered = true;
        _currentLength = d is null ? 1f : LengthOf(d);
    }

    private void ApplyPending()
    {
        var kind = _pending;
        if (kind == Pending.None) return;
        // Cleared before the request is used. A request made by an event handler later in this
        // pass is stored anew and waits for the next pass.
        _pending = Pending.None;
        int target = _pendingState;
        float fade = _pendingFade;
        // Turns a fraction into seconds using the length of the state held in _current: 0.25 of a
        // 2 second state gives a fade of 0.5 seconds.
        if (kind == Pending.CrossFade && _pendingFadeNormalized) fade *= _currentLength;
        // The state playing now is left (its exit calls were raised already if a fade was under way).
        bool keepsPlaying = kind == Pending.Play && target == _current && !_inTransition && !float.IsFinite(_pendingTime);
        // During a fade the exit events of _current were queued when the fade began, so it is the
        // state being entered whose exits are due now. Play on the running state without a time is
        // no exit at all.
        if (!keepsPlaying) QueueExit(_inTransition ? _next : _current);
        if (kind == Pending.Play || fade <= 0f)
        {
            bool same = target == _current && !_inTransition;
            _current = target;
            // A given time wins; without one, the state already playing keeps its time and any
            // other starts at 0. During a fade even _current counts as another state, so playing
            // it again restarts it.
            _time = float.IsFinite(_pendingTime) ? _pendingTime : same ? _time : 0f;
            _entered = true;
            _inTransition = false;
            _next = -1;
            _currentLength = LengthOf(_controller!.StateAt(target));
            return;
        }
        if (_inTransition)
        {
            // A cross-fade over a cross-fade leaves from whichever side already dominates.
            if (_fadeElapsed >= _fadeDuration * 0.5f)
            {
                // Example: in a 0.4 second fade, 0.25 seconds have passed. That is beyond the
                // halfway mark of 0.2, so the new fade leaves from _next. At 0.1 seconds it would
                // leave from _current, and _next would be dropped. Two states at most are blended
                // at once.
                _current = _next;
                _time = _nextTime;
                _currentLength = _nextLength;
            }
        }
        BeginTransition(target, float.IsFinite(_pendingTime) ? _pendingTime : 0f, fade);
    }

    private void BeginTransition(int destination, float offset, float duration)
    {
        _inTransition = true;
        _next = destination;
        _nextTime = offset;
        // The first scan of the new state then includes its starting offset, so an event placed
        // exactly there is raised.
        _nextEntered = true;
        _nextLength = LengthOf(_controller!.StateAt(destination));
        _fadeDuration = duration;
        _fadeElapsed = 0f;
    }

    private float LengthOf(AnimatorState s)
    {
        float l = s.motion?.GetLength(_floats) ?? 1f;
        // StepStates divides by this length, so it must not be zero or negative. A NaN length also
        // fails the test and takes the minimum. A state without a motion counts as one second
        // long.
        return l > 1e-4f ? l : 1e-4f;
    }

    private float SpeedMultiplier(AnimatorState s)
    {
        if (s.SpeedParameterIndex < 0) return 1f;
        float m = _floats[s.SpeedParameterIndex];
        // A multiplier that is not finite would ruin the state's time for good, because each step
        // adds to it; 1 is used instead.
        return float.IsFinite(m) ? m : 1f;
    }

    // --- the animation pass ---

    /// <summary>Evaluates this animator now by <paramref name="deltaTime"/> seconds, as the host does each frame.</summary>
    public void Update(float deltaTime) => Advance(deltaTime);

    internal void Advance(float dt)
    {
        if (_advancing) return;
        // Cleared before the checks below, so a pass with no controller or no elapsed time reports
        // no motion instead of repeating the last one.
        _deltaPosition = Vector3.Zero;
        _deltaRotation = Quaternion.Identity;
        if (_controller is null || !(dt > 0f) || IsDestroyed) return;
        _advancing = true;
        try
        {
            if (!_bound) Bind();
            if (_current < 0) ResetPlayState();
            // Must come before ApplyPending, which queues exit events. It also discards events
            // left over from a pass that a handler cut short.
            _firing.Clear();
            ApplyPending();
            _lastDt = dt;
            // Speed may be negative, which plays states backwards. _lastDt keeps the unscaled dt,
            // so velocity is travel per second of the time passed in, with the speed already
            // contained in the travel.
            float step = dt * speed;
            if (!float.IsFinite(step)) step = 0f;
            RootTravel = Vector3.Zero;
            RootYaw = 0f;
            StepStates(step);

            for (int i = 0; i < _firing.Count; i++)
            {
                var e = _firing[i];
                gameObject.SendMessage(e.functionName, e.argument);
                // A handler may destroy or disable this animator. The pass then stops: the
                // remaining events are not sent and the bones are not written, while the finally
                // block still clears the guard.
                if (IsDestroyed || !isActiveAndEnabled) return;
            }

            // The order matters: the pose overwrites the bones, so inverse kinematics has to come
            // after it, and after the object has moved, since its goals are applied at the
            // object's final place.
            ApplyPose();
            ApplyRootMotion();
            RunIK();
        }
        finally
        {
            _advancing = false;
        }
    }

    private void StepStates(float step)
    {
        var c = _controller!;
        var cur = c.StateAt(_current);
        // Clears the triggers this state swallows before any transition is tested, so they cannot
        // fire one in this pass.
        Absorb(cur);
        // Computed again each pass because a motion's length may depend on the float parameters.
        // It must come before the time step, which divides by it.
        _currentLength = LengthOf(cur);
        float t0 = _time;
        // Seconds become passes: a step of 0.02 in a 2 second state at speed 1 adds 0.01.
        _time += step * cur.speed * SpeedMultiplier(cur) / _currentLength;
        Accumulator.Clear();

        if (_inTransition)
        {
            var nxt = c.StateAt(_next);
            Absorb(nxt);
            _nextLength = LengthOf(nxt);
            float n0 = _nextTime;
            _nextTime += step * nxt.speed * SpeedMultiplier(nxt) / _nextLength;
            // The absolute value lets a fade finish during backward playback too. State speeds
            // play no part in it, while an animator speed of 0 holds the fade where it is.
            _fadeElapsed += MathF.Abs(step);
            float f = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
            Sample(cur, t0, _time, 1f - f);
            Sample(nxt, n0, _nextTime, f);
            // The state being left raises no more events; the one being entered does from its start.
            if (step != 0f) QueueEvents(nxt, n0, _nextTime, ref _nextEntered);
            _entered = false;
            // The entered state takes over with its time and event flag. Transitions are not
            // tested while a fade runs, including the pass that ends it, so the new state can
            // first leave in the next pass.
            if (f >= 1f)
            {
                _current = _next;
                _time = _nextTime;
                _entered = _nextEntered;
                _currentLength = _nextLength;
                _inTransition = false;
                _next = -1;
            }
        }
        else
        {
            Sample(cur, t0, _time, 1f);
            // With no movement of time the pose is still sampled, but no event or transition is
            // looked at, and the entered flag stays set for later.
            if (step != 0f)
            {
                QueueEvents(cur, t0, _time, ref _entered);
                // Runs after sampling, so this pass still shows the old state and a new one
                // appears in the next. Events go first, which places the state's own events ahead
                // of its exit events.
                TryTransitions(cur, t0, _time);
            }
        }
        Accumulator.Resolve(_pose);

        // Keep long-looping times small enough for float precision; the whole part only counts passes.
        if (_time > 2f * LoopRebase && c.StateAt(_current).loop) _time -= LoopRebase;
    }

    private void Absorb(AnimatorState s)
    {
        var idx = s.AbsorbedIndices;
        for (int i = 0; i < idx.Length; i++) _bools[idx[i]] = false;
    }

    private void Sample(AnimatorState s, float t0, float t1, float weight)
    {
        if (weight <= 0f) return;
        if (s.motion is null)
        {
            // A state without a motion adds the rest pose rather than nothing, so the weights of a
            // fade still sum to 1 and the body blends toward rest.
            ScratchPose.Reset();
            Accumulator.Add(ScratchPose, weight);
            return;
        }
        s.motion.Evaluate(this, t0, t1, s.loop, weight);
    }

    private void QueueEvents(AnimatorState s, float t0, float t1, ref bool entered)
    {
        bool inclusive = entered;
        // Cleared before the early return, so even a state with no events counts as scanned.
        entered = false;
        if (!fireEvents || !s.HasEvents || t1 <= t0) return;
        AnimationClip? clip = null;
        float best = 0f;
        // In a blend, just the clip with the greatest weight raises events; otherwise two blended
        // walks would each send their footsteps.
        s.motion!.FindDominantClip(_floats, 1f, ref clip, ref best);
        if (clip is null) return;
        var events = clip.EventArray;
        if (!s.loop)
        {
            // Times are not wrapped here, so once a non-looping state has run past an event it
            // does not raise it again.
            for (int i = 0; i < events.Length; i++)
                if (InWindow(events[i].time, t0, t1, inclusive)) _firing.Add(events[i]);
            return;
        }
        float k0 = MathF.Floor(t0), k1 = MathF.Floor(t1);
        if (k1 - k0 > MaxEventLoops) k0 = k1 - MaxEventLoops;
        // Shifts the events into each loop the step touches. From 0.9 to 1.2, an event at 0.1 is
        // tried as 0.1, which is outside, and as 1.1, which fires. The outer loop goes by pass,
        // which keeps events in time order.
        for (float k = k0; k <= k1; k++)
            for (int i = 0; i < events.Length; i++)
                if (InWindow(events[i].time + k, t0, t1, inclusive)) _firing.Add(events[i]);
    }

    private void QueueExit(int state)
    {
        if (state < 0 || !fireEvents) return;
        var exits = _controller!.StateAt(state).ExitEventArray;
        for (int i = 0; i < exits.Length; i++) _firing.Add(exits[i]);
    }

    /// <summary>
    /// The start is left out and the end included, so neighbouring passes never share an event:
    /// with 0.2 to 0.3 and then 0.3 to 0.4, an event at 0.3 fires in the first one.
    /// </summary>
    private static bool InWindow(float t, float t0, float t1, bool inclusive)
        => (inclusive ? t >= t0 : t > t0) && t <= t1;

    private void TryTransitions(AnimatorState cur, float t0, float t1)
    {
        // Any-state transitions are tried before the state's own, both in array order. The first
        // that holds wins, so at most one fires per pass and the order is a priority.
        var any = _controller!.CompiledAnyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            // Without this check, a condition that stays true would restart the current state on
            // every pass.
            if (!t.canTransitionToSelf && t.DestinationIndex == _current) continue;
            if (Holds(t, cur, t0, t1)) { Fire(t); return; }
        }
        var own = cur.CompiledTransitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (Holds(own[i], cur, t0, t1)) { Fire(own[i]); return; }
        }
    }

    private bool Holds(AnimatorStateTransition t, AnimatorState source, float t0, float t1)
    {
        // The exit time is checked first, then all conditions must hold. With no conditions,
        // reaching the exit time is enough.
        if (t.hasExitTime && !ExitReached(t.exitTime, source.loop, t0, t1)) return false;
        var conds = t.Compiled;
        for (int i = 0; i < conds.Length; i++)
        {
            ref readonly var c = ref conds[i];
            // Float and greater or less tests are strict, so a value equal to the threshold passes
            // neither. Int equality cuts off the threshold's fraction: 2.9 compares as 2. Bools
            // and triggers must be true for If and false for any other mode.
            bool ok = c.Type switch
            {
                AnimatorControllerParameterType.Float => c.Mode == AnimatorConditionMode.Greater ? _floats[c.Index] > c.Threshold : _floats[c.Index] < c.Threshold,
                AnimatorControllerParameterType.Int => c.Mode switch
                {
                    AnimatorConditionMode.Greater => _ints[c.Index] > c.Threshold,
                    AnimatorConditionMode.Less => _ints[c.Index] < c.Threshold,
                    AnimatorConditionMode.Equals => _ints[c.Index] == (int)c.Threshold,
                    _ => _ints[c.Index] != (int)c.Threshold,
                },
                _ => _bools[c.Index] == (c.Mode == AnimatorConditionMode.If),
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Did this pass reach the exit time? A looping state checks a fractional exit time on every
    /// loop it crosses; otherwise the time stays reached once passed.
    /// </summary>
    private static bool ExitReached(float exit, bool loop, float t0, float t1)
    {
        // Finds the first crossing strictly after t0. With exit 0.75 and a step from 0.7 to 0.8,
        // Floor(-0.05) is -1, giving 0.75, which is reached. From 0.8 to 0.9 it gives 1.75, which
        // is not, so the transition waits for the next loop.
        if (loop && exit < 1f) return exit + MathF.Floor(t0 - exit) + 1f <= t1;
        return t1 >= exit;
    }

    private void Fire(AnimatorStateTransition t)
    {
        var conds = t.Compiled;
        // Triggers are consumed just by the transition that fires. One that was tested but failed
        // on another condition leaves its triggers set for later passes.
        for (int i = 0; i < conds.Length; i++)
            if (conds[i].Type == AnimatorControllerParameterType.Trigger) _bools[conds[i].Index] = false;
        // Must run before _current changes. With a fade, exit events are therefore sent when the
        // fade starts, not when it ends.
        QueueExit(_current);
        if (t.duration <= 0f)
        {
            _current = t.DestinationIndex;
            _time = t.offset;
            _entered = true;
            _currentLength = LengthOf(_controller!.StateAt(_current));
            return;
        }
        BeginTransition(t.DestinationIndex, t.offset, t.duration);
    }

    // --- rig ---

    /// <summary>Finds the rig's bones again (after bones were added or replaced under the object).</summary>
    public void Rebind()
    {
        // Put bound bones back to rest first, so their rest is not taken from an animated pose.
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b is not null && !b.IsDestroyed) b.localRotation = _rest[i];
        }
        // Slot 0 is taken as the hips here, so Hips must remain the first HumanBone value. The
        // hips are the one bone whose position is animated, hence the extra restore.
        if (_bones[0] is { IsDestroyed: false } hips) hips.localPosition = _hipsRest;
        _bound = false;
        Bind();
    }

    public Transform? GetBoneTransform(HumanBone bone)
    {
        if (!_bound) Bind();
        var b = _bones[(int)bone];
        return b is null || b.IsDestroyed ? null : b;
    }

    private void Bind()
    {
        // Set even if no bone is found, so an object without a rig is not searched again each
        // frame. Bones added later are picked up through Rebind.
        _bound = true;
        _boneCount = 0;
        for (int i = 0; i < _bones.Length; i++)
        {
            var t = transform.FindDeep(HumanBones.NameOf((HumanBone)i));
            _bones[i] = t;
            if (t is null) continue;
            _rest[i] = t.localRotation;
            _boneCount++;
        }
        var hips = _bones[(int)HumanBone.Hips];
        _hipsRest = hips?.localPosition ?? Vector3.Zero;
        // The lower limit keeps the hips offset working on rigs whose hips sit at or below their
        // parent's origin.
        _hipHeight = hips is null ? 1f : MathF.Max(0.05f, hips.localPosition.Y);
        WarmEvents();
    }

    /// <summary>
    /// Looks up, once, the operations this character's animation events call on its behaviours,
    /// so the first punch of a fight pays for no lookup or compiled call in the middle of play.
    /// </summary>
    private void WarmEvents()
    {
        if (_controller is null) return;
        var comps = gameObject.Components;
        // The set of classes already handled belongs to the controller and is shared by all
        // animators that use it, which is why it is locked while being changed.
        var warmed = s_warmed.GetValue(_controller, static _ => new HashSet<Type>());
        for (int c = 0; c < comps.Count; c++)
        {
            if (comps[c] is not Behaviour b || b.IsDestroyed) continue;
            var type = b.GetType();
            lock (warmed)
            {
                // Every character of a kind shares its controller: each class is looked at once.
                if (!warmed.Add(type)) continue;
            }
            var states = _controller.states;
            for (int i = 0; i < states.Count; i++)
            {
                var st = states[i];
                Warm(st.motion, type);
                var exits = st.ExitEventArray;
                for (int k = 0; k < exits.Length; k++) MessageDispatch.Warm(type, exits[k].functionName);
            }
        }

        static void Warm(Motion? motion, Type type)
        {
            if (motion is AnimationClip clip)
            {
                var events = clip.EventArray;
                for (int k = 0; k < events.Length; k++) MessageDispatch.Warm(type, events[k].functionName);
            }
            else if (motion is BlendTree tree)
            {
                // Blend trees can hold further trees, so this goes down until it reaches clips.
                for (int c = 0; c < tree.childCount; c++) Warm(tree.GetChild(c), type);
            }
        }
    }

    /// <summary>
    /// Keys are held weakly, so a controller that nothing else uses can still be collected together
    /// with its set.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AnimatorController, HashSet<Type>> s_warmed = new();

    private void ApplyPose()
    {
        if (_boneCount == 0) return;
        var rots = _pose.rotations;
        // Every bone takes its pose first; then the skeleton is marked moved, each bone once.
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b is null || b.IsDestroyed) continue;
            // The sampled rotation is applied on top of the rest rotation, so an identity pose
            // gives back the rest pose exactly. Other bones keep their local position.
            if (i == (int)HumanBone.Hips) b.WriteLocalPose(_rest[i] * rots[i], _hipsRest + _pose.hipsOffset * _hipHeight);
            else b.WriteLocalPose(_rest[i] * rots[i]);
        }
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b is not null && !b.IsDestroyed) b.PoseWritten();
        }
    }

    // --- root motion ---

    private void ApplyRootMotion()
    {
        if (RootTravel != Vector3.Zero || RootYaw != 0f)
        {
            // Travel is scaled per axis and then rotated, so a character of scale 2 covers twice
            // the ground. When both totals are zero, the deltas keep the neutral values Advance
            // gave them.
            _deltaPosition = Vector3.Transform(RootTravel * transform.lossyScale, transform.rotation);
            _deltaRotation = RootYaw == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, RootYaw * MathUtil.Deg2Rad);
        }
        // Also fills the IK hook list that RunIK reads, so this method has to run before it.
        RefreshHooks();
        bool handled = false;
        for (int i = 0; i < _moveCount; i++)
        {
            var owner = _moveOwners[i];
            if (owner.IsDestroyed) { _hookComponentCount = -1; continue; }
            if (!owner.isActiveAndEnabled) continue;
            // Set before the call, so a behaviour that takes the motion keeps the built-in
            // movement off even if its hook throws. A disabled behaviour does not count as taking
            // it.
            handled = true;
            try { _moveCalls[i](); }
            catch (Exception ex) { Host.ReportException(ex, owner, "OnAnimatorMove"); }
        }
        if (!handled && applyRootMotion) ApplyBuiltinRootMotion();
    }

    /// <summary>Moves and turns the object by this frame's root motion, as the animator does when nothing takes it.</summary>
    public void ApplyBuiltinRootMotion()
    {
        if (_deltaPosition != Vector3.Zero) transform.position += _deltaPosition;
        // Multiplying from the left turns the object about the world's up axis, not its own tilted
        // one.
        if (!_deltaRotation.IsIdentity) transform.rotation = _deltaRotation * transform.rotation;
    }

    private void RefreshHooks()
    {
        var comps = gameObject.Components;
        if (comps.Count == _hookComponentCount) return;
        _hookComponentCount = comps.Count;
        _moveCount = 0;
        _ikCount = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b == this || b.IsDestroyed) continue;
            Action? move = null;
            Action<int>? ik = null;
            var found = s_hooks.GetOrAdd(b.GetType(), static t => (FindHook(t, "OnAnimatorMove", Type.EmptyTypes), FindHook(t, "OnAnimatorIK", new[] { typeof(int) })));
            // An interface implementation wins over a method found by name, so a behaviour with
            // both is called once.
            if (b is IAnimatorMoveHandler mh) move = mh.OnAnimatorMove;
            else if (found.Move is not null) move = (Action)Delegate.CreateDelegate(typeof(Action), b, found.Move);
            if (b is IAnimatorIKHandler ih) ik = ih.OnAnimatorIK;
            else if (found.IK is not null) ik = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), b, found.IK);
            if (move is not null) Append(ref _moveOwners, ref _moveCalls, ref _moveCount, b, move);
            if (ik is not null) Append(ref _ikOwners, ref _ikCalls, ref _ikCount, b, ik);
        }
    }

    private static void Append<T>(ref Behaviour[] owners, ref T[] calls, ref int count, Behaviour owner, T call)
    {
        if (count == owners.Length)
        {
            Array.Resize(ref owners, Math.Max(2, count * 2));
            // Grown to the owners' new length so both arrays stay equal; the fullness test above
            // looks at the owners alone. Lengths go from 0 to 2, 4, 8.
            Array.Resize(ref calls, owners.Length);
        }
        owners[count] = owner;
        calls[count] = call;
        count++;
    }

    private static MethodInfo? FindHook(Type type, string name, Type[] args)
    {
        // Looks at one class at a time, from the most derived up to but not including Behaviour.
        // Asking the derived class alone would miss private hooks declared in a base class.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, null, args, null);
            // The hook is bound to an Action, so it must return void and not be generic. A method
            // that does not fit is passed over and the search goes on in the base class.
            if (m is not null && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition) return m;
        }
        return null;
    }

    // --- inverse kinematics ---

    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition) => _ikPosition[(int)goal] = goalPosition;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation) => _ikRotation[(int)goal] = goalRotation;
    /// <summary>
    /// Counts when set during the OnAnimatorIK calls: RunIK clears the weights just before them.
    /// Goal positions and rotations are not cleared and carry over.
    /// </summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => _ikPositionWeight[(int)goal] = Math.Clamp(value, 0f, 1f);
    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => _ikRotationWeight[(int)goal] = Math.Clamp(value, 0f, 1f);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _ikPosition[(int)goal];
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _ikRotation[(int)goal];
    public float GetIKPositionWeight(AvatarIKGoal goal) => _ikPositionWeight[(int)goal];
    public float GetIKRotationWeight(AvatarIKGoal goal) => _ikRotationWeight[(int)goal];

    public void SetLookAtPosition(Vector3 lookAtPosition) => _lookAtPosition = lookAtPosition;

    /// <summary>How much the head (and the upper body) turn toward the look-at point; clamp 1 holds them still. The rig has no eyes.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        _lookWeight = Math.Clamp(weight, 0f, 1f);
        _lookBodyWeight = Math.Clamp(bodyWeight, 0f, 1f);
        _lookHeadWeight = Math.Clamp(headWeight, 0f, 1f);
        _lookClampWeight = Math.Clamp(clampWeight, 0f, 1f);
    }

    private void RunIK()
    {
        // Goals are solved just when some behaviour has an IK hook.
        if (_ikCount == 0) return;
        // Goals hold for one pass; the hook sets them again each frame.
        Array.Clear(_ikPositionWeight);
        Array.Clear(_ikRotationWeight);
        _lookWeight = 0f;
        for (int i = 0; i < _ikCount; i++)
        {
            var owner = _ikOwners[i];
            if (owner.IsDestroyed) { _hookComponentCount = -1; continue; }
            if (!owner.isActiveAndEnabled) continue;
            try { _ikCalls[i](0); }
            catch (Exception ex) { Host.ReportException(ex, owner, "OnAnimatorIK"); }
        }
        // Hooks have run by now even for an object without a rig; there is simply nothing to
        // solve.
        if (_boneCount == 0) return;
        SolveLimb(AvatarIKGoal.LeftHand, HumanBone.UpperArmL, HumanBone.LowerArmL, HumanBone.HandL, true);
        SolveLimb(AvatarIKGoal.RightHand, HumanBone.UpperArmR, HumanBone.LowerArmR, HumanBone.HandR, true);
        SolveLimb(AvatarIKGoal.LeftFoot, HumanBone.UpperLegL, HumanBone.LowerLegL, HumanBone.FootL, false);
        SolveLimb(AvatarIKGoal.RightFoot, HumanBone.UpperLegR, HumanBone.LowerLegR, HumanBone.FootR, false);
        if (_lookWeight > 0f)
        {
            var spine = _bones[(int)HumanBone.Spine];
            var head = _bones[(int)HumanBone.Head];
            // Clamp 0 allows the full 180 degrees, 0.5 allows 90 and 1 none. The spine gets half
            // this angle and half the weight, and turns first, so the head aims from where the
            // spine left it.
            float maxAngle = 180f * (1f - _lookClampWeight);
            if (spine is not null && _lookBodyWeight > 0f)
                TwoBoneIK.TurnToward(spine, _lookAtPosition, maxAngle * 0.5f, _lookWeight * _lookBodyWeight * 0.5f);
            if (head is not null && _lookHeadWeight > 0f)
                TwoBoneIK.TurnToward(head, _lookAtPosition, maxAngle, _lookWeight * _lookHeadWeight);
        }
    }

    private void SolveLimb(AvatarIKGoal goal, HumanBone upperBone, HumanBone midBone, HumanBone endBone, bool arm)
    {
        int g = (int)goal;
        float pw = _ikPositionWeight[g], rw = _ikRotationWeight[g];
        if (pw <= 0f && rw <= 0f) return;
        var upper = _bones[(int)upperBone];
        var mid = _bones[(int)midBone];
        var end = _bones[(int)endBone];
        // A limb that lacks any of its three bones is left as the animation posed it.
        if (upper is null || mid is null || end is null) return;
        // Position comes before rotation, because bending the limb also turns the hand or foot at
        // its end; done the other way round, the goal rotation would be lost. A weight of 1
        // reaches it fully.
        if (pw > 0f) TwoBoneIK.Solve(upper, mid, end, _ikPosition[g], pw, arm);
        if (rw > 0f) end.rotation = Quaternion.Slerp(end.rotation, _ikRotation[g], rw);
    }
}
