namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>One ad object of the network: a banner view or a full-screen ad, from creation to destruction.</summary>
public abstract class NetworkAd
{
    internal enum AdState { Created, Loading, Loaded, Failed, Showing, Shown, Destroyed }

    // Guarded by the network's gate.
    internal AdState State;

    private protected NetworkAd(AdNetwork network, string adUnitId, AdFormat format)
    {
        Network = network ?? throw new ArgumentNullException(nameof(network));
        AdUnitId = adUnitId ?? "";
        Format = format;
    }

    public AdNetwork Network { get; }
    public string AdUnitId { get; }
    public AdFormat Format { get; }

    public bool IsDestroyed
    {
        get { lock (Network.Gate) return State == AdState.Destroyed; }
    }

    /// <summary>Loaded and not yet shown (a full-screen ad is shown once).</summary>
    public bool IsLoaded()
    {
        lock (Network.Gate) return State == AdState.Loaded;
    }

    /// <summary>Releases the ad: a pending load never reports, a banner leaves the screen.</summary>
    public void Destroy() => Network.DestroyAd(this);

    /// <summary>Called under the network's gate when the load delay is over; error null means filled.</summary>
    internal abstract void CompleteLoad(AdError? error);
}
