using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// Scales a screen canvas so its whole reference area is always on screen: a wider window adds
/// room at the sides, a taller one above and below, and nothing is ever cut off.
/// </summary>
public sealed class CanvasExpand : Behaviour
{
    private Canvas? _canvas;

    public override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        Fit();
    }

    public override void Update() => Fit();

    private void Fit()
    {
        if (_canvas is null) return;
        var screen = Input.ScreenSize;
        var reference = _canvas.referenceResolution;
        if (screen.Y <= 0f || reference.Y <= 0f) return;
        _canvas.matchWidthOrHeight = screen.X / screen.Y >= reference.X / reference.Y ? 1f : 0f;
    }
}
