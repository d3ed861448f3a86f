using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;
using RL = Raylib_cs;

namespace Cellbreaker.Desktop.Rendering;

/// <summary>
/// Follows every mesh renderer from frame to frame and merges the ones that keep still (at once
/// when flagged static) into per-cell meshes; the rest are drawn one instance each. A merged
/// renderer that moves or changes its look leaves its batch, which is rebuilt once that frame.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    private const float CellSize = 32f;
    private const int PromoteFrames = 90;
    private const int MaxChunkVertices = 60000;

    private readonly Dictionary<MeshRenderer, RendererEntry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ChunkKey, StaticChunk> _chunks = new();
    private readonly List<StaticChunk> _chunkList = new();
    private readonly List<StaticChunk> _dirty = new();
    private readonly List<MeshRenderer> _gone = new();
    private readonly MeshData[] _shapes;
    private int _frame;
    private int _removalVersion = -1;

    // Scratch buffers for rebuilding, grown once and reused.
    private Vector3[] _pos = new Vector3[1024];
    private Vector3[] _nrm = new Vector3[1024];
    private Vector2[] _uv = new Vector2[1024];
    private byte[] _rgba = new byte[4096];
    private ushort[] _idx = new ushort[2048];

    public StaticBatcher(MeshData[] shapes) => _shapes = shapes;

    /// <summary>Renderers drawn one by one this frame (moving, recently changed, see-through, glowing or unlit).</summary>
    public List<RendererEntry> Dynamic { get; } = new();

    public List<StaticChunk> Chunks => _chunkList;

    public int MergedCount { get; private set; }

    public void Sync(RenderWorld world)
    {
        _frame++;
        Dynamic.Clear();
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!_entries.TryGetValue(r, out var e))
            {
                e = new RendererEntry(r) { StillFrames = -1 };
                _entries.Add(r, e);
            }
            e.Stamp = _frame;
            Track(e);
        }
        if (world.RemovalVersion != _removalVersion || _entries.Count != list.Count)
        {
            _removalVersion = world.RemovalVersion;
            Sweep();
        }
        RebuildDirty();
    }

    private void Track(RendererEntry e)
    {
        var r = e.Renderer;
        if (!r.enabled)
        {
            if (e.Chunk is not null) Leave(e);
            e.StillFrames = -1;
            return;
        }
        var m = r.meshToWorldMatrix;
        var mat = r.sharedMaterial;
        var color = r.color;
        var tex = mat?.mainTexture;
        var emission = mat?.emission ?? Color.black;
        bool unlit = mat?.unlit ?? false;
        int layer = r.gameObject.layer;
        var shape = r.shape;
        bool same = e.StillFrames >= 0 && m == e.Matrix && shape == e.Shape && color == e.Color
            && ReferenceEquals(tex, e.Texture) && emission == e.Emission && unlit == e.Unlit && layer == e.Layer;
        if (e.Chunk is not null)
        {
            if (same) return;
            Leave(e);
            e.Evictions++;
        }
        if (same) e.StillFrames++;
        else
        {
            e.Matrix = m;
            e.Shape = shape;
            e.Color = color;
            e.Texture = tex;
            e.Emission = emission;
            e.Unlit = unlit;
            e.Layer = layer;
            e.Bounds = Bounds.Transform(MeshRenderer.ShapeBounds(shape), m);
            e.StillFrames = 0;
        }
        bool mergeable = color.a >= 0.999f && emission == Color.black && !unlit;
        int wait = r.isStatic && e.Evictions < 3 ? 0 : PromoteFrames << Math.Min(e.Evictions, 5);
        if (mergeable && e.StillFrames >= wait) Join(e);
        else Dynamic.Add(e);
    }

    private void Join(RendererEntry e)
    {
        var c = e.Bounds.center;
        var key = new ChunkKey((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize), e.Layer, e.Texture);
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            chunk = new StaticChunk(key);
            _chunks.Add(key, chunk);
            _chunkList.Add(chunk);
        }
        MarkDirty(chunk);
        chunk.Add(e);
    }

    private void Leave(RendererEntry e)
    {
        var chunk = e.Chunk!;
        MarkDirty(chunk);
        chunk.Remove(e);
    }

    private void MarkDirty(StaticChunk chunk)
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
        for (int i = 0; i < _gone.Count; i++)
        {
            var e = _entries[_gone[i]];
            if (e.Chunk is not null) Leave(e);
            _entries.Remove(_gone[i]);
        }
        _gone.Clear();
    }

    private void RebuildDirty()
    {
        if (_dirty.Count == 0) return;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var chunk = _dirty[i];
            chunk.Dirty = false;
            chunk.Unload();
            if (chunk.Members.Count == 0)
            {
                _chunks.Remove(chunk.Key);
                _chunkList.Remove(chunk);
                continue;
            }
            Rebuild(chunk);
        }
        _dirty.Clear();
        int merged = 0;
        for (int i = 0; i < _chunkList.Count; i++) merged += _chunkList[i].Members.Count;
        MergedCount = merged;
    }

    private void Rebuild(StaticChunk chunk)
    {
        int v = 0, n = 0;
        var members = chunk.Members;
        var total = members[0].Bounds;
        for (int k = 0; k < members.Count; k++)
        {
            var e = members[k];
            var shape = _shapes[(int)e.Shape];
            if (v + shape.VertexCount > MaxChunkVertices)
            {
                chunk.Meshes.Add(MeshUpload.Upload(_pos, _nrm, _uv, _rgba, v, _idx, n));
                v = 0;
                n = 0;
            }
            Ensure(v + shape.VertexCount, n + shape.IndexCount);
            var m = e.Matrix;
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool mirrored = m.GetDeterminant() < 0f;
            byte cr = ToByte(e.Color.r), cg = ToByte(e.Color.g), cb = ToByte(e.Color.b);
            for (int i = 0; i < shape.VertexCount; i++)
            {
                _pos[v + i] = Vector3.Transform(shape.Positions[i], m);
                var nn = Vector3.TransformNormal(shape.Normals[i], normalMatrix);
                float len = nn.Length();
                _nrm[v + i] = len > 1e-8f ? nn / len : Vector3.UnitY;
                _uv[v + i] = shape.Uvs[i];
                int c = (v + i) * 4;
                _rgba[c] = cr;
                _rgba[c + 1] = cg;
                _rgba[c + 2] = cb;
                _rgba[c + 3] = 255;
            }
            int kept = 0;
            for (int i = 0; i < shape.IndexCount; i += 3)
            {
                int a = v + shape.Indices[i], b = v + shape.Indices[i + 1], c = v + shape.Indices[i + 2];
                if (OnGroundFacingDown(a, b, c)) continue;
                // A mirroring scale turns the triangles inside out; swap two corners back.
                _idx[n + kept] = (ushort)a;
                _idx[n + kept + 1] = (ushort)(mirrored ? c : b);
                _idx[n + kept + 2] = (ushort)(mirrored ? b : c);
                kept += 3;
            }
            v += shape.VertexCount;
            n += kept;
            total.Encapsulate(e.Bounds);
        }
        if (v > 0) chunk.Meshes.Add(MeshUpload.Upload(_pos, _nrm, _uv, _rgba, v, _idx, n));
        chunk.Bounds = total;
    }

    /// <summary>
    /// The underside of something standing on the ground plane (y = 0) is never seen from the
    /// street; dropping it saves a sixth of a building's vertex work.
    /// </summary>
    private bool OnGroundFacingDown(int a, int b, int c)
        => _pos[a].Y <= GroundSkip && _pos[b].Y <= GroundSkip && _pos[c].Y <= GroundSkip
            && _pos[a].Y >= -GroundSkip && _pos[b].Y >= -GroundSkip && _pos[c].Y >= -GroundSkip
            && _nrm[a].Y < -0.99f && _nrm[b].Y < -0.99f && _nrm[c].Y < -0.99f;

    private const float GroundSkip = 0.02f;

    private void Ensure(int vertices, int indices)
    {
        if (vertices > _pos.Length)
        {
            int cap = Math.Max(vertices, _pos.Length * 2);
            Array.Resize(ref _pos, cap);
            Array.Resize(ref _nrm, cap);
            Array.Resize(ref _uv, cap);
            Array.Resize(ref _rgba, cap * 4);
        }
        if (indices > _idx.Length) Array.Resize(ref _idx, Math.Max(indices, _idx.Length * 2));
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        for (int i = 0; i < _chunkList.Count; i++) _chunkList[i].Unload();
        _chunkList.Clear();
        _chunks.Clear();
        _entries.Clear();
    }
}
