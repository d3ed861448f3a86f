namespace Cellbreaker.Engine.Core;

/// <summary>The host's clocks: scaled game time, real time, and the fixed physics step.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Scale of game time; 0 stops scaled waits and physics but not real-time waits or the UI.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Seconds of game time this frame, or the fixed step while inside a physics step.</summary>
    public float deltaTime => InFixedStep ? _fixedDeltaTime : FrameDelta;

    public float unscaledDeltaTime { get; internal set; }

    public float smoothDeltaTime => deltaTime;

    /// <summary>Length of a physics step in game seconds (0.02 unless a rule changes it).</summary>
    public float fixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value <= 0f || float.IsNaN(value) ? 0.02f : MathF.Max(value, 0.0001f);
    }

    public float fixedUnscaledDeltaTime => _timeScale > 0 ? _fixedDeltaTime / _timeScale : _fixedDeltaTime;

    /// <summary>Game seconds since start (stops while the time scale is 0).</summary>
    public float time => (float)PreciseTime;
    internal double PreciseTime;

    public float fixedTime { get; internal set; }

    /// <summary>Real seconds since start.</summary>
    public float unscaledTime => (float)PreciseUnscaledTime;
    internal double PreciseUnscaledTime;

    public float realtimeSinceStartup => unscaledTime;

    public int frameCount { get; internal set; }

    /// <summary>Longest stretch of game time one frame may simulate, so a hitch cannot snowball.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    internal float FrameDelta;
    internal bool InFixedStep;
    internal float Accumulator;

    public bool inFixedTimeStep => InFixedStep;
}
