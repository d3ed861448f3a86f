/*
 * Takes the tracker's list of changed chunks and turns each one into GPU meshes that can be drawn
 * without per-object transforms. Sync drives it: the tracker works out the changes, then each
 * dirty chunk has its old meshes unloaded and, if it still has members, is rebuilt. Rebuild
 * transforms member shapes to world space in scratch arrays shared by all rebuilds, and uploads
 * them whenever a mesh is full. The finished list is kept on the chunk's Backend, where MeshesOf
 * and Dispose find it.
 */
using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Cellbreaker.Desktop.Rendering;

/// <summary>
/// The GPU half of the engine's draw tracker: each chunk of still renderers it lists dirty is
/// merged again into as few meshes as the 16-bit index limit allows, colours baked into the
/// vertices.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>
    /// Indices are ushort, so a mesh can address at most 65,536 vertices; this limit stays below
    /// that, which keeps the casts in Rebuild lossless.
    /// </summary>
    private const int MaxChunkVertices = 60000;

    private readonly MeshData[] _shapes;

    // Scratch buffers for rebuilding, grown once and reused.
    private Vector3[] _pos = new Vector3[1024];
    private Vector3[] _nrm = new Vector3[1024];
    private Vector2[] _uv = new Vector2[1024];
    private byte[] _rgba = new byte[4096];
    private ushort[] _idx = new ushort[2048];

    public StaticBatcher(MeshData[] shapes) => _shapes = shapes;

    public DrawTracker Tracker { get; } = new();

    public IReadOnlyList<DrawChunk> Chunks => Tracker.Chunks;

    public List<DrawEntry> Dynamic => Tracker.Dynamic;

    public int MergedCount => Tracker.MergedCount;

    public void Sync(RenderWorld world)
    {
        Tracker.Sync(world);
        var dirty = Tracker.DirtyChunks;
        for (int i = 0; i < dirty.Count; i++)
        {
            var chunk = dirty[i];
            // Unloading must come before the rebuild, which appends to the same list. A chunk that
            // lost its last member stops here with an empty list.
            Unload(chunk);
            if (chunk.Members.Count > 0) Rebuild(chunk);
        }
        Tracker.ChunksRebuilt();
    }

    /// <summary>The merged meshes of a chunk (none before its first rebuild).</summary>
    public static List<RL.Mesh>? MeshesOf(DrawChunk chunk) => chunk.Backend as List<RL.Mesh>;

    private static void Unload(DrawChunk chunk)
    {
        if (chunk.Backend is not List<RL.Mesh> meshes) return;
        for (int i = 0; i < meshes.Count; i++) Raylib.UnloadMesh(meshes[i]);
        meshes.Clear();
    }

    private void Rebuild(DrawChunk chunk)
    {
        int v = 0, n = 0;
        if (chunk.Backend is not List<RL.Mesh> meshes) chunk.Backend = meshes = new List<RL.Mesh>();
        var members = chunk.Members;
        for (int k = 0; k < members.Count; k++)
        {
            var e = members[k];
            var shape = _shapes[(int)e.Shape];
            // A shape is never split across meshes. With 59,990 vertices waiting, a 24-vertex
            // shape would make 60,014, so the waiting ones are uploaded and this shape starts
            // again at vertex 0.
            if (v + shape.VertexCount > MaxChunkVertices)
            {
                meshes.Add(MeshUpload.Upload(_pos, _nrm, _uv, _rgba, v, _idx, n));
                v = 0;
                n = 0;
            }
            Ensure(v + shape.VertexCount, n + shape.IndexCount);
            var m = e.Matrix;
            Matrix4x4.Invert(m, out var inv);
            // The inverse transpose keeps normals perpendicular to their surface under uneven
            // scaling, which the plain matrix would not.
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool mirrored = m.GetDeterminant() < 0f;
            byte cr = ToByte(e.Color.r), cg = ToByte(e.Color.g), cb = ToByte(e.Color.b);
            for (int i = 0; i < shape.VertexCount; i++)
            {
                _pos[v + i] = Vector3.Transform(shape.Positions[i], m);
                var nn = Vector3.TransformNormal(shape.Normals[i], normalMatrix);
                float len = nn.Length();
                // A collapsed normal, or a NaN one from a matrix without an inverse, fails this
                // test and points up instead.
                _nrm[v + i] = len > 1e-8f ? nn / len : Vector3.UnitY;
                _uv[v + i] = shape.Uvs[i];
                int c = (v + i) * 4;
                _rgba[c] = cr;
                _rgba[c + 1] = cg;
                _rgba[c + 2] = cb;
                _rgba[c + 3] = 255;
            }
            // Skipped triangles only shorten the index list; their vertices stay, so the offsets
            // of later shapes still hold. The test reads world positions and normals, so the
            // vertex loop has to run first.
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
        }
        if (v > 0) meshes.Add(MeshUpload.Upload(_pos, _nrm, _uv, _rgba, v, _idx, n));
    }

    /// <summary>
    /// The underside of something standing on the ground plane (y = 0) is never seen from the
    /// street; dropping it saves a sixth of a building's vertex work.
    /// </summary>
    private bool OnGroundFacingDown(int a, int b, int c)
        => _pos[a].Y <= GroundSkip && _pos[b].Y <= GroundSkip && _pos[c].Y <= GroundSkip
            && _pos[a].Y >= -GroundSkip && _pos[b].Y >= -GroundSkip && _pos[c].Y >= -GroundSkip
            && _nrm[a].Y < -0.99f && _nrm[b].Y < -0.99f && _nrm[c].Y < -0.99f;

    /// <summary>
    /// Tolerance on both sides of y = 0: a downward face at 0.01 is dropped, one at 0.5 is kept.
    /// </summary>
    private const float GroundSkip = 0.02f;

    private void Ensure(int vertices, int indices)
    {
        if (vertices > _pos.Length)
        {
            // At least doubling keeps regrowth rare: needing 1,100 vertices grows 1,024 to 2,048,
            // and the colours to 8,192 bytes, four per vertex.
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
        var chunks = Tracker.Chunks;
        // The mesh lists are reached through the chunks, so they are unloaded before the tracker
        // is cleared.
        for (int i = 0; i < chunks.Count; i++) Unload(chunks[i]);
        Tracker.Clear();
    }
}
