using System.Collections.Concurrent;
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Ads;

/// <summary>
/// What every ad unit shares: its waterfall of ad-unit ids, the consent extra, and the hand-over
/// of the network's events. The network reports from its own threads; those reports only go into
/// a queue here, and the unit's state changes when <see cref="Update"/> drains it on the frame thread.
/// </summary>
public abstract class AdUnit : Behaviour
{
    /// <summary>Ad-unit ids in waterfall order (from the build's settings).</summary>
    public List<string> AdUnitID = new();

    /// <summary>Index into <see cref="AdUnitID"/> of the current request.</summary>
    public int AdCount;

    /// <summary>Whether the last request asked for personalised ads ("userConsent" ≠ 0).</summary>
    public bool Consent = true;

    /// <summary>A request is in flight, or the ad it brought has not been used yet (banner: a banner is up).</summary>
    public bool AdLoading;

    /// <summary>The facade this unit belongs to; found among the parents when not set.</summary>
    public AdsManagerWrapper? Manager;

    private readonly ConcurrentQueue<UnitEvent> _events = new();
    private bool _reportedNoIds;
    private bool _reportedNoNetwork;

    protected enum EventKind { Loaded, LoadFailed, Closed, FailedToShow, Reward }

    protected readonly record struct UnitEvent(EventKind Kind, object? Source, int Token);

    protected AdsManagerWrapper? Facade => Manager ??= GetComponentInParent<AdsManagerWrapper>() ?? AdsState.Of(Host).Ads;

    protected AdNetwork? Network
    {
        get
        {
            var net = Facade?.Network;
            if (net is null && !_reportedNoNetwork)
            {
                _reportedNoNetwork = true;
                Debug.Log($"{GetType().Name}: no ad network is set up; ads stay off");
            }
            return net;
        }
    }

    /// <summary>Safe from any thread: the event is handled in the next frame.</summary>
    protected void Post(EventKind kind, object? source, int token = 0) => _events.Enqueue(new UnitEvent(kind, source, token));

    public override void Update()
    {
        while (_events.TryDequeue(out var e)) Handle(e);
        AfterEvents();
    }

    protected abstract void Handle(in UnitEvent e);

    protected virtual void AfterEvents() { }

    public void Log(string text)
    {
        var facade = Facade;
        if (facade is not null) facade.Log(text);
        else Debug.Log(text);
    }

    /// <summary>A request carrying the consent read now: "npa" = "1" unless the player agreed.</summary>
    protected AdRequest BuildRequest()
    {
        Consent = Prefs.GetInt(ProgressKeys.UserConsent, 0) != 0;
        return new AdRequest().AddExtra("npa", Consent ? "0" : "1");
    }

    /// <summary>The id of the current request; false (logged once) when the unit has none.</summary>
    protected bool TryGetCurrentId(out string id)
    {
        if (AdUnitID is null || AdUnitID.Count == 0)
        {
            if (!_reportedNoIds)
            {
                _reportedNoIds = true;
                Debug.Log($"{GetType().Name} '{name}': no ad-unit ids are set; no ads will load");
            }
            id = "";
            return false;
        }
        if (AdCount < 0 || AdCount >= AdUnitID.Count) AdCount = 0;
        id = AdUnitID[AdCount];
        return true;
    }

    /// <summary>The request for the current id failed: try the next id, or give up until asked again.</summary>
    protected void NextInWaterfall(string failedText)
    {
        if (AdCount < AdUnitID.Count - 1)
        {
            AdCount++;
            LoadAd();
            return;
        }
        Log(failedText);
        AdCount = 0;
        AdLoading = false;
    }

    public abstract void LoadAd();
}
