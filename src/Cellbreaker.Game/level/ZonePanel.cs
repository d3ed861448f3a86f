namespace Cellbreaker.Game.LevelFlow;

/// <summary>Closes a panel that stopped the game: time runs again and the controls come back.</summary>
internal sealed class ZonePanel : Behaviour
{
    public GameSetup? gameSetup;

    public void Close()
    {
        Time.timeScale = 1f;
        gameObject.SetActive(false);
        gameSetup?.ShowUI();
    }
}
