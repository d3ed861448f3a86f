namespace Cellbreaker.Game.Levels;

/// <summary>The designer's objective records, one per city level, in level order.</summary>
public sealed class Objectives
{
    public Level[] _Level = Array.Empty<Level>();
}
