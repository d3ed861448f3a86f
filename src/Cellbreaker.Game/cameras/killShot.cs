namespace Cellbreaker.Game.CameraWork;

/// <summary>
/// The slow-motion kill camera that follows a killing shot. Enemies hold their attacks while one
/// runs and end it when their kill-shot death finishes.
/// </summary>
public sealed class killShot : Behaviour
{
    /// <summary>A kill camera is running.</summary>
    public static bool KillShotGoing { get => GameSession.Current.KillShotGoing; set => GameSession.Current.KillShotGoing = value; }

    public float maxCheckDistance;

    /// <summary>This projectile runs the kill camera.</summary>
    public bool isKillShot;

}
