namespace Cellbreaker.Engine.Kit;

/// <summary>Which step of the frame a follower moves in.</summary>
public enum UpdateType
{
    /// <summary>After every other update (LateUpdate), unless the target moves with the physics step.</summary>
    Auto,

    /// <summary>In each physics step, for targets moved by physics.</summary>
    FixedUpdate,

    /// <summary>After every other update of the frame.</summary>
    LateUpdate,

    /// <summary>Only when the owner calls <see cref="AbstractTargetFollower.ManualUpdate"/>.</summary>
    ManualUpdate,
}
