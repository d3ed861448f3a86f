using Cellbreaker.Engine.Audio;

namespace Cellbreaker.Game.Content;

/// <summary>
/// Stand-in voice lines for the story: a murmur of soft syllables as long as the caption takes to
/// read, so the captions carry the words and the sound carries the pace.
/// </summary>
public static class StoryVoices
{
    public const int SampleRate = 16000;
    public const float SecondsPerCharacter = 0.055f;
    public const float MinimumSeconds = 2f;

    public static float LengthFor(string caption) => MathF.Max(MinimumSeconds, caption.Length * SecondsPerCharacter);

    /// <summary>A voice line for <paramref name="caption"/>; <paramref name="pitch"/> tells speakers apart.</summary>
    public static AudioClip Create(string name, string caption, float pitch)
    {
        int count = (int)(LengthFor(caption) * SampleRate);
        var samples = new float[count];
        const float syllable = 0.16f;
        int perSyllable = (int)(syllable * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            int s = i / perSyllable;
            float t = (i % perSyllable) / (float)perSyllable;
            // Short pauses between words, where the caption has spaces.
            char c = caption.Length == 0 ? 'a' : caption[Math.Min(caption.Length - 1, s * 3 % caption.Length)];
            if (c == ' ' || c == '.' || c == ',' || c == '\n') { samples[i] = 0f; continue; }
            float wobble = 1f + 0.12f * MathF.Sin(s * 1.7f) + 0.05f * MathF.Sin(t * MathF.PI);
            phase += 2 * Math.PI * pitch * wobble / SampleRate;
            float envelope = MathF.Sin(t * MathF.PI);
            float tone = (float)(Math.Sin(phase) * 0.6 + Math.Sin(phase * 2) * 0.25 + Math.Sin(phase * 3) * 0.1);
            samples[i] = tone * envelope * 0.18f;
        }
        return new AudioClip(name, samples, SampleRate);
    }
}
