namespace Cellbreaker.Game.Player;

public sealed class RobotTransformation : Behaviour
{
    public static bool isTransformed { get => GameSession.Current.isTransformed; set => GameSession.Current.isTransformed = value; }
    public static bool isTransforming { get => GameSession.Current.isTransforming; set => GameSession.Current.isTransforming = value; }
}
