namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>Handed to the initialisation callback.</summary>
public sealed record InitializationStatus(bool IsReady, string AppId);
