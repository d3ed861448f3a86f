namespace Cellbreaker.Game.Levels;

/// <summary>What one city level asks of the player: how many of each kind to defeat or destroy.</summary>
[Serializable]
public sealed class Level
{
    public int Police_Count;
    public int Army_Person;
    public int Terafic_Cars;
    public int Special_Cars;
    public int Police_Cars;
    public int Civillians;
    public int Points;
    public int Bin;
    public int Water_Pan;
    public int Bench;
}
