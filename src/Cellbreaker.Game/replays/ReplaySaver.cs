namespace Cellbreaker.Game.Replays;

/// <summary>The "Save replay" buttons' operation, on the level's GameManager.</summary>
public sealed class ReplaySaver : Behaviour
{
    public const string ButtonName = "SaveReplayButton", Label = "Save replay";

    public void SaveReplay() => ReplayKeeper.SaveReplay(Host);

    /// <summary>The level's saver: made with the first button that needs it.</summary>
    public static ReplaySaver Of(GameSetup setup) => setup.GetComponent<ReplaySaver>() ?? setup.gameObject.AddComponent<ReplaySaver>();
}
