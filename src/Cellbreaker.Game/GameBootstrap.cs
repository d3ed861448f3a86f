using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game;

/// <summary>Everything a host needs before the first scene: settings, content, the ad network, the scenes, the promotion download.</summary>
public static class GameBootstrap
{
    /// <param name="adCallbacks">Where the network's callbacks run (null: its own threads; a recorded run runs them between frames).</param>
    public static AdNetwork Install(Host host, GameSettings settings, IAdCallbackScheduler? adCallbacks = null)
    {
        settings.Install(host);
        GameContent.Register(host);
        var network = new AdNetwork(AdNetworkSettings.From(settings), adCallbacks, host.Log).AttachTo(host);
        GameScenes.RegisterAll(host);
        // Kept across every scene from the start, so the promotion pictures arrive whichever scene opens first.
        Promo.CPPluginInitializer.Ensure(host);
        return network;
    }

    /// <summary>
    /// A run that starts past the consent scene (a reviewer's --scene) still gets the ads facade the
    /// consent scene would have made; a real launch makes it there.
    /// </summary>
    public static void EnsureAdsFacade(Host host, AdNetwork network)
    {
        if (AdsState.Of(host).Ads is { IsDestroyed: false }) return;
        var ads = AdsManagerWrapper.Build(host, network);
        ads.initialize(host.Prefs.GetInt(ProgressKeys.UserConsent) != 0);
    }
}
