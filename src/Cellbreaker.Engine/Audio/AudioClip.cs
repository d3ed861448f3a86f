namespace Cellbreaker.Engine.Audio;

/// <summary>A sound: mono samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        this.name = name;
        Samples = samples;
        frequency = sampleRate > 0 ? sampleRate : 22050;
    }

    public string name { get; }
    public float[] Samples { get; }
    public int frequency { get; }
    public int samples => Samples.Length;
    public int channels => 1;

    /// <summary>Length in seconds.</summary>
    public float length => (float)Samples.Length / frequency;

    public override string ToString() => name;
}
