using Cellbreaker.Desktop.Demo;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Desktop;

/// <summary>The scenes the desktop build knows, in build-index order.</summary>
public static class DesktopScenes
{
    public static void Register(Host host)
    {
        DemoScene.Register(host);
    }
}
