namespace Cellbreaker.Game.Tests;

/// <summary>Tests that touch the game's class-wide fields run one at a time.</summary>
[CollectionDefinition("GameStatics", DisableParallelization = true)]
public sealed class GameStaticsCollection
{
}
