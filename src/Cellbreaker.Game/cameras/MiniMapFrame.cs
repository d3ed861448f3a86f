using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.CameraWork;

/// <summary>
/// Lays the mini-map's picture into this HUD element: the lens shows its view where the element
/// lies on screen, so the map keeps its place beside the buttons at any window size and shape.
/// </summary>
public sealed class MiniMapFrame : Behaviour
{
    public Camera? lens;

    private RectTransform? _rect;
    private Vector4 _placedFor;

    public override void Start()
    {
        _rect = RectTransform.Of(gameObject);
        lens ??= Host.FindObjectOfType<MiniMapHud>()?.lens;
        Place();
    }

    // The frame moves only with the window's size and the room kept for a banner: measured again when they change.
    public override void LateUpdate()
    {
        if (Shape() != _placedFor) Place();
    }

    private Vector4 Shape()
    {
        var screen = Host.Input.ScreenSize;
        var events = EventSystem.For(Host);
        return new Vector4(screen.X, screen.Y, events.SafeAreaBottom, events.SafeAreaTop);
    }

    private void Place()
    {
        if (lens is null || lens.IsDestroyed || _rect is null) return;
        var screen = Host.Input.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        _placedFor = Shape();
        var r = _rect.GetScreenRect();
        var on = new Rect(r.x / screen.X, r.y / screen.Y, r.width / screen.X, r.height / screen.Y);
        if (lens.ViewportOnScreen != on) lens.ViewportOnScreen = on;
    }
}
