namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>
/// Runs posted callbacks one after another, in posting order, on the scheduler's threads, so a
/// listener sees "loaded" before "opened" and "reward" before "closed" just as an SDK reports them.
/// </summary>
internal sealed class AdCallbackStrand
{
    private readonly object _gate = new();
    private readonly Queue<Action> _queue = new();
    private readonly IAdCallbackScheduler _scheduler;
    private readonly Action<Exception> _onError;
    private readonly Action _drain;
    private bool _running;
    private TaskCompletionSource? _idle;

    public AdCallbackStrand(IAdCallbackScheduler scheduler, Action<Exception> onError)
    {
        _scheduler = scheduler;
        _onError = onError;
        _drain = Drain;
    }

    public void Post(Action work)
    {
        bool start;
        lock (_gate)
        {
            _queue.Enqueue(work);
            start = !_running;
            if (start) _running = true;
        }
        if (start) _scheduler.Post(_drain);
    }

    /// <summary>Completes when everything posted so far (and anything it posts) has run.</summary>
    public Task Flush()
    {
        lock (_gate)
        {
            if (!_running && _queue.Count == 0) return Task.CompletedTask;
            _idle ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return _idle.Task;
        }
    }

    private void Drain()
    {
        while (true)
        {
            Action? work = null;
            TaskCompletionSource? idle = null;
            bool done = false;
            lock (_gate)
            {
                if (_queue.Count == 0)
                {
                    _running = false;
                    idle = _idle;
                    _idle = null;
                    done = true;
                }
                else work = _queue.Dequeue();
            }
            if (done)
            {
                idle?.TrySetResult();
                return;
            }
            try { work!(); }
            // A listener that throws must not kill the pool thread or stall later callbacks.
            catch (Exception ex) { _onError(ex); }
        }
    }
}
