using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Scenes;

/// <summary>The ads test scene: the facade (made here if the game has none yet) and the test panel.</summary>
public static class AdsTestScene
{
    public const string Name = "AdsTest";

    public static int Register(Host host) => host.Scenes.Register(Name, Build);

    private static void Build(Host host)
    {
        var network = host.Resources.Load<AdNetwork>(AdNetwork.ResourceName)
            ?? new AdNetwork(new AdNetworkSettings(), log: host.Log).AttachTo(host);
        AdsManagerWrapper.Build(host, network);

        var panel = new GameObject(host, "SamplePanel");
        panel.AddComponent<SampleScript>();

        // A panel that asks for the rectangle banner while it is open.
        var bannerPanel = new GameObject(host, "BannerPanel");
        bannerPanel.AddComponent<Ads_Handler>().adType = AdType.Banner;
        bannerPanel.SetActive(false);

        var linkButton = new GameObject(host, "MoreAppsButton");
        linkButton.AddComponent<diableopenad>();
    }
}
