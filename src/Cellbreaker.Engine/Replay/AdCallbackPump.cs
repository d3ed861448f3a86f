using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Replay;

/// <summary>Runs the held ad callbacks between frames for a run that ended up with no recorder to do it.</summary>
public sealed class AdCallbackPump : IFrameTap
{
    private readonly FrameAdScheduler _ads;

    public AdCallbackPump(FrameAdScheduler ads) => _ads = ads;

    public float BeforeFrame(Host host, float dt)
    {
        _ads.RunPending();
        return dt;
    }

    public void AfterFrame(Host host) { }

    public void Paused(Host host, bool paused) { }
}
