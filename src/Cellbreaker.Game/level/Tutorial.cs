namespace Cellbreaker.Game;

public sealed class Tutorial : Behaviour
{
    public static bool isTutorialMode;
    public static bool canCheckStatus;
    public static int progressCount;
}
