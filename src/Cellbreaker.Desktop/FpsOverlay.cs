/*
 * Averages frame time over windows of about half a second and draws the result as text on a small
 * panel. Draw adds to the running time and frame count on each call, rebuilds the cached strings
 * when a window is full, then lays out the box from measured text widths. EnsureFont must run
 * before Measure and Text, because both choose between the loaded font and raylib's built-in one
 * by the same flag. Dispose releases the loaded font.
 */
using System.Numerics;
using Cellbreaker.Desktop.Rendering;
using Cellbreaker.Engine.Core;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Cellbreaker.Desktop;

/// <summary>
/// The frame counter (F3, the settings, --fps): frames a second and the frame's time in the
/// bottom-left corner, on a chip in the menus' colours with shadowed type, scaled with the window.
/// --fps adds the renderer's counts for a developer.
/// </summary>
public sealed class FpsOverlay : IOverlayRenderer, IDisposable
{
    // The menus' panel, accent and muted text (their palette on the game side).
    private static readonly RL.Color Panel = new(0x18, 0x23, 0x3A, 235);
    private static readonly RL.Color Accent = new(0xF5, 0xA3, 0x00, 255);
    private static readonly RL.Color TextColour = new(0xF4, 0xF6, 0xFA, 255);
    private static readonly RL.Color Muted = new(0xA9, 0xB6, 0xCB, 255);
    private static readonly RL.Color Shadow = new(0, 0, 0, 150);

    private readonly SceneRenderer _scene;
    private readonly Func<bool> _visible;
    private readonly bool _details;
    private RL.Font _font;
    /// <summary>
    /// Two flags, because a failed load must also be remembered: _fontTried stops further attempts,
    /// _hasFont says whether _font may be used.
    /// </summary>
    private bool _hasFont, _fontTried;
    private float _accum;
    private int _frames;
    private string _rate = "", _time = "", _detail = "";

    public FpsOverlay(SceneRenderer scene, Func<bool> visible, bool details)
    {
        _scene = scene;
        _visible = visible;
        _details = details;
    }

    public void Draw(Host host)
    {
        // Counting goes on while the overlay is hidden, so the first numbers after it is shown
        // again average the hidden time as well.
        _accum += Raylib.GetFrameTime();
        _frames++;
        if (!_visible()) return;
        // Twice a second, so the numbers can be read.
        if (_accum >= 0.5f || _rate.Length == 0)
        {
            // 30 frames in 0.5 s give a rate of 60 and, on the _time line, 16.7 ms.
            float fps = _accum > 0 ? _frames / _accum : 0f;
            _rate = fps.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            _time = (_frames > 0 ? _accum * 1000f / _frames : 0f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms";
            if (_details) _detail = $"merged {_scene.MergedRenderers}  single {_scene.DynamicRenderers}";
            _accum = 0f;
            _frames = 0;
        }
        EnsureFont();

        int h = Raylib.GetScreenHeight();
        // Sizes are designed for a window 720 high: 1080 gives 1.5, and below 432 the scale stays
        // at 0.6 to keep the text legible.
        float s = MathF.Max(0.6f, h / 720f);
        float big = 28f * s, small = 13f * s, detailSize = 15f * s, pad = 10f * s;
        float rateW = Measure(_rate, big), labelW = Measure("FPS", small), timeW = Measure(_time, small);
        float detailW = _details ? Measure(_detail, detailSize) : 0f;
        // The 2.6 pads are one at each side plus the 0.6 gap between the rate and its label.
        float width = pad * 2.6f + rateW + MathF.Max(labelW, timeW);
        width = MathF.Max(width, detailW + 2 * pad);
        float height = big + 2 * pad + (_details ? detailSize + 4f * s : 0f);
        var box = new RL.Rectangle(12f * s, h - 12f * s - height, width, height);
        UiShapes.FillRect(new RL.Rectangle(box.X, box.Y + 4f * s, box.Width, box.Height), 12f * s, Shadow);
        UiShapes.FillRect(box, 12f * s, Panel);
        UiShapes.FillRect(new RL.Rectangle(box.X + 10f * s, box.Y, box.Width - 20f * s, 3f * s), 1.5f * s, Accent);

        float x = box.X + pad, y = box.Y + pad;
        Text(_rate, x, y, big, Accent);
        // "FPS" over the frame's time, beside the big number.
        float right = x + rateW + pad * 0.6f;
        Text("FPS", right, y + 1f * s, small, TextColour);
        Text(_time, right, y + big - small - 1f * s, small, Muted);
        if (_details) Text(_detail, x, y + big + 4f * s, detailSize, Muted);
    }

    private void EnsureFont()
    {
        if (_fontTried) return;
        // Set before the file check, so a missing font costs one disk lookup and not one per
        // frame.
        _fontTried = true;
        var path = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf");
        if (!File.Exists(path)) return;
        _font = Raylib.LoadFontEx(path, 48, null!, 0);
        _hasFont = _font.Texture.Id != 0;
        if (_hasFont) Raylib.SetTextureFilter(_font.Texture, RL.TextureFilter.Bilinear);
    }

    /// <summary>
    /// Spacing and integer truncation match those in Text, so the box fits what is drawn.
    /// </summary>
    private float Measure(string text, float size)
        => _hasFont ? Raylib.MeasureTextEx(_font, text, size, 0f).X : Raylib.MeasureText(text, (int)size);

    private void Text(string text, float x, float y, float size, RL.Color colour)
    {
        float drop = MathF.Max(1f, size / 12f);
        if (_hasFont)
        {
            Raylib.DrawTextEx(_font, text, new Vector2(x, y + drop), size, 0f, Shadow);
            Raylib.DrawTextEx(_font, text, new Vector2(x, y), size, 0f, colour);
        }
        else
        {
            Raylib.DrawText(text, (int)x, (int)(y + drop), (int)size, Shadow);
            Raylib.DrawText(text, (int)x, (int)y, (int)size, colour);
        }
    }

    public void Dispose()
    {
        if (_hasFont) Raylib.UnloadFont(_font);
        // Clearing the flag keeps a second Dispose from unloading the font twice.
        _hasFont = false;
    }
}
