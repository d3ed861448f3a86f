namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>Runs callbacks on the thread pool, as a mobile ad SDK reports from its own threads.</summary>
public sealed class ThreadPoolAdScheduler : IAdCallbackScheduler
{
    public static readonly ThreadPoolAdScheduler Instance = new();

    public void Post(Action work) => ThreadPool.UnsafeQueueUserWorkItem(static w => w(), work, preferLocal: false);
}
