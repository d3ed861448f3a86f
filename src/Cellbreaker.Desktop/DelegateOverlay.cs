using Cellbreaker.Engine.Core;

namespace Cellbreaker.Desktop;

/// <summary>
/// Puts any drawing method on the overlay list, e.g.
/// <c>app.Overlays.Add(new DelegateOverlay(ui.Draw, ui))</c> for a UI renderer with Draw(Host) and Dispose().
/// </summary>
public sealed class DelegateOverlay : IOverlayRenderer, IDisposable
{
    private readonly Action<Host> _draw;
    private readonly IDisposable? _owner;

    public DelegateOverlay(Action<Host> draw, IDisposable? owner = null)
    {
        _draw = draw;
        _owner = owner;
    }

    public void Draw(Host host) => _draw(host);

    public void Dispose() => _owner?.Dispose();
}
