/*
 * Paints shapes in software into a byte array from which ToTexture makes a texture. The shape
 * methods work out how much of a pixel they cover and end in Blend, which does the final clipping
 * and the mixing. Quads are made of triangles, and lines of quads. Because shapes blend over
 * earlier ones, call order is paint order.
 */
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Content;

/// <summary>
/// A small RGBA painter for the menus' generated pictures: gradients, rectangles, soft-edged
/// circles and triangles blended over what is already there. Row 0 is the top.
/// </summary>
internal sealed class PixelCanvas
{
    public readonly int Width;
    public readonly int Height;
    /// <summary>
    /// Four bytes a pixel in R, G, B, A order, row by row. Colour is not multiplied by alpha, and a
    /// new canvas is zeroed, so fully transparent.
    /// </summary>
    public readonly byte[] Pixels;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public Texture2D ToTexture(string name) => new(name, Width, Height, Pixels);

    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        // As uint a negative coordinate becomes huge, so one comparison per axis rejects both
        // sides; shapes may therefore run off the canvas.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Math.Clamp(c.a * coverage, 0f, 1f);
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = Pixels[i + 3] / 255f;
        float oa = a + da * (1f - a);
        if (oa <= 0f) return;
        Pixels[i] = Mix(Pixels[i], c.r, a, da, oa);
        Pixels[i + 1] = Mix(Pixels[i + 1], c.g, a, da, oa);
        Pixels[i + 2] = Mix(Pixels[i + 2], c.b, a, da, oa);
        Pixels[i + 3] = (byte)Math.Clamp((int)MathF.Round(oa * 255f), 0, 255);
    }

    private static byte Mix(byte dst, float src, float a, float da, float oa)
    {
        float d = dst / 255f;
        // Dividing by oa undoes the alpha weighting. Over an empty pixel da is 0 and the result is
        // src unchanged, so soft edges pick up no black fringe.
        float v = (src * a + d * da * (1f - a)) / oa;
        return (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }

    /// <summary>Top to bottom from <paramref name="top"/> to <paramref name="bottom"/> over rows y0..y1.</summary>
    public void VerticalGradient(int y0, int y1, Color top, Color bottom)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            // The last row, y1 - 1, gets exactly the bottom colour. A one-row band would divide by
            // zero, so it takes the top colour. Measuring from y0 keeps the slope the same when
            // the band is clipped.
            float t = y1 - 1 > y0 ? (y - y0) / (float)(y1 - 1 - y0) : 0f;
            var c = Color.Lerp(top, bottom, t);
            for (int x = 0; x < Width; x++) Blend(x, y, c);
        }
    }

    public void FillRect(float x0, float y0, float x1, float y1, Color c)
    {
        int ix0 = (int)MathF.Floor(x0), iy0 = (int)MathF.Floor(y0);
        int ix1 = (int)MathF.Ceiling(x1), iy1 = (int)MathF.Ceiling(y1);
        for (int y = Math.Max(0, iy0); y < Math.Min(Height, iy1); y++)
        {
            float cy = Coverage(y, y0, y1);
            for (int x = Math.Max(0, ix0); x < Math.Min(Width, ix1); x++)
                Blend(x, y, c, cy * Coverage(x, x0, x1));
        }
    }

    /// <summary>
    /// Length of pixel p to p + 1 that lies within a to b: a left edge at 2.25 gives pixel 2 a
    /// coverage of 0.75. FillRect multiplies both axes to get the covered area.
    /// </summary>
    private static float Coverage(int p, float a, float b) => Math.Clamp(MathF.Min(p + 1, b) - MathF.Max(p, a), 0f, 1f);

    /// <summary>A disc with a one-pixel soft edge.</summary>
    public void FillCircle(float cx, float cy, float r, Color c)
    {
        for (int y = (int)MathF.Floor(cy - r - 1); y <= (int)MathF.Ceiling(cy + r + 1); y++)
        {
            for (int x = (int)MathF.Floor(cx - r - 1); x <= (int)MathF.Ceiling(cx + r + 1); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // The edge fades over one pixel: full at r - 0.5, half at r, nothing at r + 0.5.
                float cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (cover > 0f) Blend(x, y, c, cover);
            }
        }
    }

    /// <summary>A ring between radii <paramref name="inner"/> and <paramref name="outer"/>.</summary>
    public void FillRing(float cx, float cy, float inner, float outer, Color c)
    {
        for (int y = (int)MathF.Floor(cy - outer - 1); y <= (int)MathF.Ceiling(cy + outer + 1); y++)
        {
            for (int x = (int)MathF.Floor(cx - outer - 1); x <= (int)MathF.Ceiling(cx + outer + 1); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float cover = Math.Clamp(outer - d + 0.5f, 0f, 1f) * Math.Clamp(d - inner + 0.5f, 0f, 1f);
                if (cover > 0f) Blend(x, y, c, cover);
            }
        }
    }

    /// <summary>A soft glow: full at the centre, fading to nothing at <paramref name="r"/>.</summary>
    public void Glow(float cx, float cy, float r, Color c)
    {
        for (int y = (int)MathF.Floor(cy - r); y <= (int)MathF.Ceiling(cy + r); y++)
        {
            for (int x = (int)MathF.Floor(cx - r); x <= (int)MathF.Ceiling(cx + r); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / r;
                if (d >= 1f) continue;
                float k = (1f - d) * (1f - d);
                Blend(x, y, c, k);
            }
        }
    }

    /// <summary>A filled triangle, sampled at pixel centres with 4× supersampling on the edges.</summary>
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        int x0 = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)));
        int x1 = (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)));
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)));
        int y1 = (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
        for (int y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y++)
        {
            for (int x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
            {
                int inside = 0;
                for (int s = 0; s < 4; s++)
                {
                    // The two bits of s pick one of four points at 0.25 or 0.75 on each axis, so
                    // coverage moves in quarters.
                    var p = new Vector2(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1));
                    if (Inside(p, a, b, c)) inside++;
                }
                if (inside > 0) Blend(x, y, colour, inside / 4f);
            }
        }
    }

    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
    {
        // The corners must follow the outline in order, as the split runs from a to c.
        FillTriangle(a, b, c, colour);
        FillTriangle(a, c, d, colour);
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0;
        bool pos = d1 > 0 || d2 > 0 || d3 > 0;
        // Mixed signs mean the point is outside; a single sign, or zero on an edge, counts as
        // inside, so corners may go either way round.
        return !(neg && pos);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>A line of the given width between two points.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color c)
    {
        var d = b - a;
        float len = d.Length();
        if (len <= 0f) return;
        // Perpendicular to the line and half the width long: from (0, 0) to (10, 0) at width 4 it
        // is (0, 2). Ends are cut square.
        var n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        FillQuad(a + n, b + n, b - n, a - n, c);
    }

    /// <summary>Deterministic noise in 0..1 for integer inputs, so generated art is the same every run.</summary>
    public static float Hash(int a, int b, int seed = 0)
    {
        unchecked
        {
            // The products wrap on overflow, and negative inputs, such as windows left of the
            // canvas, cast without error.
            uint h = (uint)a * 374761393u + (uint)b * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // 24 bits fit a float exactly, so the result can be 0 but stays below 1.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
