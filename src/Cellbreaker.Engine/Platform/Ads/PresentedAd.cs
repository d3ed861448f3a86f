namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>
/// The full-screen ad on screen now, as the window draws it: what it is, the countdown, whether
/// the close button works yet, and whether it has run to the end. Changed only by the network's
/// Tick and close calls, on the frame thread.
/// </summary>
public sealed class PresentedAd
{
    internal PresentedAd(FullScreenAd ad, float duration, float closeAfter, bool isTestAd)
    {
        Ad = ad;
        Format = ad.Format;
        AdUnitId = ad.AdUnitId;
        Duration = duration;
        CloseAfter = closeAfter;
        SecondsLeft = duration;
        IsTestAd = isTestAd;
        IsRewardedFormat = ad.Format == AdFormat.Rewarded || ad.Format == AdFormat.RewardedInterstitial;
        CanClose = closeAfter <= 0f;
    }

    internal FullScreenAd Ad { get; }
    internal float CloseAfter { get; }

    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public bool IsRewardedFormat { get; }

    /// <summary>Served to a listed test device; the window labels it as a test ad.</summary>
    public bool IsTestAd { get; }

    public float Duration { get; }
    public float Elapsed { get; internal set; }
    public float SecondsLeft { get; internal set; }
    public bool CanClose { get; internal set; }
    public bool WatchedToEnd { get; internal set; }

    /// <summary>Set when a rewarded format has run to the end: what the player earned.</summary>
    public Reward? RewardEarned { get; internal set; }
}
