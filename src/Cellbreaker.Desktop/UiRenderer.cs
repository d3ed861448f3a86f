/*
 * Turns the event system's laid-out draw list into raylib calls, one graphic at a time in list
 * order. Draw runs the frame: it updates the layout, then sends each graphic to DrawImage, DrawRaw
 * or DrawText, which hand plain shapes to UiShapes and glyph runs to DrawRun. Layout rectangles
 * have y up and raylib has y down, so the drawing methods rely on the screen height that Draw
 * stores first. One font set serves both the layout's measuring and the drawing, which keeps line
 * breaks true to the glyphs. Dispose releases the fonts, pictures and shape texture.
 */
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.UI;
using Raylib_cs;
using EColor = Cellbreaker.Engine.Rendering.Color;
using ERect = Cellbreaker.Engine.Core.Rect;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;
using Image = Cellbreaker.Engine.UI.Image;

namespace Cellbreaker.Desktop;

/// <summary>
/// Draws a host's canvases over the 3D view: world-space canvases (health bars) first, then
/// camera and overlay canvases by sorting order; images solid, textured, rounded or partly filled,
/// and texts in the bundled TTF font scaled with their canvas. Call between BeginDrawing and
/// EndDrawing, after the 3D pass.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly UiFontSet _fonts;
    private readonly UiTextureCache _textures = new();
    /// <summary>
    /// The constructor has no host to log to, so a font problem waits here until the first Draw,
    /// which reports it once and clears it.
    /// </summary>
    private string? _pendingLog;
    /// <summary>
    /// Set in Draw after the layout update and read by ToScreen and DrawText, so neither gives a
    /// right position before Draw has set it.
    /// </summary>
    private float _screenH;

    /// <param name="contentDir">The game's content folder (holding fonts/).</param>
    public UiRenderer(string contentDir)
    {
        _fonts = new UiFontSet(Path.Combine(contentDir, "fonts"), out _pendingLog);
    }

    /// <summary>Finds the GPU picture of a camera's render texture, for raw images that show one.</summary>
    public Func<Cellbreaker.Engine.Rendering.RenderTexture, RTexture?>? RenderTextureLookup { get; set; }

    /// <summary>
    /// Drawn once a frame between the floating bars of the world and the screen's own panels, so
    /// that what it puts on the screen (the mini-map) hides the bars and the HUD stays over it.
    /// </summary>
    public Action<Host>? BetweenWorldAndScreen { get; set; }

    public void Draw(Host host)
    {
        if (_pendingLog is not null)
        {
            host.Log.Log(_pendingLog);
            _pendingLog = null;
        }
        UiShapes.Prepare();
        var es = EventSystem.For(host);
        // The measurer must be in place before UpdateLayout, or text would be laid out with other
        // advances than DrawRun uses.
        if (!ReferenceEquals(es.TextMeasurer, _fonts)) es.TextMeasurer = _fonts;
        es.UpdateLayout();
        _screenH = host.Input.ScreenSize.Y;
        var list = es.DrawList;
        bool scissor = false;
        ERect current = default;
        // True once the callback has run or when there is none. It fires before the first graphic
        // that is not in world space, so the list must hold the world-space graphics first; a
        // later one would be drawn over the callback's output.
        bool between = BetweenWorldAndScreen is null;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!between && !g.inWorldSpace)
            {
                // An open scissor region would clip what the callback draws. Clearing the flag
                // makes the next clipped graphic open its region again, even when its rectangle
                // equals the last one.
                if (scissor) { Raylib.EndScissorMode(); scissor = false; }
                between = true;
                BetweenWorldAndScreen!(host);
            }
            // Consecutive elements under the same mask share one scissor region.
            if (g.isClipped)
            {
                if (!scissor || g.clipRect != current)
                {
                    if (scissor) Raylib.EndScissorMode();
                    current = g.clipRect;
                    var c = ToScreen(current);
                    Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                    scissor = true;
                }
            }
            else if (scissor)
            {
                Raylib.EndScissorMode();
                scissor = false;
            }
            switch (g)
            {
                case Image image: DrawImage(image); break;
                case Text text: DrawText(text); break;
                case RawImage raw: DrawRaw(raw); break;
            }
        }
        if (scissor) Raylib.EndScissorMode();
        // With no screen graphic in the list the loop never reaches the callback, so it runs here
        // and still gets its one call a frame.
        if (!between) BetweenWorldAndScreen!(host);
        _textures.EndFrame();
    }

    /// <summary>Pictures with a copy on the graphics card now.</summary>
    public int CachedPictures => _textures.Count;

    /// <summary>
    /// Flips y: on a screen 1080 high, a rectangle at y 100 with height 50 gets its top at 1080 -
    /// 100 - 50 = 930.
    /// </summary>
    private Rectangle ToScreen(in ERect r) => new(r.x, _screenH - r.y - r.height, r.width, r.height);

    private static RColor ToRaylib(EColor c)
    {
        // Clamping keeps values outside 0 to 1 from wrapping in the byte: 1.2 gives 306 and is
        // stored as 255.
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new RColor(B(c.r), B(c.g), B(c.b), B(c.a));
    }

    // --- images ---

    private void DrawImage(Image image)
    {
        var color = image.drawColor;
        if (color.a <= 0.002f) return;
        var r = ToScreen(image.layoutRect);
        if (r.Width <= 0 || r.Height <= 0) return;
        float radius = image.cornerRadius * image.layoutScale.Y;
        var fx = image.effect;
        // Only images without a sprite get the effect, as a single offset copy of the whole
        // rectangle whatever the effect's kind. It is drawn first so that the image covers it, and
        // it stays full size under a partly filled image. The distance has y up, hence the minus:
        // a y of -2 moves the copy 2 pixels down.
        if (fx is not null && image.sprite is null)
        {
            var d = fx.effectDistance * image.layoutScale;
            var shadowColor = fx.effectColor;
            if (fx.useGraphicAlpha) shadowColor.a *= color.a;
            var sr = new Rectangle(r.X + d.X, r.Y - d.Y, r.Width, r.Height);
            UiShapes.FillRect(sr, radius, ToRaylib(shadowColor));
        }

        if (image.type == ImageType.Filled)
        {
            DrawFilled(image, r, radius, color);
            return;
        }
        if (image.sprite is null)
        {
            UiShapes.FillRect(r, radius, ToRaylib(color));
            return;
        }
        var tex = _textures.Get(image.sprite);
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        var dst = image.preserveAspect ? Fit(r, tex.Width, tex.Height) : r;
        Raylib.DrawTexturePro(tex, src, dst, System.Numerics.Vector2.Zero, 0f, ToRaylib(color));
    }

    /// <summary>
    /// Scales by the smaller ratio and centres the result: a 50 by 50 picture in a 200 by 100 box
    /// scales by 2 to 100 by 100, with 50 pixels free on each side. An empty picture would divide
    /// by zero, so it keeps the box.
    /// </summary>
    private static Rectangle Fit(Rectangle r, float w, float h)
    {
        if (w <= 0 || h <= 0) return r;
        float s = MathF.Min(r.Width / w, r.Height / h);
        float fw = w * s, fh = h * s;
        return new Rectangle(r.X + (r.Width - fw) * 0.5f, r.Y + (r.Height - fh) * 0.5f, fw, fh);
    }

    private void DrawFilled(Image image, Rectangle r, float radius, EColor color)
    {
        float amount = image.fillAmount;
        if (amount <= 0f) return;
        RTexture? tex = image.sprite is null ? null : _textures.Get(image.sprite);
        // Fitting comes before cutting, so the fill amount is a share of the visible picture and
        // not of the box around it.
        if (tex is not null && image.preserveAspect) r = Fit(r, tex.Value.Width, tex.Value.Height);
        var rc = ToRaylib(color);
        switch (image.fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
            {
                bool horizontal = image.fillMethod == FillMethod.Horizontal;
                // Origin 0 is left / bottom; on screen the bottom is the larger y.
                bool fromStart = image.fillOrigin == 0;
                // The target and the texture range are cut together, so the picture is uncovered
                // and not squeezed. Filling 0.25 of a 200 wide bar from the right gives a 50 wide
                // part starting 150 in, with u from 0.75 to 1.
                var part = r;
                float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
                if (horizontal)
                {
                    part.Width = r.Width * amount;
                    if (!fromStart) { part.X = r.X + r.Width - part.Width; u0 = 1 - amount; }
                    else u1 = amount;
                }
                else
                {
                    part.Height = r.Height * amount;
                    if (fromStart) { part.Y = r.Y + r.Height - part.Height; v0 = 1 - amount; }
                    else v1 = amount;
                }
                if (tex is null)
                {
                    // FillRect caps the radius at half the part's shorter side, so a 10 wide
                    // remnant of a 20 high bar with radius 10 gets corners of 5.
                    UiShapes.FillRect(part, radius, rc);
                }
                else
                {
                    var t = tex.Value;
                    var src = new Rectangle(u0 * t.Width, v0 * t.Height, (u1 - u0) * t.Width, (v1 - v0) * t.Height);
                    Raylib.DrawTexturePro(t, src, part, System.Numerics.Vector2.Zero, 0f, rc);
                }
                break;
            }
            // FillPie takes its radius from the width alone, so it needs a nearly square box; a 40
            // by 40 image counts as round from radius 19.5. FillRadial reaches out to the box's
            // edges and can carry a texture.
            case FillMethod.Radial360:
                // A round solid image fills as a pie; anything else sweeps its rectangle.
                if (tex is null && radius >= MathF.Min(r.Width, r.Height) * 0.5f - 0.5f && MathF.Abs(r.Width - r.Height) < 1f)
                    UiShapes.FillPie(r, amount, image.fillOrigin, image.fillClockwise, rc);
                else
                    UiShapes.FillRadial(r, amount, image.fillOrigin, image.fillClockwise, rc, tex);
                break;
        }
    }

    private void DrawRaw(RawImage raw)
    {
        var color = raw.drawColor;
        if (color.a <= 0.002f) return;
        var r = ToScreen(raw.layoutRect);
        RTexture tex;
        bool flipped = false;
        if (raw.renderTexture is not null)
        {
            var found = RenderTextureLookup?.Invoke(raw.renderTexture);
            // With no lookup set, or no picture found, nothing is drawn, not even the plain
            // rectangle used when the raw image has no source.
            if (found is null) return;
            tex = found.Value;
            flipped = true; // render targets are stored bottom row first
        }
        else if (raw.texture is not null) tex = _textures.Get(raw.texture);
        else
        {
            UiShapes.FillRect(r, 0, ToRaylib(color));
            return;
        }
        var uv = raw.uvRect;
        // uvRect's origin is the bottom-left; texture rows run from the top.
        var src = new Rectangle(uv.x * tex.Width, (1f - uv.y - uv.height) * tex.Height, uv.width * tex.Width, uv.height * tex.Height);
        if (flipped)
        {
            // Rows stored bottom first already run the way uv.y does, so the start needs no flip,
            // and the negative height makes raylib mirror the picture upright. The lower half of a
            // 400 high target becomes Y 0 and height -200.
            src.Y = uv.y * tex.Height;
            src.Height = -src.Height;
        }
        Raylib.DrawTexturePro(tex, src, r, System.Numerics.Vector2.Zero, 0f, ToRaylib(color));
    }

    // --- texts ---

    private void DrawText(Text text)
    {
        var baseColor = text.drawColor;
        if (baseColor.a <= 0.002f || text.text.Length == 0) return;
        var lr = text.layoutRect;
        float scale = text.layoutScale.Y;
        var layout = text.GetLayout(lr.width, lr.height, scale, _fonts);
        float left = lr.x, top = _screenH - lr.y - lr.height;
        var fx = text.effect;
        var runs = layout.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var c = baseColor;
            if (run.hasColor)
            {
                c = run.color;
                // A run's own colour still takes on the graphic's alpha, so coloured words fade
                // together with the rest of the text.
                c.a *= baseColor.a;
            }
            float x = MathF.Round(left + run.x);
            // The terms add up to centring the glyph height in the line: size 20 in a line of 48
            // gives 12 + 2 = 14, which is (48 - 20) / 2. Whole-pixel starts keep a run from
            // sitting between pixels.
            float y = MathF.Round(top + run.y + (run.lineHeight - run.pixelSize * 1.2f) * 0.5f + run.pixelSize * 0.1f);
            if (fx is not null)
            {
                var ec = fx.effectColor;
                if (fx.useGraphicAlpha) ec.a *= c.a;
                var erc = ToRaylib(ec);
                float dx = fx.effectDistance.X * scale, dy = -fx.effectDistance.Y * scale;
                // An outline is four copies shifted to the diagonals; other effects are one
                // shifted copy. Both go under the run's own glyphs, which are drawn last.
                if (fx is Outline)
                {
                    DrawRun(run, x + dx, y + dy, erc);
                    DrawRun(run, x - dx, y + dy, erc);
                    DrawRun(run, x + dx, y - dy, erc);
                    DrawRun(run, x - dx, y - dy, erc);
                }
                else DrawRun(run, x + dx, y + dy, erc);
            }
            DrawRun(run, x, y, ToRaylib(c));
        }
    }

    /// <summary>
    /// Must step exactly as UiFontSet.MeasureWidth does, with the same face, scale, spacing and
    /// advance for each UTF-16 unit, or text drifts from its measured width. An 18 pixel run uses
    /// the 20 pixel face at scale 0.9; the fallback font adds a tenth of the size after each
    /// character.
    /// </summary>
    private void DrawRun(in TextRun run, float x, float y, RColor color)
    {
        var face = _fonts.Get(run.pixelSize, run.bold);
        float scale = run.pixelSize / face.BaseSize;
        float spacing = face.Owned ? 0f : run.pixelSize / 10f;
        var s = run.text;
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            // Blanks have nothing to draw but still move x on below.
            if (cp != ' ' && cp != '\t')
                Raylib.DrawTextCodepoint(face.Font, cp, new System.Numerics.Vector2(x, y), run.pixelSize, color);
            x += face.Advance(cp) * scale + spacing;
        }
    }

    /// <summary>
    /// Needs the window still open, since these calls free textures on the graphics card. The shape
    /// texture is static in UiShapes, so it goes for every user of that class.
    /// </summary>
    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
        UiShapes.Unload();
    }
}
