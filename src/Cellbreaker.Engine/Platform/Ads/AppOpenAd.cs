namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>A full-screen ad shown as the app comes to the foreground, prepared for one orientation.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    private Action<AppOpenAd?, AdError?>? _loaded;

    private AppOpenAd(AdNetwork network, string adUnitId, AdOrientation orientation) : base(network, adUnitId, AdFormat.AppOpen)
        => Orientation = orientation;

    public AdOrientation Orientation { get; }

    /// <summary>Requests an ad; the callback receives either the ad or the error, off the frame thread.</summary>
    public static void Load(AdNetwork network, string adUnitId, AdOrientation orientation, AdRequest request, Action<AppOpenAd?, AdError?> callback)
    {
        var ad = new AppOpenAd(network, adUnitId, orientation) { _loaded = callback };
        network.StartLoad(ad, request);
    }

    public void Show() => Network.Present(this, null);

    internal override void CompleteLoad(AdError? error)
    {
        var callback = _loaded;
        _loaded = null;
        State = error is null ? AdState.Loaded : AdState.Failed;
        var ad = error is null ? this : null;
        Network.Post(() => callback?.Invoke(ad, error));
    }
}
