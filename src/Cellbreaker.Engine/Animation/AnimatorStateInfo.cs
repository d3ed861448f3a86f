namespace Cellbreaker.Engine.Animation;

/// <summary>What a layer is playing: the state, its normalised time (whole part = passes completed), its length.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, float speed, float speedMultiplier)
    {
        _state = state;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.speedMultiplier = speedMultiplier;
    }

    /// <summary>True for the state's name or its full path ("Base Layer.Grounded").</summary>
    public bool IsName(string name) => _state is not null && (name == _state.name || name == _state.fullPath);

    public bool IsTag(string tag) => _state is not null && tag == _state.tag;

    /// <summary>Passes played so far: 0.5 is half-way through the first pass, 2.25 a quarter into the third.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float length { get; }

    public float speed { get; }
    public float speedMultiplier { get; }
    public bool loop => _state?.loop ?? false;
    public int shortNameHash => _state?.nameHash ?? 0;
    public int fullPathHash => _state?.fullPathHash ?? 0;
    public int nameHash => fullPathHash;
    public int tagHash => _state?.TagHash ?? 0;

    /// <summary>The state's name, or "" when nothing plays.</summary>
    public string name => _state?.name ?? "";
}
