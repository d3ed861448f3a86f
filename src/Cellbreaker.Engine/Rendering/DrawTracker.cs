using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>
/// The managed half of drawing a render world: follows every mesh renderer from frame to frame,
/// files the ones that keep still (at once when flagged static) into per-cell chunks for the
/// backend to merge, and gathers the rest per camera into instance groups. A merged renderer
/// that moves or changes its look leaves its chunk, which the backend rebuilds that frame.
/// Allocates nothing in a steady frame.
/// </summary>
public sealed class DrawTracker
{
    public const float CellSize = 32f;
    private const int PromoteFrames = 90;

    // Half-size in metres up to which a shape gets highlights (people, props, cars).
    private const float MaxShineExtent = 2.5f;

    private readonly Dictionary<MeshRenderer, DrawEntry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<DrawChunkKey, DrawChunk> _chunks = new();
    private readonly List<DrawChunk> _chunkList = new();
    private readonly List<DrawChunk> _dirty = new();
    private readonly List<MeshRenderer> _gone = new();
    private readonly Stack<DrawEntry> _spareEntries = new(64);
    // Chunks left empty wait here for the next cell that fills, so a car parking and leaving makes none.
    private readonly Stack<DrawChunk> _spareChunks = new(64);
    private int _chunkRoom;
    private readonly Stack<InstanceGroup> _spareGroups = new(GroupsReady);
    private readonly Dictionary<InstanceKey, InstanceGroup> _groups = new(GroupsReady);
    private readonly List<InstanceGroup> _groupList = new(GroupsReady);

    // Room for this many instance groups at once (shapes × looks × see-through) before any grows.
    private const int GroupsReady = 128;

    // Groups made ahead: a look that comes up mid-game (someone faded, a glow) takes one of these.
    private const int SpareGroups = 16;

    public DrawTracker()
    {
        for (int i = 0; i < SpareGroups; i++) _spareGroups.Push(new InstanceGroup(default));
    }

    // The most instances one group can get in this frame: every single renderer plus every cube particle.
    private int _instanceBound;
    private int _frame;
    private int _removalVersion = -1;
    private int _groupEpoch;
    private readonly List<DrawEntry> _left = new();
    private int[] _chunkOrder = new int[64];
    private float[] _chunkDistance = new float[64];

    /// <summary>Renderers drawn one by one this frame (moving, recently changed, see-through, glowing or unlit).</summary>
    public List<DrawEntry> Dynamic { get; } = new();

    /// <summary>Every chunk with members.</summary>
    public IReadOnlyList<DrawChunk> Chunks => _chunkList;

    /// <summary>Chunks whose members changed since the backend last rebuilt them (empty ones included, to free them).</summary>
    public IReadOnlyList<DrawChunk> DirtyChunks => _dirty;

    /// <summary>Instance groups of the last <see cref="GatherInstances"/>; a group with no instances draws nothing.</summary>
    public IReadOnlyList<InstanceGroup> Groups => _groupList;

    public int MergedCount { get; private set; }

    /// <summary>Follows the world's renderers for this frame; the backend then rebuilds <see cref="DirtyChunks"/> and calls <see cref="ChunksRebuilt"/>.</summary>
    public void Sync(RenderWorld world)
    {
        _frame++;
        if (world.ReservedRenderers > _reservedFor) Reserve(world.ReservedRenderers);
        Dynamic.Clear();
        int noted = ForgetLeft();
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var e = r.DrawEntry;
            if (e is null || e.Owner != this)
            {
                if (!_entries.TryGetValue(r, out e))
                {
                    e = NewEntry(r);
                    _entries.Add(r, e);
                }
                // The first tracker to meet a renderer keeps its entry on it; others look theirs up.
                r.DrawEntry ??= e;
            }
            e.Stamp = _frame;
            Track(e);
        }
        // Only a removal nobody told this tracker about (its entry is not kept on the renderer) needs a search.
        if (world.RemovalVersion != _removalVersion + noted || _entries.Count != list.Count) Sweep();
        _removalVersion = world.RemovalVersion;
    }

    /// <summary>
    /// Room for <paramref name="renderers"/> at once, their entries made ahead: renderers that wake
    /// in play (officers leaving a car) are tracked without allocating.
    /// </summary>
    private void Reserve(int renderers)
    {
        _reservedFor = renderers;
        _entries.EnsureCapacity(renderers);
        Dynamic.EnsureCapacity(renderers);
        _left.EnsureCapacity(renderers);
        for (int i = _entries.Count + _spareEntries.Count; i < renderers; i++)
        {
            var e = new DrawEntry(null!, this);
            e.Release();
            _spareEntries.Push(e);
        }
    }

    private int _reservedFor;

    /// <summary>A renderer whose entry this tracker keeps left its render world.</summary>
    internal void NoteLeft(DrawEntry e) => _left.Add(e);

    /// <summary>Drops the entries of renderers that left since the last frame; returns how many leaves were noted.</summary>
    private int ForgetLeft()
    {
        int noted = _left.Count;
        for (int i = 0; i < _left.Count; i++)
        {
            var e = _left[i];
            var r = e.Renderer;
            // Already dropped (it left twice), or back in the world: nothing to forget.
            if (r is null || r.InWorld) continue;
            Forget(e);
        }
        _left.Clear();
        return noted;
    }

    private void Forget(DrawEntry e)
    {
        var r = e.Renderer;
        if (e.Chunk is not null) Leave(e);
        _entries.Remove(r);
        // A renderer that comes back starts afresh, as a new one would; the entry serves the next newcomer.
        if (r.DrawEntry == e) r.DrawEntry = null;
        e.Release();
        _spareEntries.Push(e);
    }

    /// <summary>The backend has rebuilt every dirty chunk: empty chunks are forgotten.</summary>
    public void ChunksRebuilt()
    {
        if (_dirty.Count == 0) return;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var chunk = _dirty[i];
            chunk.Dirty = false;
            var members = chunk.Members;
            if (members.Count == 0)
            {
                _chunks.Remove(chunk.Key);
                _chunkList.Remove(chunk);
                _spareChunks.Push(chunk);
                continue;
            }
            var total = members[0].Bounds;
            for (int k = 1; k < members.Count; k++) total.Encapsulate(members[k].Bounds);
            chunk.Bounds = total;
        }
        _dirty.Clear();
        // Room for twice the chunks there are (and a few spare), so new cells later in the game
        // neither grow the tables nor build chunks.
        if (_chunks.Count * 2 > _chunkRoom)
        {
            _chunkRoom = _chunks.Count * 2 + 64;
            _chunks.EnsureCapacity(_chunkRoom);
            _chunkList.Capacity = Math.Max(_chunkList.Capacity, _chunkRoom);
            while (_spareChunks.Count < 16) _spareChunks.Push(new DrawChunk(default));
            // Room in each chunk for people and cars that stop in its cell for a while.
            for (int i = 0; i < _chunkList.Count; i++)
            {
                var members = _chunkList[i].Members;
                if (members.Capacity < members.Count + DrawChunk.RoomToJoin) members.Capacity = members.Count + DrawChunk.RoomToJoin;
            }
        }
        int merged = 0;
        for (int i = 0; i < _chunkList.Count; i++) merged += _chunkList[i].Members.Count;
        MergedCount = merged;
    }

    private void Track(DrawEntry e)
    {
        var r = e.Renderer;
        if (!r.drawn)
        {
            if (e.Chunk is not null) Leave(e);
            e.StillFrames = -1;
            return;
        }
        // Versions first: a renderer nothing touched since the last frame costs a few compares.
        int transformVersion = r.transform.worldVersion;
        int lookVersion = r.lookVersion;
        var mat = r.sharedMaterial;
        int materialVersion = mat?.version ?? 0;
        int layer = r.gameObject.layer;
        bool same = e.StillFrames >= 0 && transformVersion == e.TransformVersion && lookVersion == e.LookVersion
            && ReferenceEquals(mat, e.MaterialSeen) && materialVersion == e.MaterialVersion && layer == e.Layer;
        if (!same)
        {
            e.TransformVersion = transformVersion;
            e.LookVersion = lookVersion;
            e.MaterialSeen = mat;
            e.MaterialVersion = materialVersion;
            var m = r.meshToWorldMatrix;
            var color = r.color;
            var tex = mat?.mainTexture;
            var emission = mat?.emission ?? Color.black;
            bool unlit = mat?.unlit ?? false;
            var shape = r.shape;
            same = e.StillFrames >= 0 && m == e.Matrix && shape == e.Shape && color == e.Color
                && ReferenceEquals(tex, e.Texture) && emission == e.Emission && unlit == e.Unlit && layer == e.Layer;
            if (!same)
            {
                e.Matrix = m;
                e.Shape = shape;
                e.Color = color;
                e.Texture = tex;
                e.Emission = emission;
                e.Unlit = unlit;
                e.Layer = layer;
                e.Bounds = r.bounds;
                var ext = e.Bounds.extents;
                e.Instance = InstanceGroup.Pack(m, color, MathF.Max(ext.X, MathF.Max(ext.Y, ext.Z)) < MaxShineExtent);
                e.Group = null;
            }
        }
        if (e.Chunk is not null)
        {
            if (same) return;
            Leave(e);
            e.Evictions++;
        }
        if (same) e.StillFrames++;
        else e.StillFrames = 0;
        bool mergeable = e.Color.a >= 0.999f && e.Emission == Color.black && !e.Unlit;
        int wait = r.isStatic && e.Evictions < 3 ? 0 : PromoteFrames << Math.Min(e.Evictions, 5);
        if (mergeable && e.StillFrames >= wait) Join(e);
        else Dynamic.Add(e);
    }

    private DrawEntry NewEntry(MeshRenderer r)
    {
        if (_spareEntries.Count == 0) return new DrawEntry(r, this) { StillFrames = -1 };
        var e = _spareEntries.Pop();
        e.Reset(r);
        return e;
    }

    private void Join(DrawEntry e)
    {
        var c = e.Bounds.center;
        var key = new DrawChunkKey((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize), e.Layer, e.Texture);
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            if (_spareChunks.Count > 0)
            {
                chunk = _spareChunks.Pop();
                chunk.Key = key;
            }
            else chunk = new DrawChunk(key);
            _chunks.Add(key, chunk);
            _chunkList.Add(chunk);
        }
        MarkDirty(chunk);
        chunk.Add(e);
    }

    private void Leave(DrawEntry e)
    {
        var chunk = e.Chunk!;
        MarkDirty(chunk);
        chunk.Remove(e);
    }

    private void MarkDirty(DrawChunk chunk)
    {
        if (chunk.Dirty) return;
        chunk.Dirty = true;
        _dirty.Add(chunk);
    }

    private void Sweep()
    {
        _gone.Clear();
        foreach (var kv in _entries)
            if (kv.Value.Stamp != _frame) _gone.Add(kv.Key);
        for (int i = 0; i < _gone.Count; i++) Forget(_entries[_gone[i]]);
        _gone.Clear();
    }

    /// <summary>
    /// Indices into <see cref="Chunks"/> of the chunks a camera sees, nearest first, so the depth
    /// test spares the shading of what they hide. Valid until the next call.
    /// </summary>
    public ReadOnlySpan<int> VisibleChunks(int cullingMask, in Frustum frustum, Vector3 eye)
    {
        var chunks = _chunkList;
        if (_chunkOrder.Length < chunks.Count)
        {
            _chunkOrder = new int[chunks.Count * 2];
            _chunkDistance = new float[chunks.Count * 2];
        }
        int n = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if ((cullingMask & (1 << (chunk.Key.Layer & 31))) == 0 || !frustum.Intersects(chunk.Bounds)) continue;
            _chunkOrder[n] = i;
            _chunkDistance[n] = chunk.Bounds.SqrDistance(eye);
            n++;
        }
        Array.Sort(_chunkDistance, _chunkOrder, 0, n);
        return new ReadOnlySpan<int>(_chunkOrder, 0, n);
    }

    /// <summary>Fills <see cref="Groups"/> with the single renderers and cube particles a camera sees.</summary>
    public void GatherInstances(RenderWorld world, int cullingMask, in Frustum frustum)
    {
        for (int i = 0; i < _groupList.Count; i++) _groupList[i].Count = 0;
        var dynamic = Dynamic;
        var systems = world.Particles;
        int bound = dynamic.Count;
        for (int s = 0; s < systems.Count; s++)
            if (systems[s].renderMode == ParticleRenderMode.Cube) bound += systems[s].particleCount;
        _instanceBound = bound;
        for (int i = 0; i < dynamic.Count; i++)
        {
            var e = dynamic[i];
            if ((cullingMask & (1 << (e.Layer & 31))) == 0 || !frustum.Intersects(e.Bounds)) continue;
            // The group and the packed matrix were worked out when the renderer last changed.
            var g = e.Group;
            if (g is null || e.GroupEpoch != _groupEpoch)
            {
                g = e.Group = Group(new InstanceKey(e.Shape, e.Texture, e.Emission, e.Unlit, e.Color.a < 0.999f));
                e.GroupEpoch = _groupEpoch;
            }
            if (g.Count == g.Matrices.Length) g.Grow(_instanceBound);
            g.AddPacked(e.Instance, e.Color);
        }
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.renderMode != ParticleRenderMode.Cube || ps.particleCount == 0) continue;
            if ((cullingMask & (1 << (ps.gameObject.layer & 31))) == 0) continue;
            for (int i = 0; i < ps.particleCount; i++)
            {
                ps.GetParticle(i, out var p, out float size, out var c);
                if (size <= 0f || !frustum.Contains(p)) continue;
                var m = Matrix4x4.CreateScale(size);
                m.M41 = p.X;
                m.M42 = p.Y;
                m.M43 = p.Z;
                var g = Group(new InstanceKey(MeshShape.Box, null, Color.black, false, c.a < 0.999f));
                if (g.Count == g.Matrices.Length) g.Grow(_instanceBound);
                g.Add(m, c, true);
            }
        }
    }

    private InstanceGroup Group(InstanceKey key)
    {
        if (_groups.TryGetValue(key, out var g)) return g;
        // Effects that glow in changing colours come and go as keys: their groups' arrays are reused.
        if (_spareGroups.Count > 0)
        {
            g = _spareGroups.Pop();
            g.Reset(key);
        }
        else g = new InstanceGroup(key);
        _groups.Add(key, g);
        _groupList.Add(g);
        return g;
    }

    /// <summary>Drops groups that drew nothing for a few seconds (call once a frame, after drawing).</summary>
    public void PruneGroups()
    {
        for (int i = _groupList.Count - 1; i >= 0; i--)
        {
            var g = _groupList[i];
            if (g.Count > 0) { g.IdleFrames = 0; continue; }
            if (++g.IdleFrames < 300) continue;
            _groups.Remove(g.Key);
            _groupList.RemoveAt(i);
            _spareGroups.Push(g);
            _groupEpoch++;
        }
    }

    /// <summary>Forgets every renderer and chunk (the backend frees its own data first).</summary>
    public void Clear()
    {
        foreach (var e in _entries.Values)
            if (e.Renderer.DrawEntry == e) e.Renderer.DrawEntry = null;
        _chunkList.Clear();
        _chunks.Clear();
        _entries.Clear();
        _dirty.Clear();
    }
}
