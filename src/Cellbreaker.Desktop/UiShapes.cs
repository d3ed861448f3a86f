using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Cellbreaker.Desktop;

/// <summary>Rectangles with round corners and radial fills, in screen pixels (y down).</summary>
internal static unsafe class UiShapes
{
    private const int RlTriangles = 0x0004;
    private static readonly Vector2[] s_ring = new Vector2[128];

    // A soft-edged disc whose quarters are the corners of every rounded panel (nine slices).
    private const int DiscRadius = 48;
    private static Texture2D s_disc;
    private static bool s_discLoaded;

    public static void FillRect(Rectangle r, float radius, RColor color)
    {
        float m = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || m <= 1f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }
        FillRounded(r, MathF.Min(radius, m * 0.5f), color);
    }

    /// <summary>
    /// Nine quads of one texture: the disc's quarters at the corners, its middle rows stretched
    /// along the edges and over the centre. They join raylib's batch like any textured quad.
    /// </summary>
    private static void FillRounded(Rectangle r, float radius, RColor color)
    {
        var tex = Disc();
        const float R = DiscRadius;
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        float ix0 = x0 + radius, iy0 = y0 + radius, ix1 = x1 - radius, iy1 = y1 - radius;
        float iw = ix1 - ix0, ih = iy1 - iy0;
        Piece(tex, new Rectangle(0, 0, R, R), new Rectangle(x0, y0, radius, radius), color);
        Piece(tex, new Rectangle(R, 0, R, R), new Rectangle(ix1, y0, radius, radius), color);
        Piece(tex, new Rectangle(0, R, R, R), new Rectangle(x0, iy1, radius, radius), color);
        Piece(tex, new Rectangle(R, R, R, R), new Rectangle(ix1, iy1, radius, radius), color);
        if (iw > 0.01f)
        {
            Piece(tex, new Rectangle(R - 1, 0, 2, R), new Rectangle(ix0, y0, iw, radius), color);
            Piece(tex, new Rectangle(R - 1, R, 2, R), new Rectangle(ix0, iy1, iw, radius), color);
        }
        if (ih > 0.01f)
        {
            Piece(tex, new Rectangle(0, R - 1, R, 2), new Rectangle(x0, iy0, radius, ih), color);
            Piece(tex, new Rectangle(R, R - 1, R, 2), new Rectangle(ix1, iy0, radius, ih), color);
        }
        if (iw > 0.01f && ih > 0.01f) Piece(tex, new Rectangle(R - 1, R - 1, 2, 2), new Rectangle(ix0, iy0, iw, ih), color);
    }

    private static void Piece(Texture2D tex, Rectangle source, Rectangle dest, RColor color)
        => Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, color);

    private static Texture2D Disc()
    {
        if (s_discLoaded) return s_disc;
        // Small corners sample the smaller copies, so their edge stays soft rather than jagged.
        // The whole chain is made here and uploaded at once: having the driver build it costs a
        // software renderer a shader compile, some 45 ms of the first frame.
        var chain = DiscChain(out int levels);
        fixed (byte* data = chain)
        {
            var image = new Image { Data = data, Width = DiscRadius * 2, Height = DiscRadius * 2, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            s_disc = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(s_disc, TextureFilter.Trilinear);
        // Plain shapes (rectangles, triangles, circles) sample the disc's solid middle, so panels,
        // bars and rounded buttons all share one texture and raylib's batch is not cut between them.
        Raylib.SetShapesTexture(s_disc, new Rectangle(DiscRadius - 1, DiscRadius - 1, 2, 2));
        s_discLoaded = true;
        return s_disc;
    }

    /// <summary>
    /// The disc, white with its edge in the alpha, and its smaller copies down to one pixel, one
    /// after the other. Each halving averages two texels across and then the two rows, rounding
    /// half up at each step, as the GL's own filter does (so the picture is the one the driver
    /// made before); an odd side shrinks to the texel its filter samples, the middle one.
    /// </summary>
    internal static byte[] DiscChain(out int levels)
    {
        int size = DiscRadius * 2;
        levels = 1;
        int total = 0;
        for (int w = size; ; w = Math.Max(1, w / 2))
        {
            total += w * w * 4;
            if (w == 1) break;
            levels++;
        }
        var chain = new byte[total];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - DiscRadius, dy = y + 0.5f - DiscRadius;
                float alpha = Math.Clamp(DiscRadius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                int at = (y * size + x) * 4;
                chain[at] = chain[at + 1] = chain[at + 2] = 255;
                chain[at + 3] = (byte)MathF.Round(alpha * 255f);
            }
        int from = 0;
        for (int w = size; w > 1; w = Math.Max(1, w / 2))
        {
            int nw = Math.Max(1, w / 2), to = from + w * w * 4;
            for (int y = 0; y < nw; y++)
                for (int x = 0; x < nw; x++)
                    for (int k = 0; k < 4; k++)
                    {
                        int o = to + (y * nw + x) * 4 + k;
                        if (w == nw * 2)
                        {
                            int top = Half(chain[from + ((2 * y) * w + 2 * x) * 4 + k], chain[from + ((2 * y) * w + 2 * x + 1) * 4 + k]);
                            int bottom = Half(chain[from + ((2 * y + 1) * w + 2 * x) * 4 + k], chain[from + ((2 * y + 1) * w + 2 * x + 1) * 4 + k]);
                            chain[o] = (byte)Half(top, bottom);
                        }
                        else
                        {
                            int sx = (2 * x + 1) * w / (2 * nw), sy = (2 * y + 1) * w / (2 * nw);
                            chain[o] = chain[from + (sy * w + sx) * 4 + k];
                        }
                    }
            from = to;
        }
        return chain;
    }

    private static int Half(int a, int b) => (a + b + 1) >> 1;

    /// <summary>Makes the shared shape texture ready (once a window exists).</summary>
    public static void Prepare() => Disc();

    /// <summary>Frees the corner texture (the window is closing); plain shapes go back to raylib's own.</summary>
    public static void Unload()
    {
        if (!s_discLoaded) return;
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetShapesTexture(white, new Rectangle(0, 0, 1, 1));
        Raylib.UnloadTexture(s_disc);
        s_discLoaded = false;
    }

    /// <summary>
    /// The part of <paramref name="r"/> swept from <paramref name="origin"/> (0 bottom, 1 right,
    /// 2 top, 3 left) through <paramref name="amount"/> of a full turn.
    /// </summary>
    public static void FillRadial(Rectangle r, float amount, int origin, bool clockwise, RColor color, Texture2D? texture)
    {
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        // Angles measured on screen with y down, so "clockwise" adds to the angle.
        float start = (origin & 3) switch { 0 => MathF.PI * 0.5f, 1 => 0f, 2 => -MathF.PI * 0.5f, _ => MathF.PI };
        float sweep = Math.Clamp(amount, 0f, 1f) * MathF.PI * 2f * (clockwise ? 1f : -1f);
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI * 2f) * 64f), 1, s_ring.Length - 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = start + sweep * i / steps;
            s_ring[i] = c + EdgePoint(MathF.Cos(a), MathF.Sin(a), hw, hh);
        }
        bool textured = texture is not null;
        if (textured) Rlgl.SetTexture(texture!.Value.Id);
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < steps; i++)
        {
            var a = s_ring[i];
            var b = s_ring[i + 1];
            // Front faces wind counter-clockwise as seen on screen.
            if (Cross(a - c, b - c) > 0) (a, b) = (b, a);
            Vertex(c, r, textured);
            Vertex(a, r, textured);
            Vertex(b, r, textured);
        }
        Rlgl.End();
        if (textured) Rlgl.SetTexture(0);
    }

    public static void FillPie(Rectangle r, float amount, int origin, bool clockwise, RColor color)
    {
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float start = (origin & 3) switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
        float sweep = Math.Clamp(amount, 0f, 1f) * 360f * (clockwise ? 1f : -1f);
        float a0 = MathF.Min(start, start + sweep), a1 = MathF.Max(start, start + sweep);
        Raylib.DrawCircleSector(c, r.Width * 0.5f, a0, a1, Math.Max(4, (int)(MathF.Abs(sweep) / 6f)), color);
    }

    private static void Vertex(Vector2 p, Rectangle r, bool textured)
    {
        if (textured) Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // Where a ray from the centre in direction (dx, dy) leaves a box of half-size (hw, hh).
    private static Vector2 EdgePoint(float dx, float dy, float hw, float hh)
    {
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(dx * t, dy * t);
    }
}
