using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Game.Content;
using Cellbreaker.Game.Menus;
using Raylib_cs;

namespace Cellbreaker.Desktop;

/// <summary>
/// The sound captions of <see cref="SoundCaptions"/>, centred near the foot of the window between
/// the stick and the action buttons: one dark box per line, the oldest on top, fading at the end.
/// Larger with the player's large text.
/// </summary>
public sealed class CaptionOverlay : IOverlayRenderer, IDisposable
{
    private Font _font;
    private readonly bool _hasFont;
    // Measured once per caption and size: the captions come from one small table.
    private readonly Dictionary<string, (float Size, float Width)> _widths = new(StringComparer.Ordinal);

    public CaptionOverlay(string fontPath)
    {
        if (!File.Exists(fontPath)) return;
        _font = Raylib.LoadFontEx(fontPath, 48, null!, 0);
        _hasFont = _font.Texture.Id != 0;
        if (_hasFont) Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    public void Draw(Host host)
    {
        var captions = SoundCaptions.Of(host);
        captions.Refresh();
        int n = captions.lineCount;
        if (n == 0) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float s = MathF.Max(0.6f, h / 720f);
        bool large = PlayerSettings.Of(host) is { Loaded: true, LargeText: true };
        float size = (large ? 26f : 20f) * s, padX = 12f * s, padY = 4f * s, gap = 4f * s;
        float lineH = size + 2 * padY;
        // The lowest line's foot sits above the HUD's bottom row of small buttons.
        float y = h - 118f * s - n * (lineH + gap);
        for (int i = 0; i < n; i++)
        {
            var line = captions.GetLine(i);
            float a = line.alpha;
            float tw = Width(line.text, size);
            var box = new Rectangle((w - tw) / 2f - padX, y, tw + 2 * padX, lineH);
            Raylib.DrawRectangleRounded(box, 0.35f, 8, Fade(new Color(10, 12, 18, 215), a));
            if (_hasFont) Raylib.DrawTextEx(_font, line.text, new Vector2(box.X + padX, y + padY), size, 1f, Fade(Color.White, a));
            else Raylib.DrawText(line.text, (int)(box.X + padX), (int)(y + padY), (int)size, Fade(Color.White, a));
            y += lineH + gap;
        }
    }

    private float Width(string text, float size)
    {
        if (_widths.TryGetValue(text, out var known) && known.Size == size) return known.Width;
        if (_widths.Count > 64) _widths.Clear();
        float width = _hasFont ? Raylib.MeasureTextEx(_font, text, size, 1f).X : Raylib.MeasureText(text, (int)size);
        _widths[text] = (size, width);
        return width;
    }

    private static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));

    public void Dispose()
    {
        if (_hasFont) Raylib.UnloadFont(_font);
    }
}
