namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// The time offer's panel. Levels have no clock, so a video would grant nothing: no level places
/// this offer, and closing it only gives time back.
/// </summary>
public sealed class TimerRewardedVideo : Behaviour
{
    public GameSetup? gameSetup;
    public GameObject? increase_timer_panel;
    public bool backbool;

    public override void Start() => backbool = false;

    public void time_panel_back()
    {
        increase_timer_panel?.SetActive(false);
        Time.timeScale = 1f;
        gameSetup?.ShowUI();
        backbool = true;
    }
}
