using System.Numerics;
using System.Text;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Platform;
using Raylib_cs;

namespace Cellbreaker.Desktop;

/// <summary>
/// The host's notices for the player, drawn over everything (menus, levels, ads) near the top of
/// the window: one dark box per notice, wrapped to the window, fading out at the end.
/// </summary>
public sealed class NoticeOverlay : IDisposable
{
    private const float FadeSeconds = 0.6f;

    private readonly List<PlayerNotice> _visible = new();
    // Wrapped once per text and window size, not every frame.
    private readonly Dictionary<string, Wrapped> _wrapped = new(StringComparer.Ordinal);
    private readonly StringBuilder _line = new();
    private Font _font;
    private bool _hasFont;

    public NoticeOverlay(string fontPath)
    {
        if (!File.Exists(fontPath)) return;
        // Latin-1 as well as ASCII: notices name folders, and folder names are the player's own.
        var codepoints = new int[95 + 96 + 1];
        int n = 0;
        for (int c = 32; c < 127; c++) codepoints[n++] = c;
        for (int c = 160; c < 256; c++) codepoints[n++] = c;
        codepoints[n++] = 0x2026;
        _font = Raylib.LoadFontEx(fontPath, 40, codepoints, n);
        // A zero texture id counts as a failed load, and the built-in font is used instead.
        _hasFont = _font.Texture.Id != 0;
        if (_hasFont) Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    public void Draw(Host host)
    {
        DrawBadge(host.Prefs.NotSavingBadge);
        host.Notices.GetVisible(_visible);
        if (_visible.Count == 0) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float s = MathF.Max(0.6f, h / 720f);
        float size = 22f * s, pad = 14f * s, gap = 10f * s;
        float maxWidth = MathF.Min(w * 0.8f, 900f * s);
        float y = 18f * s;
        foreach (var notice in _visible)
        {
            float alpha = Math.Clamp(notice.SecondsLeft / FadeSeconds, 0f, 1f);
            var wrapped = WrapCached(notice.Text, size, maxWidth - 2 * pad);
            var lines = wrapped.Lines;
            float lineHeight = size * 1.25f;
            float boxW = wrapped.Width + 2 * pad, boxH = lines.Count * lineHeight + 2 * pad - (lineHeight - size);
            var box = new Rectangle((w - boxW) / 2f, y, boxW, boxH);
            Raylib.DrawRectangleRounded(box, 0.18f, 8, Fade(new Color(16, 18, 26, 235), alpha));
            Raylib.DrawRectangleRoundedLinesEx(box, 0.18f, 8, 2f, Fade(new Color(255, 176, 0, 255), alpha));
            for (int i = 0; i < lines.Count; i++)
                Text(lines[i], box.X + pad, box.Y + pad + i * lineHeight, size, Fade(Color.White, alpha));
            y += boxH + gap;
        }
    }

    /// <summary>
    /// The small badge at the bottom of the window for as long as progress is not saved (another
    /// copy of the game has the data folder): the notice says it once, the badge keeps saying it.
    /// </summary>
    private void DrawBadge(string? text)
    {
        if (text is null) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float s = MathF.Max(0.6f, h / 720f);
        float size = 16f * s, padX = 12f * s, padY = 5f * s;
        var measured = Measure(text, size);
        var box = new Rectangle((w - measured.X) / 2f - padX, h - size - 2 * padY - 8f * s, measured.X + 2 * padX, size + 2 * padY);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Color(16, 18, 26, 215));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.5f, 8, 1.5f, new Color(255, 176, 0, 255));
        Text(text, box.X + padX, box.Y + padY, size, new Color(255, 214, 120, 255));
    }

    public void Dispose()
    {
        // Clearing the flag afterwards makes a second call harmless.
        if (_hasFont) Raylib.UnloadFont(_font);
        _hasFont = false;
    }

    private sealed class Wrapped
    {
        public readonly List<string> Lines = new();
        /// <summary>
        /// Size and MaxWidth record what the lines were wrapped for; Width is the widest line as
        /// measured.
        /// </summary>
        public float Size, MaxWidth, Width;
    }

    private Wrapped WrapCached(string text, float size, float width)
    {
        // Exact comparison of floats works here because the same window size yields the same
        // values each frame.
        if (_wrapped.TryGetValue(text, out var cached) && cached.Size == size && cached.MaxWidth == width) return cached;
        if (cached is null)
        {
            // Keeps changing texts from piling up: the cache is emptied before an 18th entry would
            // go in, and a dropped notice is simply wrapped again.
            if (_wrapped.Count > 16) _wrapped.Clear();
            cached = new Wrapped();
            _wrapped[text] = cached;
        }
        cached.Size = size;
        cached.MaxWidth = width;
        Wrap(text, size, width, cached.Lines);
        cached.Width = 0f;
        foreach (var l in cached.Lines) cached.Width = MathF.Max(cached.Width, Measure(l, size).X);
        return cached;
    }

    /// <summary>Breaks the text at spaces (or, for a long path, anywhere) to fit <paramref name="width"/>.</summary>
    private void Wrap(string text, float size, float width, List<string> lines)
    {
        lines.Clear();
        _line.Clear();
        int i = 0;
        while (i < text.Length)
        {
            int end = text.IndexOf(' ', i);
            if (end < 0) end = text.Length;
            string word = text.Substring(i, end - i);
            // Two spaces in a row yield an empty word, so the extra space is kept inside a line
            // but dropped at its start.
            string tryLine = _line.Length == 0 ? word : _line + " " + word;
            if (Measure(tryLine, size).X <= width || _line.Length == 0 && Measure(word, size).X <= width)
            {
                _line.Clear().Append(tryLine);
            }
            else if (_line.Length > 0 && Measure(word, size).X <= width)
            {
                lines.Add(_line.ToString());
                _line.Clear().Append(word);
            }
            else
            {
                // A word wider than the box (a long folder path): cut it where it overflows.
                if (_line.Length > 0) _line.Append(' ');
                foreach (char c in word)
                {
                    _line.Append(c);
                    // With room for four characters, "abcdefghij" gives "abcd" and "efgh", and
                    // "ij" stays in _line for the next word to join. The length check lets a
                    // single character wider than the box stand alone instead of emitting an empty
                    // line.
                    if (Measure(_line.ToString(), size).X > width && _line.Length > 1)
                    {
                        _line.Length--;
                        lines.Add(_line.ToString());
                        _line.Clear().Append(c);
                    }
                }
            }
            i = end + 1;
        }
        if (_line.Length > 0) lines.Add(_line.ToString());
    }

    /// <summary>
    /// Scales the colour's own alpha, so the translucent box and the opaque text fade in step.
    /// </summary>
    private static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha));

    /// <summary>
    /// Font, size and spacing must match those in Text, or lines would overrun their box.
    /// </summary>
    private Vector2 Measure(string text, float size)
        => _hasFont ? Raylib.MeasureTextEx(_font, text, size, 1f) : new Vector2(Raylib.MeasureText(text, (int)size), size);

    private void Text(string text, float x, float y, float size, Color color)
    {
        if (_hasFont) Raylib.DrawTextEx(_font, text, new Vector2(x, y), size, 1f, color);
        else Raylib.DrawText(text, (int)x, (int)y, (int)size, color);
    }
}
