namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>
/// How the local ad network behaves and which ad-unit ids each of the game's units asks for.
/// The defaults are TEST VALUES for development only; a build reads its own from the settings file.
/// </summary>
public sealed record AdNetworkSettings
{
    // TEST VALUES: placeholders the local network accepts; not ids of any real ad account.
    public const string TestAppId = "test-app~0000000000";

    public string AppId { get; init; } = TestAppId;

    public IReadOnlyList<string> TestDeviceIds { get; init; } = Array.Empty<string>();

    public IReadOnlyList<string> BannerIds { get; init; } = new[] { "test/banner/0" };
    public IReadOnlyList<string> RectBannerIds { get; init; } = new[] { "test/rect-banner/0" };
    public IReadOnlyList<string> InterstitialIds { get; init; } = new[] { "test/interstitial/0" };
    public IReadOnlyList<string> RewardedIds { get; init; } = new[] { "test/rewarded/0" };
    public IReadOnlyList<string> RewardedInterstitialIds { get; init; } = new[] { "test/rewarded-interstitial/0" };
    public IReadOnlyList<string> AppOpenIds { get; init; } = new[] { "test/app-open/0" };

    /// <summary>Ad-unit ids whose requests always fail with no fill (to exercise a waterfall).</summary>
    public IReadOnlyList<string> FailingAdUnitIds { get; init; } = Array.Empty<string>();

    /// <summary>Every request fails: play without ads.</summary>
    public bool NoFill { get; init; }

    /// <summary>Real seconds from Initialize to its completion.</summary>
    public float InitializeDelaySeconds { get; init; } = 0.3f;

    /// <summary>Real seconds from a load request to its result.</summary>
    public float LoadDelaySeconds { get; init; } = 0.5f;

    /// <summary>Length of an interstitial or app-open ad; it counts as watched after this.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>When the close button of an interstitial or app-open ad becomes usable.</summary>
    public float InterstitialCloseAfterSeconds { get; init; } = 2f;

    /// <summary>Length of a rewarded or rewarded-interstitial ad; the reward is granted at its end.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    /// <summary>When the close button of a rewarded format becomes usable; null means at the end.</summary>
    public float? RewardedCloseAfterSeconds { get; init; }

    public string RewardType { get; init; } = "coins";
    public double RewardAmount { get; init; } = 1;

    /// <summary>The network the build's settings describe (the rectangle banner uses the banner ids).</summary>
    public static AdNetworkSettings From(GameSettings settings) => settings.AdNetwork with
    {
        AppId = settings.AdAppId,
        TestDeviceIds = settings.TestDeviceIds,
        BannerIds = settings.AdUnits.Banner,
        RectBannerIds = settings.AdUnits.Banner,
        InterstitialIds = settings.AdUnits.Interstitial,
        RewardedIds = settings.AdUnits.Rewarded,
        RewardedInterstitialIds = settings.AdUnits.RewardedInterstitial,
        AppOpenIds = settings.AdUnits.AppOpen,
    };
}
