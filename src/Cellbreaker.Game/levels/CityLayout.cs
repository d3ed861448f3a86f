namespace Cellbreaker.Game.Levels;

/// <summary>
/// One level's layout: the crossing it is played around, the colour of its road blocks and, on
/// the levels that have one, the middle of its laser corridor (from the crossing, down the middle
/// of the street the beams cross; zero for none).
/// </summary>
public sealed record CityLayout(string Name, Vector2 Crossing, uint Accent, Vector2 Beams = default);
