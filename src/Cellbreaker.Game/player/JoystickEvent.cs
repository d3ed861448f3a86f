namespace Cellbreaker.Game;

/// <summary>Feeds the on-screen movement stick into the player's control.</summary>
public sealed class JoystickEvent : Behaviour
{
    /// <summary>The stick is being dragged; the level controller also writes it when it pauses and resumes play.</summary>
    public static bool isMoving;
}
