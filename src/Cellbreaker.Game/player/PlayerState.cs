namespace Cellbreaker.Game.Player;

/// <summary>The player's motion and form flags of one game.</summary>
public sealed class PlayerState
{
    public static PlayerState Of(Host host) => host.State<PlayerState>();

    // Motion.
    /// <summary>The player flies (monster power); the player's control stops driving the motor.</summary>
    public bool m_isFlying;
    /// <summary>Ground hits count; flight clears it while airborne so the probe cannot land it.</summary>
    public bool detectGround;
    /// <summary>The stick is being dragged; the level controller also writes it when it pauses and resumes play.</summary>
    public bool isMoving;

    // Form.
    public bool isTransformed;
    public bool isTransforming;
}
