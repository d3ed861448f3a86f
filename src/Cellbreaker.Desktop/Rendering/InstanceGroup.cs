using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Desktop.Rendering;

/// <summary>What one instanced draw shares: the shape, the texture and the material's extras.</summary>
internal readonly record struct GroupKey(MeshShape Shape, Engine.Rendering.Texture2D? Texture, Color Emission, bool Unlit, bool Transparent);

/// <summary>Instance matrices gathered for one draw call, reused from frame to frame.</summary>
internal sealed class InstanceGroup
{
    public InstanceGroup(GroupKey key) => Key = key;

    public readonly GroupKey Key;
    public Matrix4x4[] Matrices = new Matrix4x4[64];
    public Color[] Colors = new Color[64];
    public int Count;

    /// <summary>Adds an instance: the transposed matrix raylib wants, with the colour in its spare bottom row.</summary>
    public void Add(in Matrix4x4 meshToWorld, Color color)
    {
        if (Count == Matrices.Length)
        {
            Array.Resize(ref Matrices, Count * 2);
            Array.Resize(ref Colors, Count * 2);
        }
        var t = Matrix4x4.Transpose(meshToWorld);
        t.M41 = color.r;
        t.M42 = color.g;
        t.M43 = color.b;
        t.M44 = color.a;
        Matrices[Count] = t;
        Colors[Count] = color;
        Count++;
    }
}
