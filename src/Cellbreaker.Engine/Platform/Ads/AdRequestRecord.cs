namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>A request as the network received it, extras copied at that moment.</summary>
public sealed record AdRequestRecord(AdFormat Format, string AdUnitId, IReadOnlyDictionary<string, string> Extras);
