using System.Diagnostics;

namespace Cellbreaker.Engine.Core;

/// <summary>
/// Where a host's frames spend their time, phase by phase, summed over the frames stepped while it
/// is set on <see cref="Host.PhaseTimes"/>: the behaviours' fixed update, the physics step, each
/// system's three phases, the behaviours' update and late update. Off (null) in play; the bench
/// sets it to see which term grows.
/// </summary>
public sealed class FramePhaseTimes
{
    public const int FixedUpdate = 0, PhysicsStep = 1, Update = 2, LateUpdate = 3, Rest = 4;
    private const int Fixed = 5;

    private long[] _ticks = new long[Fixed + 8];
    private long _mark;

    /// <summary>Frames stepped since the last <see cref="Clear"/>.</summary>
    public int Frames { get; internal set; }

    public void Clear()
    {
        Array.Clear(_ticks);
        Frames = 0;
    }

    /// <summary>Milliseconds a frame, on average, spent in a phase.</summary>
    public double MsPerFrame(int phase) => Frames == 0 ? 0 : _ticks[phase] * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>Milliseconds a frame the system at <paramref name="index"/> of <see cref="Host.Systems"/> took, its three phases together.</summary>
    public double SystemMsPerFrame(int index) => Fixed + index < _ticks.Length ? MsPerFrame(Fixed + index) : 0;

    internal void Start() => _mark = Stopwatch.GetTimestamp();

    internal void Lap(int phase)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[phase] += now - _mark;
        _mark = now;
    }

    internal void LapSystem(int index)
    {
        if (Fixed + index >= _ticks.Length) Array.Resize(ref _ticks, Fixed + index + 8);
        Lap(Fixed + index);
    }
}
