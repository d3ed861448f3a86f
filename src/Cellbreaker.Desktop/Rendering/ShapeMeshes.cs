/*
 * Builds vertex and triangle lists for seven basic shapes, each centred on the origin. Build
 * creates one MeshData, hands it to the builder for the requested shape, then runs a winding pass
 * over the finished mesh. Builders only append to that object: they add vertices and join them by
 * index, so round shapes and the ground note the vertex count first and let Grid stitch the rows.
 * Cylinder and Cone also call Cap for their flat ends.
 */
using System.Numerics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Desktop.Rendering;

/// <summary>Low-poly versions of the engine's built-in shapes, sized as <see cref="MeshShape"/> describes.</summary>
internal static class ShapeMeshes
{
    /// <summary>
    /// Sides around each round shape. Rows hold one vertex more than this, because the last column
    /// repeats the first position with u = 1 so the texture doesn't run backwards across the seam.
    /// </summary>
    private const int Segments = 10;

    /// <summary>
    /// A shape value without a case gets no vertices or triangles.
    /// </summary>
    public static MeshData Build(MeshShape shape)
    {
        var m = new MeshData();
        switch (shape)
        {
            case MeshShape.Box: Box(m); break;
            case MeshShape.Sphere: Sphere(m, 0.5f, 6); break;
            case MeshShape.Cylinder: Cylinder(m); break;
            case MeshShape.Capsule: Capsule(m); break;
            case MeshShape.Plane: Plane(m); break;
            case MeshShape.Cone: Cone(m); break;
            case MeshShape.Quad: Quad(m); break;
        }
        // Must follow the builders, which don't wind consistently: Cap uses one index order for
        // both up and down normals, and Quad's order runs against its normal.
        m.FixWinding();
        return m;
    }

    private static void Box(MeshData m)
    {
        // One face per axis direction, each with its own normal and a full 0..1 texture.
        Span<Vector3> normals = stackalloc Vector3[]
        {
            Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
        };
        foreach (var n in normals)
        {
            // Y faces need another up vector, since crossing Y with itself gives zero and would
            // collapse the face to a line.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var side = Vector3.Cross(up, n);
            var c = n * 0.5f;
            int a = m.AddVertex(c - side * 0.5f - up * 0.5f, n, new Vector2(0, 1));
            int b = m.AddVertex(c + side * 0.5f - up * 0.5f, n, new Vector2(1, 1));
            int d = m.AddVertex(c + side * 0.5f + up * 0.5f, n, new Vector2(1, 0));
            int e = m.AddVertex(c - side * 0.5f + up * 0.5f, n, new Vector2(0, 0));
            m.AddTriangle(a, b, d);
            m.AddTriangle(a, d, e);
        }
    }

    /// <summary>
    /// Rows run from the north pole (phi 0) to the south (phi pi). With 6 rings that is 7 rows of
    /// 11 vertices. Each pole row gathers at one point but keeps its own u per column.
    /// </summary>
    private static void Sphere(MeshData m, float r, int rings)
    {
        int start = m.VertexCount;
        for (int y = 0; y <= rings; y++)
        {
            float v = (float)y / rings;
            float phi = v * MathF.PI;
            for (int x = 0; x <= Segments; x++)
            {
                float u = (float)x / Segments;
                float th = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                m.AddVertex(n * r, n, new Vector2(u, v));
            }
        }
        Grid(m, start, Segments + 1, rings);
    }

    /// <summary>
    /// Expects rows + 1 rows of rowLength vertices, stored contiguously from start. With start 0
    /// and rowLength 11, the cell at y = 1, x = 2 joins 13, 14, 24 and 25.
    /// </summary>
    private static void Grid(MeshData m, int start, int rowLength, int rows)
    {
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < rowLength - 1; x++)
            {
                int a = start + y * rowLength + x, b = a + 1, c = a + rowLength, d = c + 1;
                m.AddTriangle(a, c, b);
                m.AddTriangle(b, c, d);
            }
        }
    }

    private static void Cylinder(MeshData m)
    {
        int start = m.VertexCount;
        for (int y = 0; y <= 1; y++)
        {
            for (int x = 0; x <= Segments; x++)
            {
                float u = (float)x / Segments, th = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Cos(th), 0f, MathF.Sin(th));
                // Two rows, at y = 1 and y = -1, make the cylinder 2 tall and 1 wide.
                m.AddVertex(n * 0.5f + new Vector3(0, y == 0 ? 1f : -1f, 0), n, new Vector2(u, y));
            }
        }
        Grid(m, start, Segments + 1, 1);
        Cap(m, 1f, Vector3.UnitY);
        Cap(m, -1f, -Vector3.UnitY);
    }

    /// <summary>
    /// Adds its own rim instead of reusing the side's vertices, because the flat end needs a
    /// different normal for a hard edge.
    /// </summary>
    private static void Cap(MeshData m, float y, Vector3 n)
    {
        int centre = m.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = m.VertexCount;
        for (int x = 0; x <= Segments; x++)
        {
            float th = (float)x / Segments * MathF.PI * 2f;
            float cx = MathF.Cos(th), cz = MathF.Sin(th);
            m.AddVertex(new Vector3(cx * 0.5f, y, cz * 0.5f), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int x = 0; x < Segments; x++) m.AddTriangle(centre, first + x, first + x + 1);
    }

    private static void Capsule(MeshData m)
    {
        // Two half-spheres of radius 0.5 at y = ±0.5 joined by the side band.
        const int half = 4;
        int start = m.VertexCount;
        int rows = 0;
        for (int y = 0; y <= half * 2 + 1; y++)
        {
            // The equator ring is emitted twice: rows 4 and 5 both give ring 4, first at offset
            // 0.5, then at -0.5. The band between them is the straight side, and the total height
            // is 2.
            bool top = y <= half;
            int ring = top ? y : y - 1;
            float phi = ring / (float)(half * 2) * MathF.PI;
            float offset = top ? 0.5f : -0.5f;
            for (int x = 0; x <= Segments; x++)
            {
                float u = (float)x / Segments, th = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                m.AddVertex(n * 0.5f + new Vector3(0, offset, 0), n, new Vector2(u, y / (float)(half * 2 + 1)));
            }
            rows++;
        }
        // Ten vertex rows make nine bands, hence one less.
        Grid(m, start, Segments + 1, rows - 1);
    }

    private static void Cone(MeshData m)
    {
        float slope = 0.5f; // radius over height
        // Each side gets its own apex vertex, as no single normal suits the tip. Its normal points
        // along the middle angle, 18 degrees for the first side, which spans 0 to 36.
        for (int x = 0; x < Segments; x++)
        {
            float t0 = (float)x / Segments * MathF.PI * 2f, t1 = (float)(x + 1) / Segments * MathF.PI * 2f, tm = (t0 + t1) * 0.5f;
            var n0 = Vector3.Normalize(new Vector3(MathF.Cos(t0), slope, MathF.Sin(t0)));
            var n1 = Vector3.Normalize(new Vector3(MathF.Cos(t1), slope, MathF.Sin(t1)));
            var nm = Vector3.Normalize(new Vector3(MathF.Cos(tm), slope, MathF.Sin(tm)));
            int a = m.AddVertex(new Vector3(MathF.Cos(t0) * 0.5f, -0.5f, MathF.Sin(t0) * 0.5f), n0, new Vector2((float)x / Segments, 1));
            int b = m.AddVertex(new Vector3(MathF.Cos(t1) * 0.5f, -0.5f, MathF.Sin(t1) * 0.5f), n1, new Vector2((float)(x + 1) / Segments, 1));
            int apex = m.AddVertex(new Vector3(0, 0.5f, 0), nm, new Vector2((x + 0.5f) / Segments, 0));
            m.AddTriangle(a, b, apex);
        }
        Cap(m, -0.5f, -Vector3.UnitY);
    }

    private static void Plane(MeshData m)
    {
        // Subdivided, so per-vertex fog and point lights hold up across a large ground.
        const int cells = 10;
        int start = m.VertexCount;
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                // Spans -5 to 5 on x and z, with 121 vertices in all. v is flipped, so the z = -5
                // edge has v = 1.
                m.AddVertex(new Vector3(-5f + 10f * u, 0f, -5f + 10f * v), Vector3.UnitY, new Vector2(u, 1f - v));
            }
        }
        Grid(m, start, cells + 1, cells);
    }

    private static void Quad(MeshData m)
    {
        // The quad has one face, looking down -Z.
        var n = -Vector3.UnitZ;
        int a = m.AddVertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        int b = m.AddVertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        int c = m.AddVertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        int d = m.AddVertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        m.AddTriangle(a, b, c);
        m.AddTriangle(a, c, d);
    }
}
