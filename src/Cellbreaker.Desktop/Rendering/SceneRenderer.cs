using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Cellbreaker.Desktop.Rendering;

/// <summary>
/// Draws a host's scene from its enabled cameras: off-screen cameras into their textures, screen
/// cameras into their rectangles in depth order, then the off-screen pictures that have a place
/// on the screen. Still geometry is merged per city cell; everything else is instanced per
/// shape and texture. One sun, ambient, a few point lights and fog, through one small shader.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// Uniform locations of one shader. The static and instanced shaders need a set each, because a
    /// uniform's location can differ between programs.
    /// </summary>
    private struct Locations
    {
        public int Sun, SunColor, Ambient, View, Emission, Unlit, FogColor, FogParams, PointPosition, PointColor, PointCount;
    }

    private readonly LogSink _log;
    private readonly RL.Shader _staticShader;
    private readonly RL.Shader _instancedShader;
    /// <summary>
    /// False when the instancing shader failed; DrawInstances then draws shapes one by one and
    /// _instancedShader must stay unused.
    /// </summary>
    private readonly bool _instancing;
    /// <summary>
    /// False when _staticShader is borrowed from raylib's default material, which Dispose must not
    /// unload.
    /// </summary>
    private readonly bool _ownsStaticShader;
    private RL.Material _staticMaterial;
    private RL.Material _instancedMaterial;
    private readonly Locations _staticLoc;
    private readonly Locations _instancedLoc;
    private readonly MeshData[] _shapeData;
    private readonly RL.Mesh[] _shapeMeshes;
    private readonly TextureCache _textures;
    private readonly StaticBatcher _batcher;
    private readonly EffectDrawer _effects;
    private readonly List<Camera> _cameras = new();
    /// <summary>
    /// GPU targets keyed by object identity, so two render textures never share one. Target adds
    /// entries; PruneTargets and Dispose release them.
    /// </summary>
    private readonly Dictionary<RenderTexture, RL.RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Frame number at which an enabled camera last pointed at the texture, whether or not it was
    /// redrawn then.
    /// </summary>
    private readonly Dictionary<RenderTexture, int> _targetUse = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> _staleTargets = new();
    /// <summary>
    /// Only the first slots are valid, as many as NearestPointLights returned; they are in no order
    /// of distance.
    /// </summary>
    private readonly Vector4[] _pointPos = new Vector4[4];
    private readonly Vector4[] _pointColor = new Vector4[4];
    private readonly float[] _pointDist = new float[4];
    private int _frame;
    private int _drawCalls;
    private int _triangles;
    private float _renderScale = 1f;
    private RL.RenderTexture2D _sceneTarget;
    private bool _hasSceneTarget;

    public SceneRenderer(LogSink log)
    {
        _log = log;
        _staticMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial = Raylib.LoadMaterialDefault();
        var fs = ShaderSources.Fragment;
        _staticShader = Raylib.LoadShaderFromMemory(ShaderSources.StaticVertex, fs);
        _ownsStaticShader = Raylib.IsShaderValid(_staticShader);
        if (!_ownsStaticShader)
        {
            _log.Log("Renderer: the scene shader did not compile; drawing unlit");
            _staticShader = _staticMaterial.Shader;
        }
        _instancedShader = Raylib.LoadShaderFromMemory(ShaderSources.InstancedVertex, fs);
        _instancing = Raylib.IsShaderValid(_instancedShader);
        // raylib's DrawMeshInstanced feeds the matrices to the attribute stored in the MatrixModel
        // slot, so the slot must point at instanceTransform.
        if (_instancing)
            _instancedShader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instancedShader, "instanceTransform");
        else _log.Log("Renderer: the instancing shader did not compile; drawing shapes one by one");

        // Looked up after the fallback above, so the locations belong to the shader really in use.
        // Names a shader lacks give -1, which raylib ignores when a value is set.
        _staticLoc = Find(_staticShader);
        _instancedLoc = _instancing ? Find(_instancedShader) : default;
        _staticMaterial.Shader = _staticShader;
        if (_instancing) _instancedMaterial.Shader = _instancedShader;

        // Arrays are indexed by the enum's numeric value here and in DrawInstances, so MeshShape
        // must count from 0 without gaps.
        int shapes = Enum.GetValues<MeshShape>().Length;
        _shapeData = new MeshData[shapes];
        _shapeMeshes = new RL.Mesh[shapes];
        for (int i = 0; i < shapes; i++)
        {
            _shapeData[i] = ShapeMeshes.Build((MeshShape)i);
            _shapeMeshes[i] = MeshUpload.Upload(_shapeData[i]);
        }
        _textures = new TextureCache(log);
        _batcher = new StaticBatcher(_shapeData);
        _effects = new EffectDrawer();
    }

    /// <summary>
    /// Share of the window's resolution the 3D view is drawn at (0.25 to 1), then stretched over the
    /// window with filtering; the UI is always drawn at full resolution.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        // NaN and infinities fall back to full resolution; 0.1 becomes 0.25 and 3 becomes 1.
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 1f;
    }

    public const float MinRenderScale = 0.25f;

    /// <summary>
    /// Drawn into the view of each camera that draws to the screen, after the solid scene and with
    /// its depth, so what it draws hides behind what stands in front and shows through what is
    /// faded (the fight's ring at a target's feet).
    /// </summary>
    public Action<Camera>? WorldLayer { get; set; }

    /// <summary>Triangles the 3D view sent in the last frame (merged city and single shapes; effects aside).</summary>
    public int Triangles => _triangles;

    /// <summary>Draw calls the 3D view made in the last frame (meshes, instanced groups, sky, effect batches, the scaled view's stretch).</summary>
    public int DrawCalls => _drawCalls;

    /// <summary>Renderers drawn from merged meshes in the last frame (for the frame counter and tuning).</summary>
    public int MergedRenderers => _batcher.MergedCount;

    /// <summary>Renderers drawn as single instances in the last frame.</summary>
    public int ChunkCount => _batcher.Chunks.Count;
    public int DynamicRenderers => _batcher.Dynamic.Count;

    /// <summary>The GPU picture of an off-screen camera's texture, for UI images that show it.</summary>
    public bool TryGetRenderTexture(RenderTexture texture, out RL.Texture2D gpu)
    {
        // Succeeds from the first time a camera uses the texture until PruneTargets frees it. The
        // handle stays owned here, so callers should fetch it anew each frame and not unload it.
        if (_targets.TryGetValue(texture, out var rt))
        {
            gpu = rt.Texture;
            return true;
        }
        gpu = default;
        return false;
    }

    /// <summary>GPU texture for an engine texture (white for none or for one that failed), for other drawing layers.</summary>
    public RL.Texture2D GetTexture(Engine.Rendering.Texture2D? texture) => _textures.Get(texture);

    /// <summary>Draws the scene; call between BeginDrawing and EndDrawing, before any 2D overlay.</summary>
    public void Render(Host host)
    {
        var world = RenderWorld.Of(host);
        _batcher.Sync(world);
        world.GetEnabledCameras(_cameras);

        int renderW = Raylib.GetRenderWidth(), renderH = Raylib.GetRenderHeight();
        var screen = host.Input.ScreenSize;
        float sx = screen.X > 0 ? renderW / screen.X : 1f, sy = screen.Y > 0 ? renderH / screen.Y : 1f;

        // Off-screen views (monitors) refresh every other frame: half their cost, unnoticed. The
        // mini-map is a baked picture of the city and costs one quad, so it keeps up every frame.
        _frame++;
        _drawCalls = 0;
        _triangles = 0;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.targetTexture is null) continue;
            bool fresh = !_targets.ContainsKey(cam.targetTexture);
            _targetUse[cam.targetTexture] = _frame;
            bool map = IsMapLens(cam);
            if (!fresh && !map && (_frame & 1) != 0) continue;
            var rt = Target(cam.targetTexture);
            if (map && EnsureMapBake(cam, world))
            {
                DrawMapLens(cam, world, rt);
                continue;
            }
            Raylib.BeginTextureMode(rt);
            var pr = cam.pixelRect;
            DrawCamera(cam, world, (int)pr.x, (int)pr.y, Math.Max(1, (int)pr.width), Math.Max(1, (int)pr.height));
            Raylib.EndTextureMode();
        }
        bool scaled = _renderScale < 0.999f && HasScreenCamera();
        int tw = renderW, th = renderH;
        if (scaled)
        {
            tw = Math.Max(1, (int)MathF.Round(renderW * _renderScale));
            th = Math.Max(1, (int)MathF.Round(renderH * _renderScale));
            EnsureSceneTarget(tw, th);
            Raylib.BeginTextureMode(_sceneTarget);
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
            sx = screen.X > 0 ? tw / screen.X : 1f;
            sy = screen.Y > 0 ? th / screen.Y : 1f;
        }
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.targetTexture is not null) continue;
            var pr = cam.pixelRect;
            DrawCamera(cam, world, (int)(pr.x * sx), (int)(pr.y * sy), Math.Max(1, (int)(pr.width * sx)), Math.Max(1, (int)(pr.height * sy)));
        }
        if (scaled)
        {
            Raylib.EndTextureMode();
            Rlgl.Viewport(0, 0, renderW, renderH);
            // Copied over, not blended: see-through shapes left less than full alpha in the picture.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_sceneTarget.Texture, new RL.Rectangle(0, 0, tw, -th), new RL.Rectangle(0, 0, screen.X, screen.Y),
                Vector2.Zero, 0f, new RL.Color(255, 255, 255, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            _drawCalls++;
        }
        else if (_hasSceneTarget) ReleaseSceneTarget();
        Rlgl.Viewport(0, 0, renderW, renderH);
        _batcher.Tracker.PruneGroups();
        PruneTargets();
        if (_frame % 600 == 0) _textures.Sweep();

        if (!DeferScreenPictures) DrawScreenPictures(host);
    }

    /// <summary>
    /// When set, <see cref="Render"/> leaves out the off-screen pictures placed on the screen (the
    /// mini-map); the UI draws them with <see cref="DrawScreenPictures"/> over the floating bars
    /// of the world and under its own panels.
    /// </summary>
    public bool DeferScreenPictures { get; set; }

    /// <summary>The off-screen pictures that have a place on the screen, as the last <see cref="Render"/> left them.</summary>
    public void DrawScreenPictures(Host host)
    {
        var screen = host.Input.ScreenSize;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.IsDestroyed || cam.targetTexture is null || cam.ViewportOnScreen is not { } on || !_targets.TryGetValue(cam.targetTexture, out var rt)) continue;
            var dest = new RL.Rectangle(on.x * screen.X, (1f - on.y - on.height) * screen.Y, on.width * screen.X, on.height * screen.Y);
            Raylib.DrawRectangleRec(new RL.Rectangle(dest.X - 2, dest.Y - 2, dest.Width + 4, dest.Height + 4), new RL.Color(20, 24, 30, 220));
            Raylib.DrawTexturePro(rt.Texture, new RL.Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height), dest, Vector2.Zero, 0f, new RL.Color(255, 255, 255, 255));
        }
    }

    /// <summary>Frees the GPU side of render textures no camera has drawn into for a few seconds (left behind by a scene change).</summary>
    private void PruneTargets()
    {
        // Checked every 120 frames with a limit of 240, so a target goes after 241 to 360 frames
        // without use.
        if (_frame % 120 != 0 || _targets.Count == 0) return;
        // Keys are gathered first so entries aren't removed while the dictionary is being
        // enumerated.
        _staleTargets.Clear();
        foreach (var (texture, last) in _targetUse)
            if (_frame - last > 240) _staleTargets.Add(texture);
        for (int i = 0; i < _staleTargets.Count; i++)
        {
            var t = _staleTargets[i];
            if (_targets.Remove(t, out var rt)) Raylib.UnloadRenderTexture(rt);
            _targetUse.Remove(t);
        }
        _staleTargets.Clear();
    }

    private bool HasScreenCamera()
    {
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].targetTexture is null) return true;
        return false;
    }

    private void EnsureSceneTarget(int w, int h)
    {
        if (_hasSceneTarget && _sceneTarget.Texture.Width == w && _sceneTarget.Texture.Height == h) return;
        ReleaseSceneTarget();
        _sceneTarget = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_sceneTarget.Texture, RL.TextureFilter.Bilinear);
        _hasSceneTarget = true;
    }

    private void ReleaseSceneTarget()
    {
        if (!_hasSceneTarget) return;
        Raylib.UnloadRenderTexture(_sceneTarget);
        _hasSceneTarget = false;
    }

    /// <summary>
    /// Makes the target on first use, at the size the texture has then, and reuses it until it is
    /// pruned.
    /// </summary>
    private RL.RenderTexture2D Target(RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out var rt)) return rt;
        rt = Raylib.LoadRenderTexture(texture.width, texture.height);
        Raylib.SetTextureFilter(rt.Texture, RL.TextureFilter.Bilinear);
        _targets[texture] = rt;
        return rt;
    }

    private void DrawCamera(Camera cam, RenderWorld world, int x, int y, int w, int h)
    {
        var settings = world.Settings;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();

        Clear(cam, settings);

        var view = cam.worldToCameraMatrix;
        var projection = cam.projectionMatrix;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        var frustum = Frustum.FromMatrix(view * projection);
        var eye = cam.transform.position;
        int mask = cam.cullingMask;

        // The view mirrors the left-handed world into OpenGL's right-handed eye space, so the
        // outside of every shape winds the other way round: cull front faces while drawing it.
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);

        SetLighting(world, settings, eye);

        DrawChunks(mask, frustum, eye);

        _batcher.Tracker.GatherInstances(world, mask, frustum);
        DrawInstances(transparent: false);
        // The sky goes in after the solid scene, behind it, so only uncovered pixels pay for it.
        if (cam.clearFlags == CameraClearFlags.Skybox && DrawSky(cam, settings)) _drawCalls++;
        // After the solid scene, before the see-through one: a faded body in front still shows it.
        if (cam.targetTexture is null && WorldLayer is { } layer)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            layer(cam);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        DrawInstances(transparent: true);

        _drawCalls += _effects.DrawLines(world, mask, frustum, eye);
        _drawCalls += _effects.DrawParticles(world, mask, frustum, cam.transform.right, cam.transform.up);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableScissorTest();
    }

    private void Clear(Camera cam, RenderSettings settings)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Nothing:
                return;
            case CameraClearFlags.Depth:
                // glClear honours the colour mask: with colour writes off only depth is wiped.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                return;
            case CameraClearFlags.SolidColor:
                ClearTo(cam.backgroundColor);
                return;
            // Skybox cameras land here: the horizon colour fills the view, and DrawSky later
            // paints only from the horizon upwards. An orthographic camera keeps the flat colour.
            default:
                ClearTo(settings.horizonColor);
                return;
        }
    }

    private static void ClearTo(Color c)
    {
        Rlgl.ClearColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>A vertical gradient from the horizon (where the camera's pitch puts it) to the zenith colour.</summary>
    private static bool DrawSky(Camera cam, RenderSettings settings)
    {
        if (cam.orthographic) return false;
        var f = cam.transform.forward;
        var u = cam.transform.up;
        var flat = new Vector3(f.X, 0f, f.Z);
        float horizon;
        // Looking straight up or down leaves no horizontal direction to normalise. 2 puts the
        // horizon above the view, so no sky is drawn; -2 puts it below, so sky fills it.
        if (flat.LengthSquared() < 1e-8f) horizon = f.Y < 0 ? 2f : -2f;
        else
        {
            flat = Vector3.Normalize(flat);
            float fy = 1f / MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad * 0.5f);
            float along = Vector3.Dot(flat, f);
            // Projects the horizontal forward direction onto the view's vertical axis, where -1 is
            // the bottom and 1 the top. With a 60 degree field of view, a level camera gives 0 and
            // one pitched 10 degrees down about 0.31.
            horizon = along > 1e-4f ? fy * Vector3.Dot(flat, u) / along : (f.Y < 0 ? 2f : -2f);
        }
        if (horizon >= 1f) return false;
        horizon = MathF.Max(horizon, -1f);
        var top = settings.skyColor;
        var low = settings.horizonColor;
        var savedP = Rlgl.GetMatrixProjection();
        var savedV = Rlgl.GetMatrixModelview();
        // With identity matrices the vertices are clip coordinates, so the quad spans the camera's
        // viewport directly.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(0);
        Rlgl.Begin(RL.DrawMode.Quads);
        // Just in front of the far plane: the depth test keeps it behind everything drawn.
        const float z = 0.99999f;
        Rlgl.Color4ub(ToByte(low.r), ToByte(low.g), ToByte(low.b), 255);
        Rlgl.Vertex3f(-1f, horizon, z);
        Rlgl.Vertex3f(1f, horizon, z);
        Rlgl.Color4ub(ToByte(top.r), ToByte(top.g), ToByte(top.b), 255);
        Rlgl.Vertex3f(1f, 1f, z);
        Rlgl.Vertex3f(-1f, 1f, z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedP);
        Rlgl.SetMatrixModelView(savedV);
        return true;
    }

    /// <summary>Merged chunks in view, nearest first, so the depth test spares the shading of what they hide.</summary>
    private void DrawChunks(int mask, in Frustum frustum, Vector3 eye)
    {
        var chunks = _batcher.Chunks;
        var order = _batcher.Tracker.VisibleChunks(mask, frustum, eye);
        _staticMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Color = new RL.Color(255, 255, 255, 255);
        for (int i = 0; i < order.Length; i++)
        {
            var chunk = chunks[order[i]];
            var meshes = StaticBatcher.MeshesOf(chunk);
            if (meshes is null) continue;
            _staticMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = _textures.Get(chunk.Key.Texture);
            for (int k = 0; k < meshes.Count; k++)
            {
                // Chunk vertices are already in world space, hence the identity matrix.
                Raylib.DrawMesh(meshes[k], _staticMaterial, Matrix4x4.Identity);
                _triangles += meshes[k].TriangleCount;
            }
            _drawCalls += meshes.Count;
        }
    }

    private void DrawInstances(bool transparent)
    {
        var groups = _batcher.Tracker.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.Count == 0 || g.Key.Transparent != transparent) continue;
            var mesh = _shapeMeshes[(int)g.Key.Shape];
            var tex = _textures.Get(g.Key.Texture);
            var em = new Vector3(g.Key.Emission.r, g.Key.Emission.g, g.Key.Emission.b);
            float unlit = g.Key.Unlit ? 1f : 0f;
            if (_instancing)
            {
                _instancedMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = tex;
                // White, because each instance's colour travels in the bottom row of its matrix.
                _instancedMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Color = new RL.Color(255, 255, 255, 255);
                Raylib.SetShaderValue(_instancedShader, _instancedLoc.Emission, em, RL.ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(_instancedShader, _instancedLoc.Unlit, unlit, RL.ShaderUniformDataType.Float);
                // The count is passed because the array grows by doubling and may hold old
                // matrices past it.
                Raylib.DrawMeshInstanced(mesh, _instancedMaterial, g.Matrices, g.Count);
                _drawCalls++;
                _triangles += mesh.TriangleCount * g.Count;
            }
            else
            {
                _staticMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = tex;
                Raylib.SetShaderValue(_staticShader, _staticLoc.Emission, em, RL.ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(_staticShader, _staticLoc.Unlit, unlit, RL.ShaderUniformDataType.Float);
                for (int k = 0; k < g.Count; k++)
                {
                    var c = g.Colors[k];
                    var t = g.Matrices[k];
                    // The stored bottom row holds the colour, not matrix values; t is a copy, so
                    // resetting it to 0, 0, 0, 1 leaves the group intact.
                    t.M41 = 0f;
                    t.M42 = 0f;
                    t.M43 = 0f;
                    t.M44 = 1f;
                    _staticMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Color = new RL.Color(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
                    Raylib.DrawMesh(mesh, _staticMaterial, t);
                }
                _drawCalls += g.Count;
                // The merged chunks share this material and shader, so tint, emission and unlit go
                // back to neutral.
                _staticMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Color = new RL.Color(255, 255, 255, 255);
                Raylib.SetShaderValue(_staticShader, _staticLoc.Emission, Vector3.Zero, RL.ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(_staticShader, _staticLoc.Unlit, 0f, RL.ShaderUniformDataType.Float);
            }
        }
    }

    private void SetLighting(RenderWorld world, RenderSettings settings, Vector3 eye)
    {
        var sun = world.Sun;
        // Without a sun the direction only has to be a valid unit vector, as its colour is black.
        var sunDir = sun is null ? new Vector3(0f, -1f, 0f) : Vector3.Normalize(sun.direction);
        var sunColor = sun is null ? Vector3.Zero : new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        var amb = settings.ambientLight;
        var fogColor = settings.fogColor;
        int points = NearestPointLights(world, eye);
        Apply(_staticShader, _staticLoc);
        if (_instancing) Apply(_instancedShader, _instancedLoc);

        void Apply(RL.Shader s, Locations l)
        {
            Raylib.SetShaderValue(s, l.Sun, sunDir, RL.ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.SunColor, sunColor, RL.ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.Ambient, new Vector3(amb.r, amb.g, amb.b), RL.ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.View, eye, RL.ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.Emission, Vector3.Zero, RL.ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.Unlit, 0f, RL.ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, l.FogColor, new Vector3(fogColor.r, fogColor.g, fogColor.b), RL.ShaderUniformDataType.Vec3);
            // Packs start, end and an on flag (1 or 0) into one vector.
            Raylib.SetShaderValue(s, l.FogParams, new Vector3(settings.fogStartDistance, settings.fogEndDistance, settings.fog ? 1f : 0f), RL.ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.PointCount, points, RL.ShaderUniformDataType.Int);
            if (points > 0)
            {
                Raylib.SetShaderValueV(s, l.PointPosition, _pointPos, RL.ShaderUniformDataType.Vec4, points);
                Raylib.SetShaderValueV(s, l.PointColor, _pointColor, RL.ShaderUniformDataType.Vec4, points);
            }
        }
    }

    /// <summary>Keeps the four enabled point lights nearest the eye.</summary>
    private int NearestPointLights(RenderWorld world, Vector3 eye)
    {
        int n = 0;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.enabled || l.type != LightType.Point || l.intensity <= 0f) continue;
            var p = l.transform.position;
            float d = Vector3.DistanceSquared(p, eye);
            // Fills the four slots first; afterwards a light must beat the farthest one kept. With
            // squared distances 1, 9, 16 and 4, a light at 5 replaces the 16, and one at 20, or at
            // exactly 16, is passed over.
            int slot = n < 4 ? n++ : -1;
            if (slot < 0)
            {
                int worst = 0;
                for (int k = 1; k < 4; k++) if (_pointDist[k] > _pointDist[worst]) worst = k;
                if (_pointDist[worst] <= d) continue;
                slot = worst;
            }
            _pointDist[slot] = d;
            // The range rides in w; intensity is multiplied into the colour.
            _pointPos[slot] = new Vector4(p, l.range);
            _pointColor[slot] = new Vector4(l.color.r * l.intensity, l.color.g * l.intensity, l.color.b * l.intensity, 1f);
        }
        return n;
    }

    private static Locations Find(RL.Shader s) => new()
    {
        Sun = Raylib.GetShaderLocation(s, "sunDirection"),
        SunColor = Raylib.GetShaderLocation(s, "sunColor"),
        Ambient = Raylib.GetShaderLocation(s, "ambientColor"),
        View = Raylib.GetShaderLocation(s, "viewPosition"),
        Emission = Raylib.GetShaderLocation(s, "emissionColor"),
        Unlit = Raylib.GetShaderLocation(s, "unlit"),
        FogColor = Raylib.GetShaderLocation(s, "fogColor"),
        FogParams = Raylib.GetShaderLocation(s, "fogParams"),
        PointPosition = Raylib.GetShaderLocation(s, "pointPosition"),
        PointColor = Raylib.GetShaderLocation(s, "pointColor"),
        PointCount = Raylib.GetShaderLocation(s, "pointCount"),
    };

    /// <summary>
    /// Rounds and clamps to 0 to 255, so colours brighter than 1 saturate: 0.25 becomes 64 and 1.5
    /// becomes 255.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    /// <summary>
    /// Needs the GL context to be alive still. The Release calls do nothing when their target was
    /// never made, so it doesn't matter which features were used.
    /// </summary>
    public void Dispose()
    {
        _batcher.Dispose();
        _effects.Dispose();
        ReleaseSceneTarget();
        ReleaseMapBake();
        _textures.Dispose();
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
        for (int i = 0; i < _shapeMeshes.Length; i++) Raylib.UnloadMesh(_shapeMeshes[i]);
        // The materials' maps are raylib's own allocation; their shaders are ours.
        if (_ownsStaticShader) Raylib.UnloadShader(_staticShader);
        if (_instancing) Raylib.UnloadShader(_instancedShader);
    }
}
