using System.Buffers.Binary;

namespace Cellbreaker.Engine.Replay;

/// <summary>A replay file that cannot be played: damaged, cut short in its header, from elsewhere, or hostile.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message) { }
}

/// <summary>A growable byte buffer the recorder writes frames into; made once, reused chunk after chunk.</summary>
internal sealed class ByteBuffer
{
    public byte[] Data;
    public int Length;

    public ByteBuffer(int capacity) => Data = new byte[capacity];

    public int Room => Data.Length - Length;

    private void Ensure(int n)
    {
        if (Length + n <= Data.Length) return;
        Array.Resize(ref Data, Math.Max(Data.Length * 2, Length + n));
    }

    public void Byte(byte b)
    {
        Ensure(1);
        Data[Length++] = b;
    }

    public void Var(uint v)
    {
        Ensure(5);
        while (v >= 0x80)
        {
            Data[Length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        Data[Length++] = (byte)v;
    }

    public void Zig(int v) => Var((uint)((v << 1) ^ (v >> 31)));

    public void U32(uint v)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(Data.AsSpan(Length), v);
        Length += 4;
    }

    public void F32(float v) => U32(BitConverter.SingleToUInt32Bits(v));

    public void Text(string s)
    {
        Var((uint)s.Length);
        Ensure(s.Length * 3);
        Length += System.Text.Encoding.UTF8.GetBytes(s, 0, s.Length, Data, Length) - 0;
    }
}

/// <summary>Reads what <see cref="ByteBuffer"/> wrote; every read is bounded and a short or bad one is a <see cref="ReplayFormatException"/>.</summary>
internal struct ByteCursor
{
    private readonly byte[] _data;
    private readonly int _end;
    public int Pos;

    public ByteCursor(byte[] data, int start, int end)
    {
        _data = data;
        Pos = start;
        _end = end;
    }

    public bool AtEnd => Pos >= _end;

    private void Need(int n)
    {
        if (_end - Pos < n) throw new ReplayFormatException($"the recording ends in the middle of a record (byte {Pos})");
    }

    public byte Byte()
    {
        Need(1);
        return _data[Pos++];
    }

    public uint Var()
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new ReplayFormatException($"a number in the recording is too long (byte {Pos})");
    }

    /// <summary>A count or index that must not pass <paramref name="max"/>.</summary>
    public int Count(int max, string what)
    {
        uint v = Var();
        if (v > (uint)max) throw new ReplayFormatException($"{what} {v} is over the limit of {max} (byte {Pos})");
        return (int)v;
    }

    public int Zig()
    {
        uint v = Var();
        return (int)(v >> 1) ^ -(int)(v & 1);
    }

    public uint U32()
    {
        Need(4);
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(_data.AsSpan(Pos));
        Pos += 4;
        return v;
    }

    /// <summary>A float that must be a real number: a hostile NaN or infinity in the input is refused.</summary>
    public float F32(string what)
    {
        float v = BitConverter.UInt32BitsToSingle(U32());
        if (!float.IsFinite(v)) throw new ReplayFormatException($"{what} is not a number (byte {Pos})");
        return v;
    }

    public string Text(int maxLength, string what)
    {
        int n = Count(maxLength, what + " length");
        Need(n);
        var s = System.Text.Encoding.UTF8.GetString(_data, Pos, n);
        Pos += n;
        return s;
    }
}

/// <summary>FNV-1a over 32-bit words and text: small, stable from build to build, no allocation.</summary>
public static class StateHash
{
    public const uint Seed = 2166136261;

    public static uint Add(uint h, uint word)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (byte)word;
            h *= 16777619;
            word >>= 8;
        }
        return h;
    }

    public static uint Add(uint h, int word) => Add(h, (uint)word);

    public static uint Add(uint h, float value) => Add(h, BitConverter.SingleToUInt32Bits(value));

    public static uint Add(uint h, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            h ^= text[i];
            h *= 16777619;
        }
        return Add(h, text.Length);
    }

    public static uint Of(ReadOnlySpan<byte> bytes)
    {
        uint h = Seed;
        for (int i = 0; i < bytes.Length; i++)
        {
            h ^= bytes[i];
            h *= 16777619;
        }
        return h;
    }
}
