using Raylib_cs;

namespace Cellbreaker.Bench;

/// <summary>
/// What the window's 3D view costs at the least: the same number of draws with the same triangles,
/// at the same size, through bare Raylib calls - one plain mesh drawn over and over on a ground laid
/// out under a camera looking straight down so the tiles fill the view as the city does, into a target of the scaled size stretched over the window as the
/// game's view is. The game's frame over this one is what the game adds to the draws it makes.
/// </summary>
public sealed class WindowFloor : IDisposable
{
    private const float Ground = 80f;

    private Mesh _mesh;
    private int _meshTriangles = -1;
    private Material _material;
    private RenderTexture2D _target;
    private int _targetW, _targetH;
    private readonly Camera3D _camera = new(new Vector3(0f, 38f, 0f), Vector3.Zero, Vector3.UnitZ, 60f, CameraProjection.Perspective);

    public WindowFloor() => _material = Raylib.LoadMaterialDefault();

    /// <summary>One frame of <paramref name="draws"/> draws of <paramref name="triangles"/> triangles in all, at <paramref name="scale"/> of the window.</summary>
    public unsafe void Frame(int draws, int triangles, float scale)
    {
        draws = Math.Max(1, draws);
        EnsureMesh(Math.Max(2, triangles / draws));
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        bool scaled = scale < 0.999f;
        int tw = scaled ? Math.Max(1, (int)MathF.Round(w * scale)) : w, th = scaled ? Math.Max(1, (int)MathF.Round(h * scale)) : h;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (scaled)
        {
            EnsureTarget(tw, th);
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(new Color(90, 120, 160, 255));
        }
        Raylib.BeginMode3D(_camera);
        int side = (int)MathF.Ceiling(MathF.Sqrt(draws));
        float pitch = Ground / side;
        for (int i = 0; i < draws; i++)
        {
            float x = -Ground / 2f + (i % side + 0.5f) * pitch, z = -Ground / 2f + (i / side + 0.5f) * pitch;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(80 + i * 37 % 150), (byte)(90 + i * 53 % 140), (byte)(100 + i * 71 % 130), (byte)255);
            Raylib.DrawMesh(_mesh, _material, Raymath.MatrixMultiply(Raymath.MatrixScale(pitch, 1f, pitch), Raymath.MatrixTranslate(x, 0f, z)));
        }
        Raylib.EndMode3D();
        if (scaled)
        {
            Raylib.EndTextureMode();
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        }
        Raylib.EndDrawing();
    }

    private void EnsureMesh(int triangles)
    {
        // A plane of n × n quads has 2n² triangles: the nearest to the share of one draw.
        int n = Math.Max(1, (int)MathF.Round(MathF.Sqrt(triangles / 2f)));
        if (n * n * 2 == _meshTriangles) return;
        if (_meshTriangles >= 0) Raylib.UnloadMesh(_mesh);
        _mesh = Raylib.GenMeshPlane(1f, 1f, n, n);
        _meshTriangles = n * n * 2;
    }

    private void EnsureTarget(int w, int h)
    {
        if (w == _targetW && h == _targetH) return;
        if (_targetW > 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _targetW = w;
        _targetH = h;
    }

    public void Dispose()
    {
        if (_meshTriangles >= 0) Raylib.UnloadMesh(_mesh);
        if (_targetW > 0) Raylib.UnloadRenderTexture(_target);
        _meshTriangles = -1;
        _targetW = 0;
    }
}
