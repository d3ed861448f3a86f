using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>Ticks the ad network with real frame time, so ads keep counting while the game is paused.</summary>
internal sealed class AdNetworkHostSystem : IHostSystem
{
    private readonly Host _host;
    private readonly AdNetwork _network;

    public AdNetworkHostSystem(Host host, AdNetwork network)
    {
        _host = host;
        _network = network;
    }

    public void Update(float deltaTime) => _network.Tick(_host.Time.unscaledDeltaTime);
}
