namespace Cellbreaker.Game.LevelFlow;

/// <summary>A win cutscene: the first time its object comes alive the level is won, as a win by the objectives is.</summary>
public sealed class GameWinCutscene : Behaviour
{
    public GameSetup? GS;

    public override void Awake()
    {
        GS ??= Find("GameManager")?.GetComponent<GameSetup>();
        if (GS is null)
        {
            Debug.Log("GameWinCutscene: no level controller to finish");
            return;
        }
        GS.LevelFinish(0f);
    }
}
