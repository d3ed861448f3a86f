using Cellbreaker.Engine.Core;

namespace Cellbreaker.Game.Tests.level;

/// <summary>
/// A counting message (a car wrecked, a policeman down) arrives in the middle of a fight: the
/// tracker has its receivers looked up when the level starts, so the first one costs no search
/// of every class on the tracker's object then.
/// </summary>
public sealed class CountingMessageTests
{
    [Fact]
    public void The_tracker_has_every_counting_message_ready_when_the_level_starts()
    {
        var (host, _) = LevelHost.Playing(10);
        var tracker = TrackerState.Of(host).Tracker;
        Assert.NotNull(tracker);
        var behaviours = tracker!.gameObject.GetComponents<Behaviour>();
        Assert.NotEmpty(behaviours);
        var missing = new List<string>();
        foreach (var kind in ObjectiveKinds.All)
            foreach (var b in behaviours)
                if (!MessageDispatch.IsPrepared(b.GetType(), kind.Message)) missing.Add(b.GetType().Name + "." + kind.Message);
        Assert.Empty(missing);
    }
}
