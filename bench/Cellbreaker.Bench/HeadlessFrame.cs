using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Bench;

/// <summary>
/// Everything of a window frame that runs without a window: the host step, the render world's
/// gathering for every enabled camera (tracking, chunk culling, instance groups) and the UI's
/// layout with its texts.
/// </summary>
public sealed class HeadlessFrame
{
    private readonly Host _host;
    private readonly RenderWorld _world;
    private readonly DrawTracker _tracker = new();
    private readonly List<Camera> _cameras = new();

    public HeadlessFrame(Host host)
    {
        _host = host;
        _world = RenderWorld.Of(host);
        if (host.Input.ScreenSize.X <= 0) host.Input.ScreenSize = new Vector2(1280, 720);
    }

    public void Run(float dt)
    {
        _host.Step(dt);
        Gather();
        Layout();
    }

    private void Gather()
    {
        _tracker.Sync(_world);
        _tracker.ChunksRebuilt();
        _world.GetEnabledCameras(_cameras);
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            var frustum = cam.frustum;
            var eye = cam.transform.position;
            _tracker.VisibleChunks(cam.cullingMask, frustum, eye);
            _tracker.GatherInstances(_world, cam.cullingMask, frustum);
        }
        _tracker.PruneGroups();
    }

    private void Layout()
    {
        var es = EventSystem.For(_host);
        es.UpdateLayout();
        var list = es.DrawList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Text text && text.text.Length > 0) text.GetLayout();
    }
}
