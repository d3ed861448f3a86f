using System.Collections.Immutable;

namespace Cellbreaker.Game.Levels;

/// <summary>
/// The layout of every city level, by level number. The scene builds one layout root per entry,
/// so a level without a layout cannot be built.
/// </summary>
public static class CityLayouts
{
    // Crossings of the street grid (multiples of the block pitch); each level gets its own corner
    // of the city, and level 3 lies behind the start, where the level turns the camera round.
    // The beams cross a street whose nearer lane carries the cars away from the crossing: a car
    // stopped in the fight there backs the traffic up the other way, never into the beams. On
    // level 9, at the city's north edge, that is the west street; elsewhere the east one.
    private static readonly ImmutableArray<CityLayout> s_layouts =
    [
        new("Level1", new Vector2(0, 48), 0xE8731C),
        new("Level2", new Vector2(48, 0), 0x2F8FD8),
        new("Level3", new Vector2(0, -48), 0xD8C22F, Beams: new Vector2(16, 0)),
        new("Level4", new Vector2(-48, 0), 0x8C3FD8),
        new("Level5", new Vector2(48, 48), 0xD83F5A),
        new("Level6", new Vector2(-48, 48), 0x3FD88C, Beams: new Vector2(16, 0)),
        new("Level7", new Vector2(48, -48), 0xF0F0F0),
        new("Level8", new Vector2(-48, -48), 0x1C1C1C),
        new("Level9", new Vector2(0, 96), 0x3FD8D0, Beams: new Vector2(-16, 0)),
        new("Level10", new Vector2(96, 0), 0xB8860B),
    ];

    public static int Count => s_layouts.Length;

    /// <summary>Layout of city level <paramref name="level"/> (1-based).</summary>
    public static CityLayout ForLevel(int level)
    {
        if (level < 1 || level > s_layouts.Length)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"City levels run from 1 to {s_layouts.Length}.");
        return s_layouts[level - 1];
    }
}
