namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>The reward a rewarded format grants when watched to the end.</summary>
public sealed record Reward(string Type, double Amount);
