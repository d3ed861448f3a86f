/*
 * Offers to switch the level's beams off in exchange for a rewarded video. Opening the panel stops
 * time and hides the play controls; from there either laser_panel_false declines or
 * DisableLaserButtonPressed starts the video with LaserLightOff as its reward. Both ways out set
 * time running again and bring the controls back.
 */
namespace Cellbreaker.Game.LevelFlow;

/// <summary>The laser offer: a rewarded video switches every laser beam of the level off for good.</summary>
public sealed class LaserRewardedVideo : Behaviour
{
    public List<GameObject> Laser_lights = new();
    public GameObject? Laser_light_btn;
    public GameObject? LaserPanel;
    public GameObject? video_not_available;
    public RobotTransformation? Rb;
    public GameObject? GameManager;

    private GameSetup? _setup;
    private Action? _grant;

    public override void Start()
    {
        GameManager = Find("GameManager");
        _setup = GameManager?.GetComponent<GameSetup>();
        Rb ??= GameManager?.GetComponent<RobotTransformation>();
        Host.FindGameObjectsWithTag(Tags.HealthLight, Laser_lights);
        // A level without beams offers nothing to switch off.
        if (Laser_lights.Count == 0) Laser_light_btn?.SetActive(false);
    }

    public void Laser_panel_True()
    {
        // Shares the health offer's gate. Opened over a pause, this panel would restart time on
        // closing, with the pause still up.
        if (!HealthRewardedVideo.OfferMayOpen(Host)) return;
        Time.timeScale = 0f;
        video_not_available?.SetActive(false);
        LaserPanel?.SetActive(true);
        _setup?.ClearUI();
    }

    public void laser_panel_false()
    {
        Time.timeScale = 1f;
        LaserPanel?.SetActive(false);
        Laser_light_btn?.SetActive(true);
        _setup?.ShowUI();
    }

    public void DisableLaserButtonPressed()
    {
        var ads = Cellbreaker.Game.Ads.AdsState.Of(Host).Ads;
        if (ads is null || !ads.IsRewardedVideoAvailable())
        {
            video_not_available?.SetActive(true);
            return;
        }
        // The panel stays up and time stays stopped until the reward callback runs. The delegate
        // is kept, so repeated presses create only one.
        ads.ShowRewardedVideo(_grant ??= LaserLightOff);
    }

    /// <summary>The grant: the level's beams go out and stay out.</summary>
    public void LaserLightOff()
    {
        Time.timeScale = 1f;
        // Searches again, so the beams put out are those found now, not just those found at Start.
        Host.FindGameObjectsWithTag(Tags.HealthLight, Laser_lights);
        foreach (var beam in Laser_lights) beam.SetActive(false);
        Laser_light_btn?.SetActive(false);
        LaserPanel?.SetActive(false);
        _setup?.ShowUI();
        if (PlayerState.Of(Host).isTransformed && Rb?.StaminaBar is { } bar) bar.fillAmount = 1f;
    }
}
