namespace Cellbreaker.Game.Levels;

/// <summary>
/// The objective records of the ten city levels. Level 1 teaches with a few policemen; each
/// later level adds a kind or raises a count, so the fight grows without a sudden wall.
/// </summary>
public static class CityObjectives
{
    public const int LevelCount = 10;

    public static Objectives Create() => new()
    {
        _Level = new[]
        {
            new Level { Police_Count = 3 },
            new Level { Police_Count = 4, Civillians = 2 },
            new Level { Police_Count = 4, Army_Person = 2, Bench = 2 },
            new Level { Police_Count = 5, Army_Person = 3, Terafic_Cars = 1, Bin = 2 },
            new Level { Police_Count = 5, Army_Person = 4, Police_Cars = 1, Points = 2 },
            new Level { Police_Count = 6, Army_Person = 4, Civillians = 3, Terafic_Cars = 2, Water_Pan = 1 },
            new Level { Police_Count = 6, Army_Person = 5, Special_Cars = 1, Police_Cars = 1, Bench = 3 },
            new Level { Police_Count = 7, Army_Person = 6, Civillians = 4, Terafic_Cars = 2, Special_Cars = 1, Bin = 3, Points = 2 },
            new Level { Police_Count = 8, Army_Person = 6, Special_Cars = 2, Police_Cars = 2, Water_Pan = 2, Bench = 3 },
            new Level
            {
                Police_Count = 10, Army_Person = 8, Civillians = 5, Terafic_Cars = 3, Special_Cars = 2,
                Police_Cars = 2, Points = 3, Bin = 3, Water_Pan = 2, Bench = 4,
            },
        },
    };
}
