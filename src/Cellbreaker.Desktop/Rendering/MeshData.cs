using System.Numerics;

namespace Cellbreaker.Desktop.Rendering;

/// <summary>A mesh on the CPU: positions, normals, texture coordinates and 16-bit triangle indices.</summary>
internal sealed class MeshData
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    public ushort[] Indices = Array.Empty<ushort>();
    public int VertexCount;
    public int IndexCount;

    public int TriangleCount => IndexCount / 3;

    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        if (VertexCount == Positions.Length)
        {
            int cap = Math.Max(16, Positions.Length * 2);
            Array.Resize(ref Positions, cap);
            Array.Resize(ref Normals, cap);
            Array.Resize(ref Uvs, cap);
        }
        Positions[VertexCount] = p;
        Normals[VertexCount] = n;
        Uvs[VertexCount] = uv;
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > Indices.Length) Array.Resize(ref Indices, Math.Max(48, Indices.Length * 2));
        Indices[IndexCount++] = (ushort)a;
        Indices[IndexCount++] = (ushort)b;
        Indices[IndexCount++] = (ushort)c;
    }

    /// <summary>
    /// Orders every triangle so its right-hand normal agrees with its vertex normals. The renderer
    /// relies on one winding for all shapes when it picks which faces to cull.
    /// </summary>
    public void FixWinding()
    {
        for (int i = 0; i + 2 < IndexCount; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            var avg = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(face, avg) < 0f)
            {
                Indices[i + 1] = (ushort)c;
                Indices[i + 2] = (ushort)b;
            }
        }
    }
}
