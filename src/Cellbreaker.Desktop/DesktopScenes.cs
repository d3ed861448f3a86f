using Cellbreaker.Engine.Core;
using Cellbreaker.Game;

namespace Cellbreaker.Desktop;

/// <summary>The scenes the desktop build knows, in build-index order.</summary>
public static class DesktopScenes
{
    public static Cellbreaker.Engine.Platform.Ads.AdNetwork Register(Host host, Cellbreaker.Engine.Platform.GameSettings settings)
    {
        var network = GameBootstrap.Install(host, settings);
        DeveloperScenes.Register(host);
        return network;
    }
}
