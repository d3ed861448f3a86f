using System.Numerics;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Game;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Cellbreaker.Desktop.Rendering;

/// <summary>
/// The mini-map: the still city is drawn once per level from straight above into one picture,
/// and the map's lens then shows its part of that picture as a single quad; the markers drawn
/// over it stand for everything that moves.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    private const float MapPixelsPerMetre = 4f;
    private const int MapMaxPixels = 4096;

    private RL.RenderTexture2D _mapBake;
    private bool _hasMapBake;
    private RenderTexture? _mapFor;
    private Vector2 _mapMin, _mapMax;

    /// <summary>The mini-map's camera: a top-down lens drawing into the picture the HUD shows as the map.</summary>
    private static bool IsMapLens(Camera cam) => cam.orthographic && cam.targetTexture?.name == MiniMapHud.TextureName;

    /// <summary>Bakes the city under a new lens (a level just built); false while there is no still city to bake yet.</summary>
    private bool EnsureMapBake(Camera cam, RenderWorld world)
    {
        if (_hasMapBake && ReferenceEquals(_mapFor, cam.targetTexture)) return true;
        ReleaseMapBake();
        var chunks = _batcher.Chunks;
        int mask = cam.cullingMask;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if ((mask & (1 << (c.Key.Layer & 31))) == 0 || StaticBatcher.MeshesOf(c) is null) continue;
            min = Vector3.Min(min, c.Bounds.min);
            max = Vector3.Max(max, c.Bounds.max);
        }
        if (min.X > max.X) return false;

        // A square picture round the city, a little margin on every side.
        var centre = new Vector2((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f);
        float half = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f + 4f;
        int pixels = Math.Clamp((int)MathF.Ceiling(half * 2f * MapPixelsPerMetre), 256, MapMaxPixels);
        _mapMin = centre - new Vector2(half);
        _mapMax = centre + new Vector2(half);

        _mapBake = Raylib.LoadRenderTexture(pixels, pixels);
        Raylib.SetTextureFilter(_mapBake.Texture, RL.TextureFilter.Bilinear);
        _hasMapBake = true;
        _mapFor = cam.targetTexture;

        // Looking straight down with +Z up the picture and +X to its right, as the lens sees it unturned.
        float height = MathF.Max(cam.transform.position.Y, max.Y + 1f);
        var eye = new Vector3(centre.X, height, centre.Y);
        var r = Vector3.UnitX;
        var u = Vector3.UnitZ;
        var f = -Vector3.UnitY;
        var view = new Matrix4x4(
            r.X, u.X, -f.X, 0f,
            r.Y, u.Y, -f.Y, 0f,
            r.Z, u.Z, -f.Z, 0f,
            -Vector3.Dot(eye, r), -Vector3.Dot(eye, u), Vector3.Dot(eye, f), 1f);
        float near = 0.1f, far = height - min.Y + 10f;
        var projection = new Matrix4x4(
            1f / half, 0f, 0f, 0f,
            0f, 1f / half, 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);

        Raylib.BeginTextureMode(_mapBake);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, pixels, pixels);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        var bg = cam.backgroundColor;
        Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        SetLighting(world, world.Settings, eye);
        DrawChunks(mask, Frustum.FromMatrix(view * projection), eye);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Raylib.EndTextureMode();
        return true;
    }

    /// <summary>The lens's view of the baked city: one textured quad on the ground, seen through the lens's own matrices.</summary>
    private void DrawMapLens(Camera cam, RenderWorld world, RL.RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        var pr = cam.pixelRect;
        int x = (int)pr.x, y = (int)pr.y, w = Math.Max(1, (int)pr.width), h = Math.Max(1, (int)pr.height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Clear(cam, world.Settings);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.projectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.worldToCameraMatrix));
        Rlgl.DisableBackfaceCulling();
        // Halfway between the lens's near and far planes, so the quad is never clipped.
        float ground = cam.transform.position.Y - (cam.nearClipPlane + cam.farClipPlane) * 0.5f;
        Rlgl.SetTexture(_mapBake.Texture.Id);
        Rlgl.Begin(RL.DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The picture's first row is its bottom edge, the city's lowest z.
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(_mapMin.X, ground, _mapMin.Y);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(_mapMin.X, ground, _mapMax.Y);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(_mapMax.X, ground, _mapMax.Y);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(_mapMax.X, ground, _mapMin.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        _drawCalls++;
    }

    private void ReleaseMapBake()
    {
        if (!_hasMapBake) return;
        Raylib.UnloadRenderTexture(_mapBake);
        _hasMapBake = false;
        _mapFor = null;
    }
}
