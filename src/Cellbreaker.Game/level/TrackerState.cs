namespace Cellbreaker.Game.LevelFlow;

/// <summary>The objective tracker of one game and its counters, with the tutorial's progress.</summary>
public sealed class TrackerState
{
    public static TrackerState Of(Host host) => host.State<TrackerState>();

    public GamePlay? Tracker;
    public int targetCount;
    public bool trackerOnce;

    // The tutorial.
    public bool isTutorialMode;
    public bool canCheckStatus;
    public int progressCount;
}
