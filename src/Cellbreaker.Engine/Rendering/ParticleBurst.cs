namespace Cellbreaker.Engine.Rendering;

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle of the system.</summary>
public readonly struct ParticleBurst
{
    public ParticleBurst(float time, int count)
    {
        this.time = MathF.Max(0f, time);
        this.count = Math.Max(0, count);
    }

    public float time { get; }
    public int count { get; }
}
