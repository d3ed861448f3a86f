using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Desktop.Rendering;

/// <summary>What the desktop keeps per mesh renderer between frames: its last pose and look, and its batch.</summary>
internal sealed class RendererEntry
{
    public RendererEntry(MeshRenderer renderer) => Renderer = renderer;

    public readonly MeshRenderer Renderer;
    public int Stamp;

    // Pose and look as of the last frame.
    public Matrix4x4 Matrix;
    public MeshShape Shape;
    public Color Color;
    public Engine.Rendering.Texture2D? Texture;
    public Color Emission;
    public bool Unlit;
    public int Layer;
    public Bounds Bounds;

    /// <summary>Frames in a row with the same pose and look.</summary>
    public int StillFrames;

    /// <summary>Times it left a merged batch because it moved or changed; each makes the next merge wait longer.</summary>
    public int Evictions;

    public StaticChunk? Chunk;
    public int ChunkSlot = -1;
}
