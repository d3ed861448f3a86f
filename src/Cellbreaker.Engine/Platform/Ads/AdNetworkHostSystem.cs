using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>Ticks the ad networks of a host with real frame time, so ads keep counting while the game is paused.</summary>
internal sealed class AdNetworkHostSystem : IHostSystem<AdNetworkHostSystem>
{
    private readonly Host _host;
    private readonly List<AdNetwork> _networks = new();

    private AdNetworkHostSystem(Host host) => _host = host;

    static HostSystemOrder IHostSystem<AdNetworkHostSystem>.Order => HostSystemOrder.AdNetwork;

    static AdNetworkHostSystem IHostSystem<AdNetworkHostSystem>.Create(Host host) => new(host);

    public void Add(AdNetwork network) => _networks.Add(network);

    public void Update(float deltaTime)
    {
        float dt = _host.Time.unscaledDeltaTime;
        for (int i = 0; i < _networks.Count; i++) _networks[i].Tick(dt);
    }
}
