
namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// The in-level offers' watch buttons: each remembers the benefit asked for, stops time (all but the
/// transformation, whose panel already has) and plays a rewarded video; when the video is watched to
/// the end the benefit is granted. Each video carries its own benefit, so a second button pressed
/// before the first video ends cannot change what the first one grants.
/// </summary>
public sealed class HandlingRewarded : Behaviour
{
    public enum Benefit { Laser, Transform, Jump, Health, Time, CollectKnife, UseKnife, NextLevel }

    public LaserRewardedVideo? LRV;
    public RobotTransformation? Rb;
    public Hulk_rewarded_video? Hrv;
    public HealthRewardedVideo? HealthRV;
    public KnifeAttack? KA;
    public GameSetup? GS;

    /// <summary>The offers' "no video" notices; the offer stays open so the player can try again or close it.</summary>
    public GameObject?[] notices = Array.Empty<GameObject?>();

    private readonly Action[] _grants = new Action[8];

    public override void Awake()
    {
        for (int i = 0; i < _grants.Length; i++)
        {
            var benefit = (Benefit)i;
            _grants[i] = () => Grant(benefit);
        }
    }

    public override void Start()
    {
        var manager = Find("GameManager");
        GS ??= manager?.GetComponent<GameSetup>();
        Rb ??= manager?.GetComponent<RobotTransformation>();
        LRV ??= Host.FindObjectOfType<LaserRewardedVideo>();
        HealthRV ??= Host.FindObjectOfType<HealthRewardedVideo>();
        Hrv ??= Host.FindObjectOfType<Hulk_rewarded_video>(true);
        KA ??= Host.FindObjectOfType<KnifeAttack>(true);
    }

    public void WatchVideoToTranform() => Watch(Benefit.Transform, stopTime: false);
    public void WatchVideoTojump() => Watch(Benefit.Jump);
    public void WatchVideoTodisableLaser() => Watch(Benefit.Laser);
    public void WatchVideoToincreaseHealth() => Watch(Benefit.Health);
    public void WatchVideoToIncreaseTime() => Watch(Benefit.Time);
    public void WatchVideoToCollectKnife() => Watch(Benefit.CollectKnife);
    public void WatchVideotoUseKnife() => Watch(Benefit.UseKnife);
    public void WatchVideotoMoveNextLevel() => Watch(Benefit.NextLevel);

    /// <summary>Grants whatever the flags ask for, in the fixed order; the flags keep their values.</summary>
    public void RewardedComplete()
    {
        if (LaserRewardedVideo.LASERRewardedVideobool) LRV?.LaserLightOff();
        if (RobotTransformation.transformationbool) Rb?.Transformation();
        if (Hulk_rewarded_video.hulkrewardedbool) Hrv?.jump_and_destroy();
        if (HealthRewardedVideo.healthincreasebool) HealthRV?.health_increase();
        if (KnifeAttack.KnifeAttckbool) KA?.CollectedKnife();
        if (KnifeAttack.KnifeVideoBool) KA?.ButtonFunction_CollectedKnife();
        if (GameSetup.move_to_next_level_bool) GS?.MovetoNextLevelOnVideoComplete();
    }

    private void Watch(Benefit benefit, bool stopTime = true)
    {
        SetFlags(benefit);
        if (stopTime) Time.timeScale = 0f;
        ShowNotices(false);
        var ads = AdsManagerWrapper.Instance;
        if (ads is null || !ads.IsRewardedVideoAvailable())
        {
            Debug.Log("No rewarded video available");
            ShowNotices(true);
            return;
        }
        ads.ShowRewardedVideo(_grants[(int)benefit]);
    }

    // The video that finishes grants what it was started for, whatever was pressed since.
    private void Grant(Benefit benefit)
    {
        if (IsDestroyed) return;
        SetFlags(benefit);
        RewardedComplete();
    }

    private void ShowNotices(bool on)
    {
        foreach (var n in notices) n?.SetActive(on);
    }

    private static void SetFlags(Benefit benefit)
    {
        LaserRewardedVideo.LASERRewardedVideobool = benefit == Benefit.Laser;
        RobotTransformation.transformationbool = benefit == Benefit.Transform;
        Hulk_rewarded_video.hulkrewardedbool = benefit == Benefit.Jump;
        HealthRewardedVideo.healthincreasebool = benefit == Benefit.Health;
        TimerRewardedVideo.timer_rewarded_video_bool = benefit == Benefit.Time;
        KnifeAttack.KnifeAttckbool = benefit == Benefit.CollectKnife;
        KnifeAttack.KnifeVideoBool = benefit == Benefit.UseKnife;
        GameSetup.move_to_next_level_bool = benefit == Benefit.NextLevel;
    }
}
