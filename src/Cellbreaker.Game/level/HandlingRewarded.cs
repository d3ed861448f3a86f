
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
        if (OfferState.Of(Host).LASERRewardedVideobool) LRV?.LaserLightOff();
        if (OfferState.Of(Host).transformationbool) Rb?.Transformation();
        if (OfferState.Of(Host).hulkrewardedbool) Hrv?.jump_and_destroy();
        if (OfferState.Of(Host).healthincreasebool) HealthRV?.health_increase();
        if (OfferState.Of(Host).KnifeAttckbool) KA?.CollectedKnife();
        if (OfferState.Of(Host).KnifeVideoBool) KA?.ButtonFunction_CollectedKnife();
        if (LevelState.Of(Host).move_to_next_level_bool) GS?.MovetoNextLevelOnVideoComplete();
    }

    private void Watch(Benefit benefit, bool stopTime = true)
    {
        SetFlags(Host, benefit);
        if (stopTime) Time.timeScale = 0f;
        ShowNotices(false);
        var ads = AdsState.Of(Host).Ads;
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
        SetFlags(Host, benefit);
        RewardedComplete();
    }

    private void ShowNotices(bool on)
    {
        foreach (var n in notices) n?.SetActive(on);
    }

    private static void SetFlags(Host host, Benefit benefit)
    {
        OfferState.Of(host).LASERRewardedVideobool = benefit == Benefit.Laser;
        OfferState.Of(host).transformationbool = benefit == Benefit.Transform;
        OfferState.Of(host).hulkrewardedbool = benefit == Benefit.Jump;
        OfferState.Of(host).healthincreasebool = benefit == Benefit.Health;
        OfferState.Of(host).timer_rewarded_video_bool = benefit == Benefit.Time;
        OfferState.Of(host).KnifeAttckbool = benefit == Benefit.CollectKnife;
        OfferState.Of(host).KnifeVideoBool = benefit == Benefit.UseKnife;
        LevelState.Of(host).move_to_next_level_bool = benefit == Benefit.NextLevel;
    }
}
