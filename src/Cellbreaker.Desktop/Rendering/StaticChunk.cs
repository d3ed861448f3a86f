using Cellbreaker.Engine.Core;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Cellbreaker.Desktop.Rendering;

/// <summary>
/// Still renderers of one city cell, layer and texture merged into as few meshes as the 16-bit
/// index limit allows, with their colours baked into the vertices.
/// </summary>
internal sealed class StaticChunk
{
    public StaticChunk(ChunkKey key) => Key = key;

    public readonly ChunkKey Key;
    public readonly List<RendererEntry> Members = new();
    public readonly List<RL.Mesh> Meshes = new();
    public Bounds Bounds;
    public bool Dirty;

    public void Add(RendererEntry e)
    {
        e.Chunk = this;
        e.ChunkSlot = Members.Count;
        Members.Add(e);
        Dirty = true;
    }

    public void Remove(RendererEntry e)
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
        Dirty = true;
    }

    public void Unload()
    {
        for (int i = 0; i < Meshes.Count; i++) Raylib.UnloadMesh(Meshes[i]);
        Meshes.Clear();
    }
}
