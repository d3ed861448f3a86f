using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Cellbreaker.Desktop;

/// <summary>Rectangles with round corners and radial fills, in screen pixels (y down).</summary>
internal static class UiShapes
{
    private const int RlTriangles = 0x0004;
    private static readonly Vector2[] s_ring = new Vector2[128];

    public static void FillRect(Rectangle r, float radius, RColor color)
    {
        float m = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || m <= 1f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }
        float roundness = Math.Clamp(radius * 2f / m, 0f, 1f);
        Raylib.DrawRectangleRounded(r, roundness, 0, color);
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
