using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.UI;

/// <summary>
/// The root of a UI tree. Screen-space canvases cover the window and scale from a reference
/// resolution so layouts keep their shape at any window size; world-space canvases sit in the
/// 3D world and are drawn where the camera sees them.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Higher orders draw later (on top) and get pointer presses first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>The camera of a camera-mode or world-space canvas; world-space ones fall back to the main camera.</summary>
    public Camera? worldCamera { get; set; }

    public float planeDistance { get; set; } = 100f;

    /// <summary>When true the scale follows the window against <see cref="referenceResolution"/>.</summary>
    public bool scaleWithScreenSize { get; set; } = true;

    public Vector2 referenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 matches the width, 1 the height, values between blend the two (logarithmically).</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;

    private float _scaleFactor = 1f;

    /// <summary>Screen pixels per canvas unit. Settable when <see cref="scaleWithScreenSize"/> is off.</summary>
    public float scaleFactor
    {
        get => scaleWithScreenSize ? ComputeScaleFactor(Host.Input.ScreenSize) : _scaleFactor;
        set => _scaleFactor = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>
    /// The canvas rectangle. A world-space canvas is sized by it in world units (times its
    /// transform scale); a screen canvas is sized by the window.
    /// </summary>
    public RectTransform rectTransform => RectTransform.Of(gameObject);

    public bool isRootCanvas => IsRootCanvas;

    internal bool IsRootCanvas
    {
        get
        {
            var p = transform.parent;
            return p is null || p.gameObject.GetComponentInParent<Canvas>() is null;
        }
    }

    /// <summary>Registration order, to keep canvases of equal order stable.</summary>
    internal int Sequence;

    /// <summary>World units between the two points projected to measure a world-space canvas's pixels per unit.</summary>
    private const float PixelProbe = 0.01f;

    // Filled by the layout pass: the depth of a world-space canvas, for back-to-front drawing.
    internal float LayoutDepth;
    internal bool LayoutVisible;

    public float ComputeScaleFactor(Vector2 screen)
    {
        if (!scaleWithScreenSize) return _scaleFactor;
        var reference = referenceResolution;
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>The canvas rectangle on screen and its pixels per canvas unit.</summary>
    internal void ComputeRootRect(out Rect rect, out Vector2 scale)
    {
        if (renderMode != RenderMode.WorldSpace)
        {
            var screen = Host.Input.ScreenSize;
            var events = EventSystem.For(Host);
            float bottom = Math.Clamp(events.SafeAreaBottom, 0f, screen.Y * 0.5f);
            float top = Math.Clamp(events.SafeAreaTop, 0f, screen.Y * 0.5f);
            var usable = new Vector2(screen.X, screen.Y - top - bottom);
            float s = ComputeScaleFactor(usable);
            rect = new Rect(0, bottom, usable.X, usable.Y);
            scale = new Vector2(s, s);
            LayoutVisible = true;
            LayoutDepth = 0;
            return;
        }
        var rt = rectTransform;
        var es = EventSystem.For(Host);
        var centre = transform.position;
        var c = es.Project(this, centre);
        if (c is null || c.Value.Z <= 0)
        {
            rect = default;
            scale = Vector2.Zero;
            LayoutVisible = false;
            return;
        }
        // Pixels per world unit at the canvas: project a short step either side of the centre along
        // the canvas's own right axis, laid flat on the plane of the view at the canvas's depth, so
        // the canvas keeps the size it has at its centre (turned away, it shows narrower). Measured
        // along the axis itself, a bar beside the lens and turned to it, or one turned away right
        // in front of it, is blown up by its near end to many times the screen.
        var axis = transform.right;
        if (es.ViewForward(this) is { } forward) axis -= Vector3.Dot(axis, forward) * forward;
        var right = axis * (PixelProbe * 0.5f);
        var a = es.Project(this, centre - right);
        var b = es.Project(this, centre + right);
        float ppu = a is null || b is null ? 0 : Vector2.Distance(new Vector2(a.Value.X, a.Value.Y), new Vector2(b.Value.X, b.Value.Y)) / PixelProbe;
        var ls = transform.lossyScale;
        var sc = new Vector2(ppu * MathF.Abs(ls.X), ppu * MathF.Abs(ls.Y));
        var size = rt.sizeDelta * sc;
        var pv = rt.pivot;
        rect = new Rect(c.Value.X - size.X * pv.X, c.Value.Y - size.Y * pv.Y, size.X, size.Y);
        scale = sc;
        LayoutVisible = true;
        LayoutDepth = c.Value.Z;
    }

    public override void Awake() => RectTransform.Of(gameObject);

    public override void OnEnable() => EventSystem.For(Host).Register(this);

    public override void OnDisable() => EventSystem.For(Host).Unregister(this);
}
