using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// A host with the local ad network and the ads facade, stepped at 60 frames a second. After each
/// frame it waits (bounded) until the callbacks that frame released have run, so every network
/// report is in the units' queues before the next frame: reports then reach game code in exactly
/// the next frame.
/// </summary>
public sealed class AdsFixture
{
    public const float Dt = 1f / 60f;

    public readonly Host Host;
    public readonly AdNetwork Network;
    public readonly AdsManagerWrapper Ads;
    public readonly int FrameThread = Environment.CurrentManagedThreadId;
    public DateTime Utc = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public AdsFixture(AdNetworkSettings? settings = null, int seed = 7, int launchesBefore = AppLaunches.FirstWithAppOpen - 1)
    {
        Host = new Host(new HostOptions { Seed = seed, RethrowExceptions = true });
        Network = new AdNetwork(settings ?? new AdNetworkSettings()).AttachTo(Host);
        Host.Scenes.Register("First", _ => { });
        Host.Scenes.Register("Second", _ => { });
        Host.Scenes.LoadScene("First");
        // By default a returning player's third launch: the first two show no app-open ad (AdsFirstLaunchTests).
        if (launchesBefore > 0) Host.Prefs.SetInt(ProgressKeys.LaunchCount, launchesBefore);
        Ads = AdsManagerWrapper.Build(Host, Network);
        Ads.appOpen!.UtcClock = () => Utc;
    }

    /// <summary>Three ids per unit, the first two of each failing.</summary>
    public static AdNetworkSettings Waterfall(bool allFail = false)
    {
        static string[] Ids(string unit) => new[] { unit + "/0", unit + "/1", unit + "/2" };
        var failing = new List<string>();
        foreach (var unit in new[] { "banner", "rect", "inter", "rewarded", "rewardInter", "open" })
            for (int i = 0; i < (allFail ? 3 : 2); i++) failing.Add(unit + "/" + i);
        return new AdNetworkSettings
        {
            BannerIds = Ids("banner"),
            RectBannerIds = Ids("rect"),
            InterstitialIds = Ids("inter"),
            RewardedIds = Ids("rewarded"),
            RewardedInterstitialIds = Ids("rewardInter"),
            AppOpenIds = Ids("open"),
            FailingAdUnitIds = failing,
        };
    }

    /// <summary>One frame; reports released before it (also by calls made between frames) reach it.</summary>
    public void Frame()
    {
        Flush();
        Host.Step(Dt);
        Flush();
    }

    public void Flush() => Assert.True(Network.Flush().Wait(TimeSpan.FromSeconds(10)), "ad callbacks did not finish");

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt - 1e-3f));

    /// <summary>Initialises and runs until the load sequence is over and the loads have answered.</summary>
    public AdsFixture Ready()
    {
        Ads.initialize(true);
        for (int i = 0; i < 600 && !Ads.InitSucceded; i++) Frame();
        Assert.True(Ads.InitSucceded);
        Seconds(3f);
        return this;
    }

    /// <summary>Runs until the full-screen ad on screen has played out, then presses its close button.</summary>
    public void WatchAndClose()
    {
        var shown = Network.Presented;
        Assert.NotNull(shown);
        for (int i = 0; i < 3000 && !shown!.WatchedToEnd; i++) Frame();
        Assert.True(Network.RequestClose());
    }

    public string[] LogsStartingWith(string prefix)
    {
        var list = new List<string>();
        foreach (var l in Host.Log.Lines)
            if (l.StartsWith(prefix, StringComparison.Ordinal)) list.Add(l);
        return list.ToArray();
    }

    public int VisibleBanners()
    {
        var list = new List<BannerView>();
        Network.GetVisibleBanners(list);
        return list.Count;
    }
}
