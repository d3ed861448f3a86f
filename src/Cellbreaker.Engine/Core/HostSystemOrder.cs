namespace Cellbreaker.Engine.Core;

/// <summary>
/// The order in which the host steps its systems in each phase (fixed step, update, late
/// update), whichever of them a scene happens to use first.
/// </summary>
public enum HostSystemOrder
{
    /// <summary>The ad network's clock, on real time, so loads and countdowns finish before the game reads them.</summary>
    AdNetwork,

    /// <summary>UI tweens, before the UI lays out the positions they set.</summary>
    Tweens,

    /// <summary>Particles and trails after Update; camera views after LateUpdate.</summary>
    Rendering,

    /// <summary>Animators: events, root motion and poses.</summary>
    Animation,

    /// <summary>Navigation agents.</summary>
    Navigation,

    /// <summary>UI layout and pointer routing, last, over the frame's final positions.</summary>
    UI,
}
