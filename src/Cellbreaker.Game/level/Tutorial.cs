namespace Cellbreaker.Game.LevelFlow;

public sealed class Tutorial : Behaviour
{
    public static bool isTutorialMode { get => GameSession.Current.isTutorialMode; set => GameSession.Current.isTutorialMode = value; }
    public static bool canCheckStatus { get => GameSession.Current.canCheckStatus; set => GameSession.Current.canCheckStatus = value; }
    public static int progressCount { get => GameSession.Current.progressCount; set => GameSession.Current.progressCount = value; }
}
