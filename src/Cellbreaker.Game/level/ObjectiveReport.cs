namespace Cellbreaker.Game.LevelFlow;

/// <summary>Delivers a counting message to the level's objective tracker, if there is one to hear it.</summary>
internal static class ObjectiveReport
{
    public static void Send(Host host, string message)
    {
        if (string.IsNullOrEmpty(message)) return;
        var tracker = TrackerState.Of(host).Tracker;
        if (tracker is null || tracker.IsDestroyed) return;
        tracker.gameObject.SendMessage(message);
    }
}
