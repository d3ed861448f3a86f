/*
 * Synthesises two one-off clips sample by sample and stores them in a host's resources under fixed
 * names. Register checks each name first, so a second call for the same host skips the synthesis
 * as well as the registration.
 */
using Cellbreaker.Engine.Audio;

namespace Cellbreaker.Game.Content;

/// <summary>The fight's own sounds, synthesised like the rest: a gunshot and a death groan.</summary>
public static class FightSounds
{
    public const string GunShot = "gunShot";
    public const string DeathGroan = "deathGroan";

    /// <summary>Registers the fight's clips with the host's resources, leaving any already there.</summary>
    public static void Register(Host host)
    {
        if (!host.Resources.Contains(GunShot)) host.Resources.Register(GunShot, new AudioClip(GunShot, Shot(), SoundBank.SampleRate));
        if (!host.Resources.Contains(DeathGroan)) host.Resources.Register(DeathGroan, new AudioClip(DeathGroan, Groan(), SoundBank.SampleRate));
    }

    private static float[] Shot()
    {
        var s = new float[(int)(0.25f * SoundBank.SampleRate)];
        uint seed = 0x9E3779B9u;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundBank.SampleRate;
            // A xorshift step from a fixed, non-zero seed gives the same noise in each run; a zero
            // seed would stay zero.
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            float noise = (seed & 0xFFFF) / 32768f - 1f;
            float body = MathF.Sin(MathF.Tau * 90f * t) * MathF.Exp(-t * 30f);
            s[i] = 0.8f * MathF.Exp(-t * 45f) * noise + 0.5f * body;
        }
        return s;
    }

    private static float[] Groan()
    {
        var s = new float[(int)(0.7f * SoundBank.SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundBank.SampleRate;
            // The phase is pitch * t, or 180t - 80t², so the tone heard falls by 160 Hz a second:
            // from 180 Hz to about 68 Hz at 0.7 s.
            float pitch = 180f - 80f * t;
            float env = MathF.Min(1f, t * 20f) * MathF.Exp(-t * 3.5f);
            float v = MathF.Sin(MathF.Tau * pitch * t) + 0.4f * MathF.Sin(MathF.Tau * 2f * pitch * t) + 0.2f * MathF.Sin(MathF.Tau * 3f * pitch * t);
            s[i] = 0.35f * env * v;
        }
        return s;
    }
}
