using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Engine.Replay;

/// <summary>
/// Holds the ad network's callbacks and runs them between two frames, so a recorded run and its
/// replay see every load, failure, reward and close land before the same frame.
/// </summary>
public sealed class FrameAdScheduler : IAdCallbackScheduler
{
    private readonly object _gate = new();
    private readonly Queue<Action> _queue = new();

    public void Post(Action work)
    {
        lock (_gate) _queue.Enqueue(work);
    }

    /// <summary>Runs what was posted (and anything that posts in turn); called between frames.</summary>
    public void RunPending()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                if (_queue.Count == 0) return;
                work = _queue.Dequeue();
            }
            work();
        }
    }
}
