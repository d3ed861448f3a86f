using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Ads;

/// <summary>
/// The app-open unit: shown when the player comes back to the game, unless they were away for
/// one of the game's own full-screen ads or saw one this way in the last 30 seconds.
/// </summary>
public sealed class AppOpen : AdUnit
{
    private const double ResumeGapSeconds = 30;

    public AppOpenAd? AdView;

    /// <summary>The wall clock (UTC) that spaces app-open ads on return.</summary>
    public Func<DateTime> UtcClock { get; set; } = static () => DateTime.UtcNow;

    private int _loadToken;
    private bool _shownOnResume;
    private DateTime _lastResumeShow;

    public override void LoadAd()
    {
        if (!TryGetCurrentId(out var id)) return;
        var net = Network;
        if (net is null) return;
        AdLoading = true;
        AdView = null;
        Log("Open Ad Loading ID Number" + AdCount);
        int token = ++_loadToken;
        AppOpenAd.Load(net, id, AdOrientation.LandscapeLeft, BuildRequest(),
            (ad, _) => Post(ad is null ? EventKind.LoadFailed : EventKind.Loaded, ad, token));
    }

    public void ShowAd()
    {
        if (AdView is not null)
        {
            Log("Open Ad Showed");
            AdLoading = false;
            AdView.Show();
        }
        if (!AdLoading)
        {
            AdCount = 0;
            LoadAd();
        }
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        var facade = Facade;
        if (facade is null || !facade.InitSucceded) return;
        var now = UtcClock();
        // Not on a new player's first launches either.
        if (!facade.AdShown && AppLaunches.AppOpenAllowed(Host) && (!_shownOnResume || (now - _lastResumeShow).TotalSeconds > ResumeGapSeconds))
        {
            ShowAd();
            _shownOnResume = true;
            _lastResumeShow = now;
        }
        facade.AdShown = false;
    }

    protected override void Handle(in UnitEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.Loaded when e.Token == _loadToken:
                AdView = (AppOpenAd?)e.Source;
                Log("Open Ad Loaded ID Number" + AdCount);
                break;
            case EventKind.LoadFailed when e.Token == _loadToken:
                NextInWaterfall("App Open Failed to Load");
                break;
        }
    }
}
