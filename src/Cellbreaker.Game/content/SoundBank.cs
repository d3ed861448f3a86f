/*
 * Computes the game's clips as arrays of mono float samples, one private method per clip, with
 * Create choosing the method by name. GameContent registers a provider for each entry in Names,
 * and that provider calls Create when the clip is first wanted. The methods share the small
 * helpers for sample counts, time and sines. Those that need noise start their own generator from
 * a constant seed, so no clip depends on which others were made before it.
 */
using System.Collections.Immutable;
using Cellbreaker.Engine.Audio;

namespace Cellbreaker.Game.Content;

/// <summary>
/// The game's sounds, synthesised from a few oscillators so the build ships no audio files.
/// Every clip comes out sample-for-sample the same on every run.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Used both to compute the samples and to label the clip, so pitch and length stay right if it
    /// changes. ActionArt builds its knock at this rate too.
    /// </summary>
    public const int SampleRate = 22050;

    public const string Button = "button";
    public const string LevelComplete = "levelComplete";
    public const string LevelFailed = "levelFailed";
    public const string GamePlay = "gamePlay";
    public const string HitSound = "hitSound";
    public const string MenuMusic = "menuMusic";

    /// <summary>
    /// A name listed here must have a case in Create, since GameContent treats the result as not
    /// null.
    /// </summary>
    public static readonly ImmutableArray<string> Names = [Button, LevelComplete, LevelFailed, GamePlay, HitSound, MenuMusic];

    /// <summary>Makes the named clip, or null for a name the bank does not know.</summary>
    public static AudioClip? Create(string name) => name switch
    {
        Button => new AudioClip(name, Click(), SampleRate),
        LevelComplete => new AudioClip(name, RisingJingle(), SampleRate),
        LevelFailed => new AudioClip(name, FallingTone(), SampleRate),
        GamePlay => new AudioClip(name, Beat(), SampleRate),
        HitSound => new AudioClip(name, Thud(), SampleRate),
        MenuMusic => new AudioClip(name, MenuLoop(), SampleRate),
        _ => null,
    };

    /// <summary>
    /// A 1800 Hz tone mixed with noise, decaying fast enough to be a tick. The weights add up to
    /// 0.9, so no clamp is needed.
    /// </summary>
    private static float[] Click()
    {
        var s = new float[Samples(0.06f)];
        var noise = new Noise(0x1234);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float env = MathF.Exp(-t * 90f);
            s[i] = env * (0.55f * Sine(1800f, t) + 0.35f * noise.Next());
        }
        return s;
    }

    private static float[] RisingJingle()
    {
        // C5 E5 G5 then a held C6.
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        float[] lengths = { 0.14f, 0.14f, 0.14f, 0.5f };
        // The four notes last 0.92 seconds together, and the extra 0.05 is left as silence at the
        // end.
        var s = new float[Samples(0.92f + 0.05f)];
        int start = 0;
        for (int n = 0; n < notes.Length; n++)
        {
            int count = Samples(lengths[n]);
            for (int i = 0; i < count && start + i < s.Length; i++)
            {
                float t = Time(i);
                // The first factor ramps up over 5 ms so a note does not start with a click. The
                // last note decays at 3.5 instead of 9, which lets it ring through its longer
                // slot.
                float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * (n == notes.Length - 1 ? 3.5f : 9f));
                s[start + i] += 0.45f * env * (Sine(notes[n], t) + 0.3f * Sine(notes[n] * 2f, t));
            }
            start += count;
        }
        return s;
    }

    private static float[] FallingTone()
    {
        const float length = 1.2f;
        var s = new float[Samples(length)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float k = t / length;
            // Glide from A4 down two octaves with a slight wobble.
            float f = 440f * MathF.Pow(0.25f, k) * (1f + 0.02f * MathF.Sin(2f * MathF.PI * 6f * t));
            // Phase is summed in cycles because the pitch keeps changing; multiplying the current
            // frequency by the time would give a different glide. The pitch is 440 Hz at the
            // start, about 220 halfway and 110 at the end.
            phase += f / SampleRate;
            float env = MathF.Min(1f, t * 100f) * (1f - k);
            // Folds the phase into a triangle wave from -1 to 1: a phase of 0 gives -1, 0.25 gives
            // 0 and 0.5 gives 1.
            float tri = 2f * MathF.Abs(2f * (float)(phase - Math.Floor(phase + 0.5))) - 1f;
            s[i] = 0.5f * env * tri;
        }
        return s;
    }

    private static float[] Beat()
    {
        // Two bars at 120 BPM; the length is whole beats so the loop joins without a click.
        const float beat = 0.5f;
        const int beats = 8;
        var s = new float[Samples(beat * beats)];
        // 88200 samples over 8 beats is exactly 11025 each, so the beats fill the array with
        // nothing left over.
        int perBeat = s.Length / beats;
        float[] bass = { 55f, 55f, 65.41f, 49f, 55f, 55f, 73.42f, 65.41f };
        var noise = new Noise(0xBEEF);
        for (int b = 0; b < beats; b++)
        {
            int at = b * perBeat;
            for (int i = 0; i < perBeat; i++)
            {
                float t = Time(i);
                float kick = MathF.Exp(-t * 18f) * Sine(110f * MathF.Exp(-t * 20f) + 45f, t);
                float bassNote = 0.25f * MathF.Exp(-t * 4f) * Sine(bass[b], t);
                float hat = 0f;
                int half = perBeat / 2;
                // The hat sounds on the off-beat, its decay timed from the middle of the beat. Hat
                // and snare draw from one generator, and only while they sound, so changing either
                // condition or their order alters the noise that follows.
                if (i >= half) hat = 0.12f * MathF.Exp(-(t - Time(half)) * 60f) * noise.Next();
                float snare = b % 2 == 1 ? 0.2f * MathF.Exp(-t * 25f) * noise.Next() : 0f;
                // The parts can add up to 0.55 + 0.25 + 0.12 + 0.2 = 1.12, hence the clamp.
                s[at + i] = Math.Clamp(0.55f * kick + bassNote + hat + snare, -1f, 1f);
            }
        }
        return s;
    }

    /// <summary>
    /// A sine sliding from 100 Hz towards 40 Hz, with its phase summed as in FallingTone, plus a
    /// short burst of softened noise.
    /// </summary>
    private static float[] Thud()
    {
        var s = new float[Samples(0.25f)];
        var noise = new Noise(0x7777);
        double phase = 0;
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float f = 40f + 60f * MathF.Exp(-t * 25f);
            phase += f / SampleRate;
            // Low-passed noise gives the slap on top of the body of the thud.
            low += 0.2f * (noise.Next() - low);
            // The slap below fades much faster than this body, at 40 against 14, so it colours
            // only the start of the hit.
            float body = MathF.Sin(2f * MathF.PI * (float)phase) * MathF.Exp(-t * 14f);
            float slap = low * MathF.Exp(-t * 40f);
            s[i] = Math.Clamp(0.8f * body + 0.6f * slap, -1f, 1f);
        }
        return s;
    }

    private static float[] MenuLoop()
    {
        // Four chords of two seconds, an arpeggio over a soft pad: Am F C G.
        float[][] chords =
        {
            new[] { 220f, 261.63f, 329.63f },
            new[] { 174.61f, 220f, 261.63f },
            new[] { 130.81f, 164.81f, 196f },
            new[] { 196f, 246.94f, 293.66f },
        };
        const float chordLength = 2f;
        const float step = 0.25f;
        var s = new float[Samples(chordLength * chords.Length)];
        int perChord = s.Length / chords.Length;
        int perStep = Samples(step);
        for (int c = 0; c < chords.Length; c++)
        {
            var chord = chords[c];
            for (int i = 0; i < perChord; i++)
            {
                float t = Time(i);
                // Fades the pad in and out over 0.05 seconds at each end of a chord, so the change
                // of notes, and the loop's own join, fall where the pad is near silence.
                float edge = MathF.Min(1f, MathF.Min(t, chordLength - t) * 20f);
                float pad = 0f;
                for (int k = 0; k < chord.Length; k++) pad += Sine(chord[k], t);
                int stepIndex = i / perStep;
                float tn = Time(i - stepIndex * perStep);
                // The arpeggio cycles through the chord an octave up: steps 0 to 4 play notes 0,
                // 1, 2, 0, 1, which for the first chord starts at 440 Hz.
                float note = chord[stepIndex % chord.Length] * 2f;
                float arp = MathF.Exp(-tn * 8f) * Sine(note, tn);
                // Three pad sines at 0.08 and the arpeggio at 0.25 reach at most 0.49, so this
                // needs no clamp.
                s[c * perChord + i] = 0.08f * edge * pad + 0.25f * arp;
            }
        }
        return s;
    }

    /// <summary>
    /// Truncates to whole samples: 0.25 seconds is 5512.5 and gives 5512.
    /// </summary>
    private static int Samples(float seconds) => (int)(seconds * SampleRate);

    private static float Time(int sample) => (float)sample / SampleRate;

    private static float Sine(float frequency, float t) => MathF.Sin(2f * MathF.PI * frequency * t);

    /// <summary>A fixed-seed noise source, independent of the game's random stream.</summary>
    private struct Noise
    {
        /// <summary>
        /// Changes on each draw, so copying the struct would make two sources that repeat the same
        /// values. Keep it in one mutable local.
        /// </summary>
        private uint _state;

        /// <summary>
        /// Zero is replaced because shifts and exclusive-ors of zero stay zero, and Next would then
        /// return -1 for ever.
        /// </summary>
        public Noise(uint seed) => _state = seed == 0 ? 1u : seed;

        /// <summary>
        /// A xorshift step, whose state never reaches zero from a nonzero seed, scaled from the
        /// full uint range to -1 to 1.
        /// </summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue) * 2f - 1f;
        }
    }
}
