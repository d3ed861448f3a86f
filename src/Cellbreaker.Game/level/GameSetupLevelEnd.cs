namespace Cellbreaker.Game.LevelFlow;

// The end of a level's names on the controller: its constants and the operations the scene,
// the people and the ads call, forwarding to the level-end part.
public sealed partial class GameSetup
{
    public const string LoadingSceneName = "loadingScene";
    public const string MainMenuSceneName = "MainMenu";

    /// <summary>The last city level; there is nothing to skip to from it.</summary>
    public const int LastLevel = 10;

    public const float FinishDelay = 0.5f;
    public const float SkipOfferDelay = 2f;
    public const int RateUsLevelA = 4, RateUsLevelB = 7, RateUsLevelC = 10;

    private LevelEndFlow? _endFlow;
    internal LevelEndFlow EndFlow => _endFlow ??= new LevelEndFlow(this);

    /// <summary>
    /// The level is lost: the player is down (the loss under way, or its dialogue up) until a
    /// revive. A lost level cannot be won.
    /// </summary>
    public bool levelLost => LevelState.Of(Host).gameOver || EndFlow.PlayerDown;

    /// <summary>There is a level after this one to skip to.</summary>
    public bool CanSkipLevel => MenuState.Of(Host).LevelSelect < LastLevel && LevelState.Of(Host).levelNo < LastLevel;

    // --- win ---

    public void LevelFinish(float timeDelay) => EndFlow.LevelFinish(timeDelay);

    public void RateUsClosed() => EndFlow.RateUsClosed();

    // --- loss and revive ---

    public void GameOver(float timeDelay) => EndFlow.GameOver(timeDelay);

    public void ShowRevivePanel() => EndFlow.ShowRevivePanel();

    public void CloseRevivePanel() => EndFlow.CloseRevivePanel();

    public void ShowRewarded() => EndFlow.ShowRewarded();

    public void RevivePlayer() => EndFlow.RevivePlayer();

    public void CloseVideoNotAvailable() => EndFlow.CloseVideoNotAvailable();

    // --- end dialogue buttons ---

    public void btn_next() => EndFlow.Next();

    public void btn_restart() => EndFlow.Restart();

    public void btn_main() => EndFlow.MainMenu();

    public void improveScore() => EndFlow.ImproveScore();

    public void CoinsDeduction(int coinsDeduction) => Wallet.Of(Host).Take(coinsDeduction);

    public void HealthIncrement(int health) => EndFlow.HealthIncrement(health);

    public void unlock_all_levels() => EndFlow.UnlockAllLevels();

    // --- skip-level offer ---

    public void CrossClicked() => EndFlow.CrossClicked();

    public void WatchVideoToSkipLevel() => EndFlow.WatchVideoToSkipLevel();

    public void MovetoNextLevelOnVideoComplete() => EndFlow.MovetoNextLevelOnVideoComplete();
}
