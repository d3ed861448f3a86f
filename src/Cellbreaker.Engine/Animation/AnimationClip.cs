using System.Numerics;

namespace Cellbreaker.Engine.Animation;

/// <summary>
/// A procedural clip: a pose as a function of normalised time, a root travel per pass (straight,
/// or along a curve) and events at normalised times. Clips are shared data; they hold no play state.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly PoseFunction _pose;
    private AnimationEvent[] _events = Array.Empty<AnimationEvent>();

    /// <param name="length">Seconds of one pass at speed 1.</param>
    /// <param name="rootDisplacement">Root travel over one pass, in the character's space (+Z forward), metres.</param>
    /// <param name="rootTurn">Yaw over one pass, degrees (positive turns toward +X).</param>
    public AnimationClip(string name, float length, PoseFunction pose, Vector3 rootDisplacement = default, float rootTurn = 0f)
        : base(name)
    {
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), "A clip lasts a positive number of seconds.");
        _pose = pose ?? throw new ArgumentNullException(nameof(pose));
        this.length = length;
        this.rootDisplacement = rootDisplacement;
        this.rootTurn = rootTurn;
    }

    private AnimationClip(AnimationClip source, string name) : base(name)
    {
        _pose = source._pose;
        length = source.length;
        rootCurve = source.rootCurve;
        rootDisplacement = source.rootDisplacement with { X = -source.rootDisplacement.X };
        rootTurn = -source.rootTurn;
        mirror = !source.mirror;
    }

    public float length { get; }

    /// <summary>Root travel over one pass when no curve is set.</summary>
    public Vector3 rootDisplacement { get; }

    public float rootTurn { get; }

    /// <summary>Uneven root travel (a lunge, a stagger); replaces the straight displacement.</summary>
    public RootMotionCurve? rootCurve { get; init; }

    /// <summary>The pose is mirrored left to right (and so is its root travel).</summary>
    public bool mirror { get; }

    public IReadOnlyList<AnimationEvent> events => _events;

    public override bool hasEvents => _events.Length > 0;

    /// <summary>Average ground speed of one pass, metres per second.</summary>
    public float averageSpeed
    {
        get
        {
            var d = RootPosition(1f) - RootPosition(0f);
            return new Vector2(d.X, d.Z).Length() / length;
        }
    }

    /// <summary>A left-right mirror image of this clip, without its events.</summary>
    public AnimationClip Mirrored(string mirroredName) => new(this, mirroredName);

    public AnimationClip AddEvent(float time, string functionName, string? stringParameter = null)
        => AddEvent(new AnimationEvent(time, functionName, stringParameter));

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        ThrowIfFrozen();
        var list = new List<AnimationEvent>(_events) { e };
        // Stable by time, so events at one moment keep the order they were added in.
        _events = list.OrderBy(x => x.time).ToArray();
        return this;
    }

    internal AnimationEvent[] EventArray => _events;

    /// <summary>The pose at a normalised time (clamped to 0..1).</summary>
    public void Sample(float normalizedTime, AnimationPose into)
    {
        into.Reset();
        _pose(Math.Clamp(normalizedTime, 0f, 1f), into);
        if (mirror) into.Mirror();
    }

    /// <summary>Root travel from the start of a pass to a normalised time (0..1), character space.</summary>
    public Vector3 RootPosition(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (rootCurve is null) return rootDisplacement * t;
        var p = rootCurve(t) - rootCurve(0f);
        return mirror ? p with { X = -p.X } : p;
    }

    /// <summary>Root travel between two unwrapped normalised times; a looping clip adds a full pass per wrap.</summary>
    public Vector3 RootDelta(float t0, float t1, bool loop)
    {
        if (!loop) return RootPosition(t1) - RootPosition(t0);
        float f0 = MathF.Floor(t0), f1 = MathF.Floor(t1);
        var whole = f1 - f0 == 0f ? Vector3.Zero : (RootPosition(1f) - RootPosition(0f)) * (f1 - f0);
        return whole + RootPosition(t1 - f1) - RootPosition(t0 - f0);
    }

    public float TurnDelta(float t0, float t1, bool loop)
    {
        if (rootTurn == 0f) return 0f;
        if (!loop) return rootTurn * (Math.Clamp(t1, 0f, 1f) - Math.Clamp(t0, 0f, 1f));
        return rootTurn * (t1 - t0);
    }

    internal override float GetLength(float[] floats) => length;

    internal override void Evaluate(Animator animator, float t0, float t1, bool loop, float weight)
    {
        float t = loop ? t1 - MathF.Floor(t1) : Math.Clamp(t1, 0f, 1f);
        var scratch = animator.ScratchPose;
        scratch.Reset();
        _pose(t, scratch);
        if (mirror) scratch.Mirror();
        animator.Accumulator.Add(scratch, weight);
        if (t0 != t1)
        {
            animator.RootTravel += RootDelta(t0, t1, loop) * weight;
            animator.RootYaw += TurnDelta(t0, t1, loop) * weight;
        }
    }

    internal override void FindDominantClip(float[] floats, float weight, ref AnimationClip? best, ref float bestWeight)
    {
        if (weight > bestWeight)
        {
            best = this;
            bestWeight = weight;
        }
    }

    internal override void Resolve(AnimatorController controller) { }
}
