namespace Cellbreaker.Game.Levels;

/// <summary>One level's layout: the crossing it is played around and the colour of its road blocks.</summary>
public sealed record CityLayout(string Name, Vector2 Crossing, uint Accent);
