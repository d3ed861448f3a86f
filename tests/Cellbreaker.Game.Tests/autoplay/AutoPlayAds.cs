using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.Replay;

namespace Cellbreaker.Game.Tests.autoplay;

/// <summary>
/// The ad network of a whole-level game: its loads, failures and rewards are run between two
/// frames instead of on the thread pool, so a game plays the same for the same seed whatever else
/// the machine is doing (a callback from the pool lands a frame early or late under load).
/// </summary>
internal static class AutoPlayAds
{
    public static AdNetwork Attach(Host host, AdNetworkSettings settings)
    {
        var ads = new FrameAdScheduler();
        var network = new AdNetwork(settings, ads).AttachTo(host);
        host.FrameTap = new AdCallbackPump(ads);
        return network;
    }
}
