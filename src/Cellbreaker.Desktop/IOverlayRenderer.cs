using Cellbreaker.Engine.Core;

namespace Cellbreaker.Desktop;

/// <summary>A 2D layer the window draws over the 3D view each frame, in the order added (UI, ads, counters).</summary>
public interface IOverlayRenderer
{
    void Draw(Host host);
}
