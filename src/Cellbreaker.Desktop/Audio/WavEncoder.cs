using System.Buffers.Binary;

namespace Cellbreaker.Desktop.Audio;

/// <summary>Mono float samples as a 16-bit PCM WAV file in memory, the form raylib decodes.</summary>
internal static class WavEncoder
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        const int headerSize = 44;
        int dataSize = samples.Length * 2;
        var bytes = new byte[headerSize + dataSize];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            // NaN and out-of-range samples would wrap into loud clicks; clamp them to silence or full scale.
            if (float.IsNaN(v)) v = 0f;
            v = Math.Clamp(v, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(headerSize + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }
}
