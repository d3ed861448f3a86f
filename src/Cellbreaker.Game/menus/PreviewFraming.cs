using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// Places the character screen's preview camera so the whole fighter — raised arms, a hand waved
/// over the head, turned any way — is seen in the space the UI leaves free: under the title bar
/// (and any banner above it), over the buttons at the bottom, between the paging arrows. The
/// fighter is held to a standing shape, round about the feet and made of rings of given height and
/// radius, that every figure stays inside in all its preview poses. Refits only when that space
/// changes (a resize, a banner coming or going).
/// </summary>
public sealed class PreviewFraming : Behaviour
{
    /// <summary>The camera to place; the one on this object when unset.</summary>
    public Camera? view;

    /// <summary>The free space starts under this bar.</summary>
    public RectTransform? topBar;

    /// <summary>…and ends over the highest of these (shown or not, so paging never moves the camera).</summary>
    public RectTransform[] bottomBars = Array.Empty<RectTransform>();

    /// <summary>The free space lies right of this one and left of <see cref="rightBound"/>.</summary>
    public RectTransform? leftBound;
    public RectTransform? rightBound;

    /// <summary>Where the fighter stands (the feet).</summary>
    public Vector3 centre;

    /// <summary>The shape the fighter stays inside, from the bottom up: rings of (height, radius), in metres.</summary>
    public Vector2[] reachProfile = CharacterPreviews.Reach();

    /// <summary>Pixels kept clear between the fighter and the UI around it.</summary>
    public float margin = 10f;

    /// <summary>How far the camera looks down, in degrees.</summary>
    public float pitch = 5f;

    // Each ring as an octagon drawn round it.
    private const int Sides = 8;
    private const int Iterations = 24;
    private const float SmallestBand = 48f;

    private Vector3[] _corners = Array.Empty<Vector3>();
    private Rect _fitted;
    private Vector2 _fittedScreen;
    private bool _hasFit;

    /// <summary>The screen space the last fit used, in pixels from the bottom-left.</summary>
    public Rect FreeSpace => _fitted;

    public override void Awake() => view ??= GetComponent<Camera>();

    public override void LateUpdate()
    {
        var camera = view;
        if (camera is null || camera.IsDestroyed) return;
        var screen = Input.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f) return;
        var band = FreeBand(screen);
        if (_hasFit && band == _fitted && screen == _fittedScreen) return;
        _fitted = band;
        _fittedScreen = screen;
        _hasFit = true;
        Fit(camera, band, screen);
    }

    /// <summary>The free screen rectangle, less the margin; the whole screen when the UI leaves too little.</summary>
    private Rect FreeBand(Vector2 screen)
    {
        float left = 0f, right = screen.X, bottom = 0f, top = screen.Y;
        if (IsAlive(topBar)) top = MathF.Min(top, topBar!.GetScreenRect().yMin);
        for (int i = 0; i < bottomBars.Length; i++)
            if (IsAlive(bottomBars[i])) bottom = MathF.Max(bottom, bottomBars[i].GetScreenRect().yMax);
        if (IsAlive(leftBound)) left = MathF.Max(left, leftBound!.GetScreenRect().xMax);
        if (IsAlive(rightBound)) right = MathF.Min(right, rightBound!.GetScreenRect().xMin);
        var band = Rect.MinMaxRect(left + margin, bottom + margin, right - margin, top - margin);
        return band.width < SmallestBand || band.height < SmallestBand ? new Rect(0f, 0f, screen.X, screen.Y) : band;
    }

    private void Fit(Camera camera, Rect band, Vector2 screen)
    {
        var profile = reachProfile;
        if (profile.Length == 0) return;
        if (_corners.Length != profile.Length * Sides) _corners = new Vector3[profile.Length * Sides];
        float lowest = float.MaxValue, highest = float.MinValue, widest = 0f;
        for (int k = 0; k < profile.Length; k++)
        {
            float r = profile[k].Y / MathF.Cos(MathF.PI / Sides);
            for (int i = 0; i < Sides; i++)
            {
                float a = i * 2f * MathF.PI / Sides;
                _corners[k * Sides + i] = centre + new Vector3(r * MathF.Cos(a), profile[k].X, r * MathF.Sin(a));
            }
            lowest = MathF.Min(lowest, profile[k].X);
            highest = MathF.Max(highest, profile[k].X);
            widest = MathF.Max(widest, r);
        }

        // The band in viewport units (0..1 across the screen).
        float bx0 = band.xMin / screen.X, bx1 = band.xMax / screen.X;
        float by0 = band.yMin / screen.Y, by1 = band.yMax / screen.Y;
        float p = pitch * MathUtil.Deg2Rad;
        var forward = Vector3.Normalize(new Vector3(0f, -MathF.Sin(p), MathF.Cos(p)));
        float tan = MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 170f) * MathUtil.Deg2Rad * 0.5f);
        var t = camera.transform;

        // Scale and shift the view until the shape's outline fills the band: the outline's size goes
        // with one over the distance and its place with the aim, so a few rounds settle it.
        var aim = centre + new Vector3(0f, 0.5f * (lowest + highest), 0f);
        float distance = (highest - lowest) / (2f * tan * MathF.Max(by1 - by0, 0.05f)) + widest;
        for (int round = 0; round < Iterations; round++)
        {
            t.position = aim - forward * distance;
            t.LookAt(t.position + forward);
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            for (int i = 0; i < _corners.Length; i++)
            {
                var v = camera.WorldToViewportPoint(_corners[i]);
                x0 = MathF.Min(x0, v.X);
                x1 = MathF.Max(x1, v.X);
                y0 = MathF.Min(y0, v.Y);
                y1 = MathF.Max(y1, v.Y);
            }
            float grow = MathF.Max((y1 - y0) / (by1 - by0), (x1 - x0) / (bx1 - bx0));
            float high = 0.5f * (y0 + y1 - by0 - by1), wide = 0.5f * (x0 + x1 - bx0 - bx1);
            float metres = 2f * tan * distance;
            aim += t.up * (high * metres) + t.right * (wide * metres * camera.aspect);
            distance *= Math.Clamp(grow, 0.5f, 2f);
        }
        t.position = aim - forward * distance;
        t.LookAt(t.position + forward);
    }
}
