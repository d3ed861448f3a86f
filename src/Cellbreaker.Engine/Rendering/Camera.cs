using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>
/// A view into the scene. Looks along the object's +Z with +X to the right of the picture.
/// Screen points are in pixels with the origin at the bottom-left; viewport points run 0..1
/// across the camera's own rectangle; the z of either is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    private RenderWorld? _world;
    internal int WorldSlot = -1;

    public bool enabled { get; set; } = true;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw in increasing depth; the main camera is the deepest one tagged "MainCamera".</summary>
    public float depth { get; set; }

    /// <summary>Part of the screen (or target texture) drawn into, 0..1, origin bottom-left.</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);

    public bool orthographic { get; set; }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Layers drawn: bit N set draws objects of layer N.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Draw off-screen into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>
    /// Where the desktop shows <see cref="targetTexture"/> after the 3D view (0..1 of the screen,
    /// origin bottom-left); null leaves the picture to whoever uses the texture (a UI image).
    /// </summary>
    public Rect? ViewportOnScreen { get; set; }

    /// <summary>Width and height of what this camera draws into, in pixels.</summary>
    public Vector2 targetSize
    {
        get
        {
            if (targetTexture is not null) return new Vector2(targetTexture.width, targetTexture.height);
            var s = Host.Input.ScreenSize;
            return new Vector2(MathF.Max(1f, s.X), MathF.Max(1f, s.Y));
        }
    }

    /// <summary>The camera's rectangle in pixels of its target.</summary>
    public Rect pixelRect
    {
        get
        {
            var s = targetSize;
            var r = ClampedRect;
            return new Rect(r.x * s.X, r.y * s.Y, r.width * s.X, r.height * s.Y);
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round(pixelRect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(pixelRect.height));

    public float aspect
    {
        get
        {
            var p = pixelRect;
            return p.height > 0f ? MathF.Max(p.width, 1e-3f) / p.height : 1f;
        }
    }

    private Rect ClampedRect
    {
        get
        {
            var r = rect;
            float x0 = Math.Clamp(r.xMin, 0f, 1f), y0 = Math.Clamp(r.yMin, 0f, 1f);
            float x1 = Math.Clamp(r.xMax, 0f, 1f), y1 = Math.Clamp(r.yMax, 0f, 1f);
            return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }

    public bool isMainCandidate => enabled && CompareTag("MainCamera");

    // --- matrices (System.Numerics row vectors: clip = (p, 1) * view * projection) ---

    /// <summary>World → eye space with the camera looking down −Z (x right, y up), as OpenGL expects.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var rot = t.rotation;
            var r = Vector3.Transform(Vector3.UnitX, rot);
            var u = Vector3.Transform(Vector3.UnitY, rot);
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            var e = t.position;
            return new Matrix4x4(
                r.X, u.X, -f.X, 0f,
                r.Y, u.Y, -f.Y, 0f,
                r.Z, u.Z, -f.Z, 0f,
                -Vector3.Dot(e, r), -Vector3.Dot(e, u), Vector3.Dot(e, f), 1f);
        }
    }

    /// <summary>Eye space → clip space, depth −1..1 (OpenGL).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = MathF.Max(1e-4f, nearClipPlane);
            float f = MathF.Max(n + 1e-3f, farClipPlane);
            float a = aspect;
            if (orthographic)
            {
                float h = MathF.Max(1e-4f, orthographicSize), w = h * a;
                return new Matrix4x4(
                    1f / w, 0f, 0f, 0f,
                    0f, 1f / h, 0f, 0f,
                    0f, 0f, -2f / (f - n), 0f,
                    0f, 0f, -(f + n) / (f - n), 1f);
            }
            float fy = 1f / MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * MathUtil.Deg2Rad * 0.5f);
            return new Matrix4x4(
                fy / a, 0f, 0f, 0f,
                0f, fy, 0f, 0f,
                0f, 0f, (f + n) / (n - f), -1f,
                0f, 0f, 2f * f * n / (n - f), 0f);
        }
    }

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    /// <summary>The six planes of what this camera can see, for visibility tests.</summary>
    public Frustum frustum => Frustum.FromMatrix(viewProjectionMatrix);

    /// <summary>Whether a world box is (at least partly) inside the view and on a drawn layer.</summary>
    public bool CanSee(Bounds b, int layer = 0) => (cullingMask & (1 << (layer & 31))) != 0 && frustum.Intersects(b);

    // --- point conversions ---

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjectionMatrix);
        float d = Vector3.Dot(world - transform.position, transform.forward);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = w < 0 ? -1e-6f : 1e-6f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, d);
    }

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var s = targetSize;
        var r = ClampedRect;
        return new Vector3((r.x + v.X * r.width) * s.X, (r.y + v.Y * r.height) * s.Y, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 p)
    {
        var s = targetSize;
        var r = ClampedRect;
        float w = MathF.Max(r.width * s.X, 1e-6f), h = MathF.Max(r.height * s.Y, 1e-6f);
        return new Vector3((p.X - r.x * s.X) / w, (p.Y - r.y * s.Y) / h, p.Z);
    }

    /// <summary>Pixels from the bottom-left of the screen; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var t = transform;
        var rot = t.rotation;
        var r = Vector3.Transform(Vector3.UnitX, rot);
        var u = Vector3.Transform(Vector3.UnitY, rot);
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        float nx = v.X * 2f - 1f, ny = v.Y * 2f - 1f;
        float halfH = orthographic
            ? orthographicSize
            : v.Z * MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * MathUtil.Deg2Rad * 0.5f);
        float halfW = halfH * aspect;
        return t.position + r * (nx * halfW) + u * (ny * halfH) + f * v.Z;
    }

    public Vector3 ScreenToWorldPoint(Vector3 p) => ViewportToWorldPoint(ScreenToViewportPoint(p));

    /// <summary>A ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 v)
    {
        var origin = ViewportToWorldPoint(new Vector3(v.X, v.Y, nearClipPlane));
        if (orthographic) return new Ray(origin, transform.forward);
        return new Ray(origin, origin - transform.position);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    internal override void InternalEnable() => (_world ??= RenderWorld.Of(Host)).Add(this);
    internal override void InternalDisable() => _world?.Remove(this);
    internal override void InternalDestroy() => _world?.Remove(this);
}
