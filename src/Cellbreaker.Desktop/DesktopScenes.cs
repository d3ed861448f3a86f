using Cellbreaker.Desktop.Demo;
using Cellbreaker.Engine.Core;
using Cellbreaker.Game;

namespace Cellbreaker.Desktop;

/// <summary>The scenes the desktop build knows, in build-index order.</summary>
public static class DesktopScenes
{
    public static void Register(Host host)
    {
        GameContent.Register(host);
        GameScenes.RegisterAll(host);
        DemoScene.Register(host);
    }
}
