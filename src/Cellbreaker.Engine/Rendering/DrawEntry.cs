using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>What a drawing backend keeps per mesh renderer between frames: its last pose and look, and its batch.</summary>
public sealed class DrawEntry
{
    internal DrawEntry(MeshRenderer renderer, DrawTracker owner)
    {
        Renderer = renderer;
        Owner = owner;
    }

    public MeshRenderer Renderer { get; private set; }
    internal readonly DrawTracker Owner;
    internal int Stamp;

    // What the pose and look were derived from; unchanged numbers mean nothing needs working out.
    internal int TransformVersion, LookVersion, MaterialVersion;
    internal Material? MaterialSeen;

    /// <summary>The instance matrix as the group wants it (transposed, colour packed), made when the renderer last changed.</summary>
    internal Matrix4x4 Instance;
    internal InstanceGroup? Group;
    internal int GroupEpoch;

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

    /// <summary>Lets go of the renderer and what it drew with, so a spare entry keeps nothing alive.</summary>
    internal void Release() => Reset(null!);

    /// <summary>Serves another renderer, as a new entry would.</summary>
    internal void Reset(MeshRenderer renderer)
    {
        Renderer = renderer;
        Stamp = 0;
        TransformVersion = LookVersion = MaterialVersion = 0;
        MaterialSeen = null;
        Instance = default;
        Group = null;
        GroupEpoch = 0;
        Matrix = default;
        Shape = default;
        Color = default;
        Texture = null;
        Emission = default;
        Unlit = false;
        Layer = 0;
        Bounds = default;
        StillFrames = -1;
        Evictions = 0;
        Chunk = null;
        ChunkSlot = -1;
    }
}
