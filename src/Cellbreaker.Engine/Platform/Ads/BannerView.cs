/*
 * Tracks a banner's load state, hidden flag and position, and works out its rectangle on screen.
 * The constructor registers the banner with the network, LoadAd hands it over for loading, and
 * CompleteLoad records the outcome and posts the events. Position and the hidden flag are read and
 * written under the network's gate, so they can change before, during or after a load.
 */
namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>A banner strip or rectangle, shown at its position as soon as it has loaded.</summary>
public sealed class BannerView : NetworkAd
{
    /// <summary>
    /// Kept apart from State, so a Hide during loading survives the load: the banner becomes Loaded
    /// but IsVisible stays false until Show.
    /// </summary>
    private bool _hidden;
    private AdPosition _position;

    public BannerView(AdNetwork network, string adUnitId, AdSize size, AdPosition position)
        : base(network, adUnitId, AdFormat.Banner)
    {
        Size = size;
        _position = position;
        // Comes last, so the network receives a banner whose size and position are already set.
        network.AddBanner(this);
    }

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;

    public AdSize Size { get; }

    public AdPosition Position
    {
        get { lock (Network.Gate) return _position; }
    }

    /// <summary>On screen: loaded, not hidden, not destroyed.</summary>
    public bool IsVisible
    {
        get { lock (Network.Gate) return State == AdState.Loaded && !_hidden; }
    }

    public void LoadAd(AdRequest request) => Network.StartLoad(this, request);

    public void Show()
    {
        lock (Network.Gate) _hidden = false;
    }

    public void Hide()
    {
        lock (Network.Gate) _hidden = true;
    }

    public void SetPosition(AdPosition position)
    {
        lock (Network.Gate) _position = position;
    }

    /// <summary>Where the banner is drawn on a screen of the given size (origin top-left, pixels).</summary>
    public (float X, float Y, float Width, float Height) GetScreenRect(float screenWidth, float screenHeight)
    {
        var (w, h) = Size.Resolve(screenWidth, screenHeight);
        // If Size resolves to 320 by 50 on an 800 by 600 screen, centreX is 240, right 480,
        // centreY 275 and bottom 550, so BottomRight gives (480, 550, 320, 50).
        float left = 0f, centreX = (screenWidth - w) * 0.5f, right = screenWidth - w;
        float top = 0f, centreY = (screenHeight - h) * 0.5f, bottom = screenHeight - h;
        return Position switch
        {
            AdPosition.Top => (centreX, top, w, h),
            AdPosition.Bottom => (centreX, bottom, w, h),
            AdPosition.TopLeft => (left, top, w, h),
            AdPosition.TopRight => (right, top, w, h),
            AdPosition.BottomLeft => (left, bottom, w, h),
            AdPosition.BottomRight => (right, bottom, w, h),
            _ => (centreX, centreY, w, h),
        };
    }

    internal override void CompleteLoad(AdError? error)
    {
        if (error is null)
        {
            State = AdState.Loaded;
            // The event is read when the posted work runs, so a handler added before then is still
            // called.
            Network.Post(() => OnBannerAdLoaded?.Invoke());
            var value = new AdValue(1000, "USD");
            Network.Post(() => OnAdPaid?.Invoke(value));
        }
        else
        {
            State = AdState.Failed;
            Network.Post(() => OnBannerAdLoadFailed?.Invoke(error));
        }
    }
}
