using System.Numerics;

namespace Cellbreaker.Engine.Rendering;

/// <summary>Instance matrices gathered for one draw call, reused from frame to frame.</summary>
public sealed class InstanceGroup
{
    internal InstanceGroup(InstanceKey key) => Key = key;

    public InstanceKey Key { get; private set; }

    /// <summary>Transposed mesh-to-world matrices (as raylib wants them), colour in the spare bottom row.</summary>
    public Matrix4x4[] Matrices = new Matrix4x4[64];
    public Color[] Colors = new Color[64];
    public int Count;

    /// <summary>Frames in a row with nothing to draw; long-idle groups are dropped (animated emission makes new keys).</summary>
    internal int IdleFrames;

    /// <summary>Takes another key, keeping its arrays.</summary>
    internal void Reset(InstanceKey key)
    {
        Key = key;
        Count = 0;
        IdleFrames = 0;
    }

    /// <summary>
    /// Makes room for <paramref name="atLeast"/> instances at once (at least twice the present room),
    /// so a group that outgrows its arrays grows once to what the frame can hold, not step by step.
    /// </summary>
    internal void Grow(int atLeast)
    {
        int size = Math.Max(atLeast, Matrices.Length * 2);
        if (size <= Matrices.Length) return;
        Array.Resize(ref Matrices, size);
        Array.Resize(ref Colors, size);
    }

    /// <summary>
    /// Adds an instance: the transposed matrix, with the colour in its spare bottom row; the alpha
    /// slot also carries the highlight switch as alpha + 2.
    /// </summary>
    public void Add(in Matrix4x4 meshToWorld, Color color, bool shine) => AddPacked(Pack(meshToWorld, color, shine), color);

    /// <summary>Adds an instance already packed by <see cref="Pack"/>.</summary>
    public void AddPacked(in Matrix4x4 packed, Color color)
    {
        if (Count == Matrices.Length)
        {
            Array.Resize(ref Matrices, Count * 2);
            Array.Resize(ref Colors, Count * 2);
        }
        Matrices[Count] = packed;
        Colors[Count] = color;
        Count++;
    }

    public static Matrix4x4 Pack(in Matrix4x4 meshToWorld, Color color, bool shine)
    {
        var t = Matrix4x4.Transpose(meshToWorld);
        t.M41 = color.r;
        t.M42 = color.g;
        t.M43 = color.b;
        t.M44 = Math.Clamp(color.a, 0f, 1f) + (shine ? 2f : 0f);
        return t;
    }
}
