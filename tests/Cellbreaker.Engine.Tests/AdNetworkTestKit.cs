/*
 * Wraps an ad network so that tests control its time and can see what its callbacks did. Tests
 * tick it, which advances the network and then waits for the released callbacks, and afterwards
 * read the recorded names or check the recorded threads. The two loading helpers wire an ad's
 * events to the recorder and return it ready to show.
 */
using System.Collections.Concurrent;
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Engine.Tests;

/// <summary>A network ticked by hand, and a record of which thread each callback ran on.</summary>
internal sealed class AdNetworkTestKit
{
    /// <summary>
    /// Captured when the kit is built, so build it on the thread that will tick; the thread check
    /// compares against this id.
    /// </summary>
    public readonly int FrameThread = Environment.CurrentManagedThreadId;
    public readonly LogSink Log = new(false);
    /// <summary>
    /// Callbacks write here from another thread while the test may read, so the queue must be
    /// thread-safe. It also keeps the order of arrival.
    /// </summary>
    public readonly ConcurrentQueue<(string What, int Thread)> Events = new();
    public readonly AdNetwork Network;

    public AdNetworkTestKit(AdNetworkSettings? settings = null) => Network = new AdNetwork(settings ?? new AdNetworkSettings(), log: Log);

    public void Record(string what) => Events.Enqueue((what, Environment.CurrentManagedThreadId));

    /// <summary>Ticks, then waits (bounded) until the callbacks released by that tick have run.</summary>
    public void Tick(float seconds)
    {
        Network.Tick(seconds);
        Flush();
    }

    /// <summary>
    /// The wait is limited to 10 seconds so that a stuck callback fails the test instead of hanging
    /// the run.
    /// </summary>
    public void Flush() => Assert.True(Network.Flush().Wait(TimeSpan.FromSeconds(10)), "ad callbacks did not finish");

    public string[] Names()
    {
        var list = new List<string>();
        foreach (var e in Events) list.Add(e.What);
        return list.ToArray();
    }

    /// <summary>
    /// Passes when nothing was recorded, so pair it with a check on the expected names.
    /// </summary>
    public void AssertNoneOnFrameThread()
    {
        foreach (var e in Events) Assert.NotEqual(FrameThread, e.Thread);
    }

    public InterstitialAd LoadedInterstitial(string id = "i")
    {
        var ad = new InterstitialAd(Network, id);
        ad.OnAdLoaded += () => Record("loaded");
        ad.OnAdOpened += () => Record("opened");
        ad.OnAdClosed += () => Record("closed");
        ad.OnAdFailedToShow += e => Record("failed to show " + e.Code);
        ad.LoadAd(new AdRequest());
        // Ticks the whole network by exactly one load delay, so an ad already being presented or
        // loaded moves on by the same time.
        Tick(Network.Settings.LoadDelaySeconds);
        Assert.True(ad.IsLoaded());
        return ad;
    }

    public RewardedAd LoadedRewarded(string id = "r")
    {
        var ad = new RewardedAd(Network, id);
        ad.OnAdLoaded += () => Record("loaded");
        ad.OnAdOpened += () => Record("opened");
        ad.OnAdClosed += () => Record("closed");
        ad.OnUserEarnedReward += r => Record($"reward {r.Amount} {r.Type}");
        ad.OnAdFailedToShow += e => Record("failed to show " + e.Code);
        ad.LoadAd(new AdRequest());
        Tick(Network.Settings.LoadDelaySeconds);
        Assert.True(ad.IsLoaded());
        return ad;
    }
}
