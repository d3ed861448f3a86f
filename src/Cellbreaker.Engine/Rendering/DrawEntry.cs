using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>What a drawing backend keeps per mesh renderer between frames: its last pose and look, and its batch.</summary>
public sealed class DrawEntry
{
    internal DrawEntry(MeshRenderer renderer) => Renderer = renderer;

    public MeshRenderer Renderer { get; }
    internal int Stamp;

    // Pose and look as of the last frame.
    public Matrix4x4 Matrix;
    public MeshShape Shape;
    public Color Color;
    public Texture2D? Texture;
    public Color Emission;
    public bool Unlit;
    public int Layer;
    public Bounds Bounds;

    /// <summary>Frames in a row with the same pose and look.</summary>
    internal int StillFrames;

    /// <summary>Times it left a merged batch because it moved or changed; each makes the next merge wait longer.</summary>
    internal int Evictions;

    public DrawChunk? Chunk { get; internal set; }
    internal int ChunkSlot = -1;
}
