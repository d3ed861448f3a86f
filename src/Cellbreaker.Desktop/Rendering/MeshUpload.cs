/*
 * Copies vertex and index arrays into raylib's unmanaged mesh buffers and uploads them; the
 * returned mesh belongs to the caller, who frees it with UnloadMesh.
 */
using System.Numerics;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Cellbreaker.Desktop.Rendering;

/// <summary>Copies CPU meshes into raylib meshes on the GPU.</summary>
internal static class MeshUpload
{
    /// <summary>Uploads <paramref name="count"/> vertices from the arrays (with optional RGBA colours) and their indices.</summary>
    public static unsafe RL.Mesh Upload(Vector3[] positions, Vector3[] normals, Vector2[] uvs, byte[]? rgba, int vertexCount, ushort[] indices, int indexCount)
    {
        var mesh = new RL.Mesh(vertexCount, indexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        if (rgba is not null) mesh.AllocColors();
        // The counts, not the array lengths, bound the copies, because MeshData grows its arrays
        // ahead of use and their tails hold no vertices.
        for (int i = 0; i < vertexCount; i++)
        {
            var p = positions[i];
            var n = normals[i];
            var t = uvs[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = t.X;
            mesh.TexCoords[i * 2 + 1] = t.Y;
        }
        // Four bytes per vertex, so the array must hold at least vertexCount * 4.
        if (rgba is not null)
            for (int i = 0; i < vertexCount * 4; i++) mesh.Colors[i] = rgba[i];
        for (int i = 0; i < indexCount; i++) mesh.Indices[i] = indices[i];
        // false asks for static GPU buffers, meant for vertices that stay as uploaded.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public static RL.Mesh Upload(MeshData d) => Upload(d.Positions, d.Normals, d.Uvs, null, d.VertexCount, d.Indices, d.IndexCount);
}
