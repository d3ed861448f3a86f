/*
 * Places marker icons on the part of the screen where the mini-map camera's picture appears. Draw
 * finds that camera through FindLens, turns its viewport into a pixel rectangle, and projects each
 * marker of the host's MiniMap into it, with DrawIcon choosing the geometry for the shape. It
 * keeps no state between frames, and must run after the map picture is drawn or the picture would
 * cover the icons.
 */
using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Game;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Cellbreaker.Desktop;

/// <summary>
/// Draws the mini-map's markers over the picture of the mini-map camera: the player's arrow,
/// enemies, cars and pickups, each where it stands on the map, clipped to the map's corner.
/// </summary>
public sealed class MiniMapOverlay : IOverlayRenderer
{
    private static readonly RL.Color Outline = new(15, 18, 22, 230);

    public void Draw(Host host)
    {
        var lens = FindLens(host);
        // No active map camera with a place on screen means nothing to draw. This and the empty
        // check return before scissor mode begins, so its begin and end stay paired.
        if (lens?.ViewportOnScreen is not { } on) return;
        var map = MiniMap.For(host);
        var markers = map.Markers;
        if (markers.Count == 0) return;

        var screen = host.Input.ScreenSize;
        // The viewport is in fractions of the screen measured from the bottom, while raylib
        // measures from the top: y 0.7 and height 0.25 on a 720 high screen put the top edge at
        // 0.05 * 720 = 36.
        var dest = new RL.Rectangle(on.x * screen.X, (1f - on.y - on.height) * screen.Y, on.width * screen.X, on.height * screen.Y);
        var centre = new Vector2(dest.X + dest.Width * 0.5f, dest.Y + dest.Height * 0.5f);
        float half = MathF.Min(dest.Width, dest.Height) * 0.5f;
        float scale = screen.Y > 0 ? screen.Y / 720f : 1f;
        bool safe = Cellbreaker.Game.CameraWork.CuePalette.Safe(host);

        Raylib.BeginScissorMode((int)dest.X, (int)dest.Y, (int)MathF.Ceiling(dest.Width), (int)MathF.Ceiling(dest.Height));
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (!map.TryProject(m, out var p, out float degrees)) continue;
            // Projected y points up, hence the minus. A coordinate of 1 lands half the map's
            // shorter side from the centre.
            var at = centre + new Vector2(p.X * half, -p.Y * half);
            DrawIcon(m.shape, at, m.size * scale, degrees, ToRl(Cellbreaker.Game.CameraWork.CuePalette.Marker(m.shape, m.color, safe)));
        }
        Raylib.EndScissorMode();
    }

    private static Camera? FindLens(Host host)
    {
        var cameras = Cameras.All(host);
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsDestroyed || !c.enabled || !c.gameObject.activeInHierarchy) continue;
            // The camera is recognised by the name of the texture it renders into, and the first
            // match wins.
            if (c.targetTexture?.name == MiniMapHud.TextureName && c.ViewportOnScreen is not null) return c;
        }
        return null;
    }

    private static void DrawIcon(MarkerShape shape, Vector2 at, float size, float degrees, RL.Color colour)
    {
        float r = size * 0.5f;
        switch (shape)
        {
            case MarkerShape.Arrow:
                // Clockwise from up, on a screen whose y grows downwards.
                float a = degrees * MathF.PI / 180f;
                // 0 degrees gives (0, -1), up the screen, and 90 gives (1, 0), to the right. Only
                // the arrow uses the angle.
                var fwd = new Vector2(MathF.Sin(a), -MathF.Cos(a));
                var side = new Vector2(-fwd.Y, fwd.X);
                var tip = at + fwd * r * 1.4f;
                var left = at - fwd * r * 0.8f - side * r;
                var right = at - fwd * r * 0.8f + side * r;
                // The notch lies ahead of the wing tips, so the arrow is concave and has to be
                // drawn as two triangles sharing the tip-to-notch edge.
                var back = at - fwd * r * 0.35f;
                // Raylib expects triangle corners counter-clockwise on screen; in the other order
                // the face is culled and nothing shows.
                Raylib.DrawTriangle(tip, left, back, Outline);
                Raylib.DrawTriangle(tip, back, right, Outline);
                Raylib.DrawTriangle(tip + (at - tip) * 0.15f, left + (at - left) * 0.2f, back, colour);
                Raylib.DrawTriangle(tip + (at - tip) * 0.15f, back, right + (at - right) * 0.2f, colour);
                break;
            case MarkerShape.Square:
                Raylib.DrawRectangleV(at - new Vector2(r + 1f), new Vector2(2f * r + 2f), Outline);
                Raylib.DrawRectangleV(at - new Vector2(r), new Vector2(2f * r), colour);
                break;
            case MarkerShape.Triangle:
            {
                // Point up, flat foot: screen y grows downwards.
                var top = at + new Vector2(0f, -r * 1.25f);
                var bl = at + new Vector2(-r * 1.1f, r * 0.8f);
                var br = at + new Vector2(r * 1.1f, r * 0.8f);
                Raylib.DrawTriangle(top + new Vector2(0f, -1.5f), bl + new Vector2(-1.5f, 1f), br + new Vector2(1.5f, 1f), Outline);
                Raylib.DrawTriangle(top, bl, br, colour);
                break;
            }
            case MarkerShape.Diamond:
                // A four-sided polygon at rotation 0 has its corners on the axes, which makes the
                // diamond.
                Raylib.DrawPoly(at, 4, r + 1.5f, 0f, Outline);
                Raylib.DrawPoly(at, 4, r, 0f, colour);
                break;
            default:
                Raylib.DrawCircleV(at, r + 1.5f, Outline);
                Raylib.DrawCircleV(at, r, colour);
                break;
        }
    }

    /// <summary>
    /// Clamped before the cast, so a channel above 1 becomes 255; fractions are cut off, so 0.5
    /// becomes 127.
    /// </summary>
    private static RL.Color ToRl(Color c) => new(
        (byte)Math.Clamp(c.r * 255f, 0f, 255f), (byte)Math.Clamp(c.g * 255f, 0f, 255f),
        (byte)Math.Clamp(c.b * 255f, 0f, 255f), (byte)Math.Clamp(c.a * 255f, 0f, 255f));
}
