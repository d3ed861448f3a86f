/*
 * Turns live particles, lines and trails into quads for one camera and feeds them to rlgl's
 * immediate batch. Both draw methods follow one path: flush what is queued, change the global GL
 * state, send quads in runs through BeginQuads and Vertex, flush again, then put the state back.
 * Lines and trails share Ribbon, which builds a quad per segment. The caller must already have set
 * the camera's matrices, viewport and depth test. The constructor uploads a texture, so a GL
 * context must exist by then.
 */
using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Cellbreaker.Desktop.Rendering;

/// <summary>Camera-facing particles and line ribbons, drawn through raylib's immediate batch after the solid scene.</summary>
internal sealed class EffectDrawer : IDisposable
{
    /// <summary>
    /// A run of 1000 quads is 4000 vertices, the amount BeginQuads reserves; raising this needs a
    /// render batch that can hold the larger run.
    /// </summary>
    private const int QuadsPerBatch = 1000;
    private readonly RL.Texture2D _soft;

    public EffectDrawer()
    {
        var img = Raylib.GenImageGradientRadial(32, 32, 0f, new RL.Color(255, 255, 255, 255), new RL.Color(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_soft, RL.TextureFilter.Bilinear);
    }

    /// <summary>Billboard particles of every system on a drawn layer (cube particles go with the instanced shapes).</summary>
    /// <returns>The batches drawn.</returns>
    public int DrawParticles(RenderWorld world, int cullingMask, in Frustum frustum, Vector3 right, Vector3 up)
    {
        var systems = world.Particles;
        bool any = false;
        for (int s = 0; s < systems.Count && !any; s++)
            any = systems[s].particleCount > 0 && systems[s].renderMode == ParticleRenderMode.Billboard;
        if (!any) return 0;
        int batches = 1;

        // rlgl draws queued vertices with the state in force at the flush, so older geometry must
        // go out before depth writes and culling change.
        Rlgl.DrawRenderBatchActive();
        // Depth testing stays on, so solid shapes still hide particles, but overlapping particles
        // don't cut holes in each other.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        int inBatch = 0;
        BeginQuads(_soft.Id);
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.renderMode != ParticleRenderMode.Billboard || ps.particleCount == 0) continue;
            if ((cullingMask & (1 << (ps.gameObject.layer & 31))) == 0) continue;
            for (int i = 0; i < ps.particleCount; i++)
            {
                ps.GetParticle(i, out var p, out float size, out var c);
                // Skips particles too small or faint to see: an alpha of 0.004 is about one step
                // of 255. Only the centre is tested against the frustum, not the quad's extent.
                if (size <= 0f || c.a <= 0.004f || !frustum.Contains(p)) continue;
                if (inBatch == QuadsPerBatch)
                {
                    Rlgl.End();
                    BeginQuads(_soft.Id);
                    inBatch = 0;
                    batches++;
                }
                var r = right * (size * 0.5f);
                var u = up * (size * 0.5f);
                Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
                Vertex(p - r + u, 0f, 0f);
                Vertex(p - r - u, 0f, 1f);
                Vertex(p + r - u, 1f, 1f);
                Vertex(p + r + u, 1f, 0f);
                inBatch++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return batches;
    }

    /// <summary>Lines and trails as flat quads per segment, turned to face the eye.</summary>
    /// <returns>The batches drawn (about one; a ribbon that fills a batch starts another).</returns>
    public int DrawLines(RenderWorld world, int cullingMask, in Frustum frustum, Vector3 eye)
    {
        var lines = world.Lines;
        if (lines.Count == 0 && world.Trails.Count == 0) return 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        int inBatch = 0;
        BeginQuads(0);
        for (int k = 0; k < lines.Count; k++)
        {
            var line = lines[k];
            int n = line.positionCount;
            if (!line.enabled || n < 2) continue;
            if ((cullingMask & (1 << (line.gameObject.layer & 31))) == 0) continue;
            if (!frustum.Intersects(line.bounds)) continue;
            // A loop has an extra segment back to the first point: 4 points give 4 segments when
            // closed, 3 when open.
            int segments = line.loop ? n : n - 1;
            for (int i = 0; i < segments; i++)
            {
                int j = (i + 1) % n;
                var a = line.GetWorldPosition(i);
                var b = line.GetWorldPosition(j);
                // Position along the line from 0 to 1: 3 points give 0, 0.5 and 1. A loop's
                // closing segment runs from 1 to 1, so it keeps the end width and colour. The
                // check for 2 points above keeps the divisor from being zero.
                float ta = (float)i / (n - 1), tb = line.loop && j == 0 ? 1f : (float)j / (n - 1);
                float wa = (line.startWidth + (line.endWidth - line.startWidth) * ta) * line.widthMultiplier * 0.5f;
                float wb = (line.startWidth + (line.endWidth - line.startWidth) * tb) * line.widthMultiplier * 0.5f;
                Ribbon(ref inBatch, a, b, wa, wb, Color.Lerp(line.startColor, line.endColor, ta), Color.Lerp(line.startColor, line.endColor, tb), eye);
            }
        }
        var trails = world.Trails;
        for (int k = 0; k < trails.Count; k++)
        {
            var trail = trails[k];
            int n = trail.positionCount;
            // One stored point is enough here, because the object's own position supplies the
            // other end.
            if (!trail.enabled || n < 1) continue;
            if ((cullingMask & (1 << (trail.gameObject.layer & 31))) == 0) continue;
            if (!frustum.Intersects(trail.bounds)) continue;
            // Oldest point to newest, then on to the object itself so the streak reaches it.
            var head = trail.transform.position;
            for (int i = 0; i < n; i++)
            {
                var a = trail.GetPosition(i);
                // The last stored point joins to the head, whose age is taken as 0 and so gets the
                // start width and colour.
                var b = i + 1 < n ? trail.GetPosition(i + 1) : head;
                float ta = trail.GetAge01(i), tb = i + 1 < n ? trail.GetAge01(i + 1) : 0f;
                float wa = (trail.startWidth + (trail.endWidth - trail.startWidth) * ta) * trail.widthMultiplier * 0.5f;
                float wb = (trail.startWidth + (trail.endWidth - trail.startWidth) * tb) * trail.widthMultiplier * 0.5f;
                Ribbon(ref inBatch, a, b, wa, wb, Color.Lerp(trail.startColor, trail.endColor, ta), Color.Lerp(trail.startColor, trail.endColor, tb), eye);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        return 1;
    }

    /// <summary>One segment as a quad turned towards the eye, widths and colours at each end.</summary>
    private static void Ribbon(ref int inBatch, Vector3 a, Vector3 b, float wa, float wb, Color ca, Color cb, Vector3 eye)
    {
        // Perpendicular to both the segment and the line from its midpoint to the eye. Its length
        // is zero for an empty segment or one pointing straight at the eye, which is dropped
        // rather than divided by zero.
        var side = Vector3.Cross(b - a, eye - (a + b) * 0.5f);
        float len = side.Length();
        if (len < 1e-8f) return;
        side /= len;
        if (inBatch == QuadsPerBatch)
        {
            Rlgl.End();
            BeginQuads(0);
            inBatch = 0;
        }
        Rlgl.Color4ub(ToByte(ca.r), ToByte(ca.g), ToByte(ca.b), ToByte(ca.a));
        Vertex(a - side * wa, 0f, 0f);
        Vertex(a + side * wa, 0f, 1f);
        Rlgl.Color4ub(ToByte(cb.r), ToByte(cb.g), ToByte(cb.b), ToByte(cb.a));
        Vertex(b + side * wb, 1f, 1f);
        Vertex(b - side * wb, 1f, 0f);
        inBatch++;
    }

    private static void BeginQuads(uint texture)
    {
        // Flushes first if the batch cannot take a full run of quads, so no run straddles a flush.
        Rlgl.CheckRenderBatchLimit(QuadsPerBatch * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(RL.DrawMode.Quads);
    }

    /// <summary>
    /// rlgl attaches the current colour and texture coordinate when the position arrives, so the
    /// position goes last.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 becomes 128, 1.2 becomes 255 and a negative value
    /// 0.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public void Dispose() => Raylib.UnloadTexture(_soft);
}
