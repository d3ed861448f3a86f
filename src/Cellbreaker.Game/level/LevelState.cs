namespace Cellbreaker.Game.LevelFlow;

/// <summary>The level controller's flags of one game, and its next-level event.</summary>
public sealed class LevelState
{
    public static LevelState Of(Host host) => host.State<LevelState>();

    public bool isLevelFinish;
    public bool gameOver;
    public bool pauseActive;
    public bool adShow;
    public int levelNo;
    public bool move_to_next_level_bool;

    /// <summary>Raised when the next level is set up in place; handlers run in registration order.</summary>
    public event Action? LoadNextLevel;

    internal void RaiseLoadNextLevel() => LoadNextLevel?.Invoke();
}
