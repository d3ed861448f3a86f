/*
 * Averages frame time over windows of at least half a second and draws the result each frame, so
 * the figures hold still long enough to read and the string is rebuilt only when a window closes.
 */
using Cellbreaker.Desktop.Rendering;
using Cellbreaker.Engine.Core;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Cellbreaker.Desktop;

/// <summary>Frames per second and frame time in the top-left corner (--fps).</summary>
public sealed class FpsOverlay : IOverlayRenderer
{
    private readonly SceneRenderer _scene;
    private float _shown;
    private float _accum;
    private int _frames;
    private string _text = "";

    public FpsOverlay(SceneRenderer scene) => _scene = scene;

    public void Draw(Host host)
    {
        _accum += Raylib.GetFrameTime();
        _frames++;
        // Empty text makes the first call publish from a single frame; afterwards, 30 frames in
        // 0.5 s show 60 fps and 16.7 ms.
        if (_accum >= 0.5f || _text.Length == 0)
        {
            _shown = _accum > 0 ? _frames / _accum : 0f;
            _text = $"{_shown:0} fps  {(_frames > 0 ? _accum * 1000f / _frames : 0f):0.0} ms  merged {_scene.MergedRenderers}  single {_scene.DynamicRenderers}";
            _accum = 0f;
            _frames = 0;
        }
        Raylib.DrawRectangle(6, 6, 12 + Raylib.MeasureText(_text, 18), 26, new RL.Color(0, 0, 0, 150));
        Raylib.DrawText(_text, 12, 10, 18, new RL.Color(240, 240, 240, 255));
    }
}
