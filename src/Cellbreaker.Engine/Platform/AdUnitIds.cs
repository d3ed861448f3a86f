namespace Cellbreaker.Engine.Platform;

/// <summary>The ad-unit ids of each ad format, tried in the order listed.</summary>
public sealed record AdUnitIds
{
    public IReadOnlyList<string> Banner { get; init; } = Array.Empty<string>();
    public IReadOnlyList<string> Interstitial { get; init; } = Array.Empty<string>();
    public IReadOnlyList<string> Rewarded { get; init; } = Array.Empty<string>();
    public IReadOnlyList<string> RewardedInterstitial { get; init; } = Array.Empty<string>();
    public IReadOnlyList<string> AppOpen { get; init; } = Array.Empty<string>();
}
