namespace Cellbreaker.Game.Progress;

/// <summary>
/// The daily bonus's clock keeper: lives across scenes, owns the streak's key names, takes the
/// time since the last claim when it is enabled (once a run), and lets the panel show again after
/// the player quits.
/// </summary>
public sealed class TimeManagement : Behaviour
{
    public const string ObjectName = "TimeManagement";

    public static string DAILY_BONUS_LAST_TIME => ProgressKeys.DailyBonusLastTime;
    public static string DAILY_BONUS_NUMBER => ProgressKeys.DailyBonusNumber;
    public static string DONT_SHOW_AGAIN => ProgressKeys.DontShowAgain;

    /// <summary>Now minus the last claim.</summary>
    public TimeSpan bonusTimeDifference;

    /// <summary>The host's keeper, made on first call.</summary>
    public static TimeManagement Ensure(Host host)
    {
        var live = BonusState.Of(host).BonusClock;
        if (IsAlive(live)) return live!;
        using var scope = host.BeginConstruction();
        return new GameObject(host, ObjectName).AddComponent<TimeManagement>();
    }

    public override void Awake()
    {
        if (IsAlive(BonusState.Of(Host).BonusClock) && BonusState.Of(Host).BonusClock != this)
        {
            Destroy(gameObject);
            return;
        }
        Host.DontDestroyOnLoad(gameObject);
    }

    public override void OnEnable()
    {
        if (IsAlive(BonusState.Of(Host).BonusClock) && BonusState.Of(Host).BonusClock != this) return;
        BonusState.Of(Host).BonusClock = this;
        GetTheTimeDifference();
    }

    public override void OnDestroy()
    {
        if (BonusState.Of(Host).BonusClock == this) BonusState.Of(Host).BonusClock = null;
    }

    public override void OnApplicationQuit() => Prefs.SetInt(DONT_SHOW_AGAIN, 1);

    public void GetTheTimeDifference() => bonusTimeDifference = BonusCalendar.SinceLastClaim(Host);
}
