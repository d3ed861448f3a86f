using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Game.CameraWork;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Cellbreaker.Desktop;

/// <summary>
/// Draws the fight's cues: in the 3D view, with its depth, a ring on the ground at the feet of the
/// person the next blow goes to (<see cref="DrawWorld"/>, the scene renderer's world layer); over
/// the UI, so no panel of the HUD hides them, arrows at the screen's edge toward whoever just
/// hurt the player and markers on the edge for enemies shooting from off screen, both kept off the
/// HUD's buttons.
/// </summary>
public sealed class FightCuesOverlay : IOverlayRenderer
{
    private readonly Host _host;

    public FightCuesOverlay(Host host) => _host = host;

    private const int RingSegments = 32;
    private const float RingRadius = 0.6f;

    private static readonly RL.Color Shadow = new(10, 12, 16, 200);
    private static readonly RL.Color White = new(250, 250, 250, 255);

    private readonly Vector2[] _ring = new Vector2[RingSegments + 1];

    public void Draw(Host host)
    {
        var cues = FightCues.Of(host);
        if (cues is null) return;
        var cam = Cameras.Main(host);
        if (cam is null || cam.IsDestroyed) return;
        var screen = host.Input.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f) return;
        float scale = screen.Y / 720f;
        bool safe = CuePalette.Safe(host);
        var arrowColour = ToRl(CuePalette.Hurt(safe));
        var markerColour = ToRl(CuePalette.Shooter(safe));

        var centre = screen * 0.5f;
        for (int i = 0; i < cues.arrowCount; i++)
        {
            var a = cues.GetArrow(i);
            float rad = a.degrees * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
            // Round an ellipse just inside the screen's edge, pointing outward.
            var at = centre + new Vector2(dir.X * (centre.X - 90f * scale), dir.Y * (centre.Y - 80f * scale));
            // Off the HUD's buttons, as the markers are (the HUD counts from the bottom).
            if (cues.clearance is { IsDestroyed: false } clear)
            {
                var kept = clear.Clear(new Vector2(at.X, screen.Y - at.Y), 30f * scale);
                at = new Vector2(kept.X, screen.Y - kept.Y);
            }
            DrawPointer(at, dir, 34f * scale, Fade(arrowColour, a.alpha), a.alpha);
        }

        for (int i = 0; i < cues.markerCount; i++)
        {
            var m = cues.GetMarker(i);
            var at = new Vector2(m.viewport.X * screen.X, (1f - m.viewport.Y) * screen.Y);
            float rad = m.degrees * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
            var colour = Fade(markerColour, m.alpha);
            // A red disc in a white rim on a dark edge, readable over any street colour, with a
            // dark dot for the gun's muzzle and a tip pointing off screen toward the shooter.
            DrawPointer(at + dir * 22f * scale, dir, 15f * scale, colour, m.alpha);
            Raylib.DrawCircleV(at, 19f * scale, Fade(Shadow, m.alpha));
            Raylib.DrawCircleV(at, 16f * scale, Fade(White, m.alpha));
            Raylib.DrawCircleV(at, 13f * scale, colour);
            Raylib.DrawCircleV(at, 4.5f * scale, Fade(Shadow, m.alpha));
        }
    }

    /// <summary>The ring, drawn inside the main camera's view as a flat band on the ground.</summary>
    public void DrawWorld(Camera cam)
    {
        var host = _host;
        if (!ReferenceEquals(cam, Cameras.Main(host))) return;
        var cues = FightCues.Of(host);
        if (cues?.target is not { IsDestroyed: false } target || !target.activeInHierarchy) return;
        var feet = target.transform.position;
        float r = RingRadius * MathF.Max(1f, target.transform.lossyScale.X);
        var ring = ToRl(CuePalette.Ring(CuePalette.Safe(host)));
        Band(feet, r * 0.8f, r * 1.2f, 0.05f, Shadow);
        Band(feet, r * 0.88f, r * 1.12f, 0.06f, ring);
        // Four ticks pointing in, a sight's cross: the target is never told by its colour alone.
        for (int i = 0; i < 4; i++)
        {
            float a = i * (MathF.PI / 2f) + MathF.PI / 4f;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = new Vector3(-d.Z, 0f, d.X) * (r * 0.1f);
            Tick(feet + d * (r * 1.45f), feet + d * (r * 0.95f), side, 0.055f, Shadow, 1.5f);
            Tick(feet + d * (r * 1.4f), feet + d * (r * 1.0f), side, 0.065f, ring, 1f);
        }
    }

    /// <summary>A flat bar on the ground from <paramref name="outer"/> to <paramref name="inner"/>.</summary>
    private static void Tick(Vector3 outer, Vector3 inner, Vector3 side, float lift, RL.Color colour, float widen)
    {
        var up = new Vector3(0f, lift, 0f);
        var s = side * widen;
        var a = outer - s + up; var b = outer + s + up; var c = inner + s + up; var d = inner - s + up;
        // Both windings, so the bar shows whichever way the ground faces the camera.
        Raylib.DrawTriangle3D(a, b, c, colour);
        Raylib.DrawTriangle3D(a, c, d, colour);
        Raylib.DrawTriangle3D(a, c, b, colour);
        Raylib.DrawTriangle3D(a, d, c, colour);
    }

    private void Band(Vector3 centre, float inner, float outer, float lift, RL.Color colour)
    {
        for (int i = 0; i <= RingSegments; i++)
        {
            float a = i * (2f * MathF.PI / RingSegments);
            _ring[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        float y = centre.Y + lift;
        for (int i = 0; i < RingSegments; i++)
        {
            var a = _ring[i];
            var b = _ring[i + 1];
            var ai = new Vector3(centre.X + a.X * inner, y, centre.Z + a.Y * inner);
            var ao = new Vector3(centre.X + a.X * outer, y, centre.Z + a.Y * outer);
            var bi = new Vector3(centre.X + b.X * inner, y, centre.Z + b.Y * inner);
            var bo = new Vector3(centre.X + b.X * outer, y, centre.Z + b.Y * outer);
            Raylib.DrawTriangle3D(ai, ao, bo, colour);
            Raylib.DrawTriangle3D(ai, bo, bi, colour);
        }
    }

    /// <summary>A notched arrowhead at <paramref name="at"/>, longer than it is wide, pointing along <paramref name="dir"/>, on a dark outline.</summary>
    private static void DrawPointer(Vector2 at, Vector2 dir, float size, RL.Color colour, float alpha)
    {
        var side = new Vector2(-dir.Y, dir.X);
        Head(at, dir, side, size + 3f, Fade(Shadow, alpha));
        Head(at, dir, side, size, colour);
    }

    private static void Head(Vector2 at, Vector2 dir, Vector2 side, float size, RL.Color colour)
    {
        var tip = at + dir * size;
        var back = at - dir * size * 0.35f;
        var left = at - dir * size * 0.75f - side * size * 0.6f;
        var right = at - dir * size * 0.75f + side * size * 0.6f;
        Triangle(tip, left, back, colour);
        Triangle(tip, back, right, colour);
    }

    /// <summary>raylib fills triangles given counter-clockwise on screen; either winding is accepted here.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RL.Color colour)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f) Raylib.DrawTriangle(a, b, c, colour);
        else Raylib.DrawTriangle(a, c, b, colour);
    }

    private static RL.Color ToRl(Color c) => new(
        (byte)Math.Clamp(c.r * 255f, 0f, 255f), (byte)Math.Clamp(c.g * 255f, 0f, 255f),
        (byte)Math.Clamp(c.b * 255f, 0f, 255f), (byte)Math.Clamp(c.a * 255f, 0f, 255f));

    private static RL.Color Fade(RL.Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));
}
