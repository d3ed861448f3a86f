namespace Cellbreaker.Game;

public sealed class RobotTransformation : Behaviour
{
    public static bool isTransformed;
    public static bool isTransforming;
}
