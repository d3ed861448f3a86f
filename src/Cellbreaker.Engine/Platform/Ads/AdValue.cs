namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>What an impression earned, in millionths of the currency unit.</summary>
public sealed record AdValue(long ValueMicros, string CurrencyCode);
