using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Replay;

/// <summary>Watches a host's frames from outside: a recorder or a player of a recording.</summary>
public interface IFrameTap
{
    /// <summary>Just before the frame starts; returns the frame time the frame runs with.</summary>
    float BeforeFrame(Host host, float dt);

    /// <summary>Once the frame, its scene load and its ticks are done.</summary>
    void AfterFrame(Host host);

    /// <summary>The window lost or got back the focus, between frames.</summary>
    void Paused(Host host, bool paused);
}
