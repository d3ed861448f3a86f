namespace Cellbreaker.Engine.Platform;

/// <summary>How the local ad network behaves: how long a load takes and which loads fail.</summary>
public sealed record AdNetworkOptions
{
    /// <summary>Real seconds between asking for an ad and hearing whether it loaded.</summary>
    public float LoadDelaySeconds { get; init; } = 1f;

    /// <summary>Ad-unit ids whose loads always fail, to try the game's failure paths.</summary>
    public IReadOnlySet<string> FailingAdUnits { get; init; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>When set, every load fails with "no fill", as when the network has nothing to show.</summary>
    public bool NoFill { get; init; }

    public bool ShouldFail(string adUnitId) => NoFill || FailingAdUnits.Contains(adUnitId);
}
