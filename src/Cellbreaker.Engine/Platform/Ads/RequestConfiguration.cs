namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>Applies to every later request: devices that must only ever be served test ads.</summary>
public sealed record RequestConfiguration(IReadOnlyList<string> TestDeviceIds);
