using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>
/// Still renderers of one city cell, layer and texture that a drawing backend merges into a few
/// meshes; rebuilt by the backend whenever it is listed dirty.
/// </summary>
public sealed class DrawChunk
{
    internal DrawChunk(DrawChunkKey key) => Key = key;

    public DrawChunkKey Key { get; internal set; }

    /// <summary>Members a chunk takes beyond those it had when the level was merged before its list grows.</summary>
    internal const int RoomToJoin = 64;

    public List<DrawEntry> Members { get; } = new(RoomToJoin);

    /// <summary>The box round every member, as of the last rebuild.</summary>
    public Bounds Bounds;

    /// <summary>The backend's own data for this chunk (its GPU meshes).</summary>
    public object? Backend;

    internal bool Dirty;

    internal void Add(DrawEntry e)
    {
        e.Chunk = this;
        e.ChunkSlot = Members.Count;
        Members.Add(e);
    }

    internal void Remove(DrawEntry e)
    {
        int i = e.ChunkSlot;
        if (e.Chunk != this || i < 0) return;
        int last = Members.Count - 1;
        var moved = Members[last];
        Members[i] = moved;
        moved.ChunkSlot = i;
        Members.RemoveAt(last);
        e.Chunk = null;
        e.ChunkSlot = -1;
    }
}
