using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>
/// A local ad network with the shape of a mobile ad SDK. Its clock moves only with
/// <see cref="Tick"/> (real seconds, once per frame): loads finish after the configured delay and
/// succeed or fail per ad-unit id; every completion and ad event is then run on the callback
/// scheduler, never on the frame thread. The full-screen ad being shown and the banners are kept
/// as plain state for the window to draw.
/// </summary>
public sealed class AdNetwork
{
    public const string ResourceName = "AdNetwork";

    private const double Epsilon = 1e-6;
    private const int RequestHistoryLimit = 500;

    private sealed class PendingOp
    {
        public double Due;
        public NetworkAd? Ad;
        public Action<InitializationStatus>? Init;
    }

    internal readonly object Gate = new();

    private readonly AdCallbackStrand _strand;
    private readonly List<PendingOp> _pending = new();
    private readonly List<BannerView> _banners = new();
    private readonly HashSet<string> _failing = new(StringComparer.Ordinal);
    private readonly List<AdRequestRecord> _requests = new();
    private readonly List<Host> _attached = new();
    private LogSink? _log;
    private PresentedAd? _presented;
    private RequestConfiguration _configuration = new(Array.Empty<string>());
    private double _now;
    private bool _noFill;
    private bool _initialized;

    public AdNetwork(AdNetworkSettings? settings = null, IAdCallbackScheduler? scheduler = null, LogSink? log = null)
    {
        _log = log;
        Settings = Sanitise(settings ?? new AdNetworkSettings());
        _strand = new AdCallbackStrand(scheduler ?? ThreadPoolAdScheduler.Instance,
            ex => _log?.Log($"Ad network: a listener failed: {ex.GetType().Name}: {ex.Message}"));
        _noFill = Settings.NoFill;
        foreach (var id in Settings.FailingAdUnitIds) _failing.Add(id);
    }

    public AdNetworkSettings Settings { get; }

    /// <summary>Seconds of real time this network has been ticked.</summary>
    public double Now
    {
        get { lock (Gate) return _now; }
    }

    public bool IsInitialized
    {
        get { lock (Gate) return _initialized; }
    }

    public RequestConfiguration RequestConfiguration
    {
        get { lock (Gate) return _configuration; }
    }

    /// <summary>Every request fails; switchable while playing.</summary>
    public bool NoFill
    {
        get { lock (Gate) return _noFill; }
        set { lock (Gate) _noFill = value; }
    }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public PresentedAd? Presented
    {
        get { lock (Gate) return _presented; }
    }

    /// <summary>Makes later requests for this id fail (or succeed again).</summary>
    public void SetAdUnitFails(string adUnitId, bool fails)
    {
        lock (Gate)
        {
            if (fails) _failing.Add(adUnitId);
            else _failing.Remove(adUnitId);
        }
    }

    /// <summary>Starts the network; the callback runs once it is ready, off the frame thread.</summary>
    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        lock (Gate) _pending.Add(new PendingOp { Due = _now + Settings.InitializeDelaySeconds, Init = onComplete ?? (static _ => { }) });
    }

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        var ids = configuration?.TestDeviceIds ?? Array.Empty<string>();
        lock (Gate) _configuration = new RequestConfiguration(ids.ToArray());
    }

    /// <summary>Requests made so far (most recent last, a bounded history).</summary>
    public IReadOnlyList<AdRequestRecord> Requests
    {
        get { lock (Gate) return _requests.ToArray(); }
    }

    /// <summary>Fills the list with the banners on screen now, in creation order.</summary>
    public void GetVisibleBanners(List<BannerView> results)
    {
        results.Clear();
        lock (Gate)
        {
            for (int i = 0; i < _banners.Count; i++)
            {
                var b = _banners[i];
                if (b.IsVisible) results.Add(b);
            }
        }
    }

    /// <summary>Banner views created and not yet destroyed, loaded or not.</summary>
    public int LiveBannerCount
    {
        get { lock (Gate) return _banners.Count; }
    }

    /// <summary>Completes when every callback handed to the scheduler so far has run.</summary>
    public Task Flush() => _strand.Flush();

    /// <summary>Ticks with the host's real frame time and makes the network findable as a resource.</summary>
    public AdNetwork AttachTo(Host host)
    {
        lock (Gate)
        {
            if (_attached.Contains(host)) return this;
            _attached.Add(host);
            _log ??= host.Log;
        }
        host.System<AdNetworkHostSystem>().Add(this);
        host.Resources.Register(ResourceName, this);
        return this;
    }

    /// <summary>Advances the network's clock by real seconds: finishes due loads, runs the countdown.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        float dt = unscaledDeltaTime > 0f && float.IsFinite(unscaledDeltaTime) ? unscaledDeltaTime : 0f;
        lock (Gate)
        {
            _now += dt;
            for (int i = 0; i < _pending.Count;)
            {
                var op = _pending[i];
                if (op.Due > _now + Epsilon) { i++; continue; }
                _pending.RemoveAt(i);
                Complete(op);
            }
            var p = _presented;
            if (p is not null) Advance(p, dt);
        }
    }

    /// <summary>Told after the ad on screen was closed (false) or left early (true), so a recording can take it down.</summary>
    public Action<bool>? Closed { get; set; }

    /// <summary>The close button: closes the ad on screen once closing is allowed.</summary>
    public bool RequestClose()
    {
        lock (Gate)
        {
            var p = _presented;
            if (p is null || !p.CanClose) return false;
            EndPresentation(p);
        }
        Closed?.Invoke(false);
        return true;
    }

    /// <summary>Leaves the ad on screen at once, as the system back button does; no reward if not watched.</summary>
    public bool Dismiss()
    {
        lock (Gate)
        {
            var p = _presented;
            if (p is null) return false;
            EndPresentation(p);
        }
        Closed?.Invoke(true);
        return true;
    }

    // --- used by the ad objects ---

    internal void Post(Action work) => _strand.Post(work);

    internal void AddBanner(BannerView banner)
    {
        lock (Gate) _banners.Add(banner);
    }

    internal void StartLoad(NetworkAd ad, AdRequest? request)
    {
        lock (Gate)
        {
            if (ad.State is NetworkAd.AdState.Destroyed or NetworkAd.AdState.Loading or NetworkAd.AdState.Showing) return;
            ad.State = NetworkAd.AdState.Loading;
            var extras = new Dictionary<string, string>(StringComparer.Ordinal);
            if (request is not null)
                foreach (var kv in request.Extras) extras[kv.Key] = kv.Value;
            _requests.Add(new AdRequestRecord(ad.Format, ad.AdUnitId, extras));
            if (_requests.Count > RequestHistoryLimit) _requests.RemoveRange(0, _requests.Count - RequestHistoryLimit);
            _pending.Add(new PendingOp { Due = _now + Settings.LoadDelaySeconds, Ad = ad });
        }
    }

    internal void Present(FullScreenAd ad, Action<Reward>? rewardCallback)
    {
        lock (Gate)
        {
            AdError? error = null;
            if (ad.State == NetworkAd.AdState.Destroyed) error = new AdError(AdError.NotReady, "The ad was destroyed.");
            else if (ad.State != NetworkAd.AdState.Loaded) error = new AdError(AdError.NotReady, "The ad is not ready.");
            else if (_presented is not null) error = new AdError(AdError.AlreadyShowing, "Another full-screen ad is showing.");
            if (error is not null)
            {
                ad.PostFailedToShow(error);
                return;
            }
            ad.State = NetworkAd.AdState.Showing;
            ad.ShowRewardCallback = rewardCallback;
            bool rewarded = ad.Format == AdFormat.Rewarded || ad.Format == AdFormat.RewardedInterstitial;
            float duration = rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds;
            float closeAfter = rewarded ? Settings.RewardedCloseAfterSeconds ?? duration : Settings.InterstitialCloseAfterSeconds;
            _presented = new PresentedAd(ad, duration, MathF.Min(closeAfter, duration), _configuration.TestDeviceIds.Count > 0);
            ad.PostOpened();
        }
    }

    internal void DestroyAd(NetworkAd ad)
    {
        lock (Gate)
        {
            if (ad.State == NetworkAd.AdState.Destroyed) return;
            ad.State = NetworkAd.AdState.Destroyed;
            for (int i = _pending.Count - 1; i >= 0; i--)
                if (_pending[i].Ad == ad) _pending.RemoveAt(i);
            if (ad is BannerView banner) _banners.Remove(banner);
            if (_presented is not null && _presented.Ad == ad) _presented = null;
        }
    }

    // --- under the gate ---

    private void Complete(PendingOp op)
    {
        if (op.Init is not null)
        {
            _initialized = true;
            var status = new InitializationStatus(true, Settings.AppId);
            var callback = op.Init;
            Post(() => callback(status));
            return;
        }
        var ad = op.Ad!;
        if (ad.State != NetworkAd.AdState.Loading) return;
        ad.CompleteLoad(Decide(ad.AdUnitId));
    }

    private AdError? Decide(string adUnitId)
    {
        if (string.IsNullOrWhiteSpace(adUnitId)) return new AdError(AdError.InvalidRequest, "Invalid ad-unit id.");
        if (_noFill || _failing.Contains(adUnitId)) return new AdError(AdError.NoFill, "No fill.");
        return null;
    }

    private void Advance(PresentedAd p, float dt)
    {
        p.Elapsed += dt;
        p.SecondsLeft = MathF.Max(0f, p.Duration - p.Elapsed);
        if (!p.CanClose && p.Elapsed + Epsilon >= p.CloseAfter) p.CanClose = true;
        if (p.WatchedToEnd || p.Elapsed + Epsilon < p.Duration) return;
        p.WatchedToEnd = true;
        p.CanClose = true;
        if (!p.IsRewardedFormat) return;
        var reward = new Reward(Settings.RewardType, Settings.RewardAmount);
        p.RewardEarned = reward;
        p.Ad.PostReward(reward);
    }

    private void EndPresentation(PresentedAd p)
    {
        _presented = null;
        if (p.Ad.State == NetworkAd.AdState.Showing) p.Ad.State = NetworkAd.AdState.Shown;
        p.Ad.ShowRewardCallback = null;
        p.Ad.PostClosed();
    }

    private AdNetworkSettings Sanitise(AdNetworkSettings s)
    {
        var d = new AdNetworkSettings();
        float Seconds(float value, float fallback, string name)
        {
            if (float.IsFinite(value) && value >= 0f) return value;
            _log?.Log($"Ad network settings: {name} = {value} is not a duration; using {fallback}");
            return fallback;
        }
        float? closeAfter = s.RewardedCloseAfterSeconds;
        if (closeAfter is float c && !(float.IsFinite(c) && c >= 0f))
        {
            _log?.Log($"Ad network settings: RewardedCloseAfterSeconds = {c} is not a duration; closing after the countdown");
            closeAfter = null;
        }
        return s with
        {
            AppId = s.AppId ?? d.AppId,
            TestDeviceIds = s.TestDeviceIds ?? Array.Empty<string>(),
            BannerIds = s.BannerIds ?? Array.Empty<string>(),
            RectBannerIds = s.RectBannerIds ?? Array.Empty<string>(),
            InterstitialIds = s.InterstitialIds ?? Array.Empty<string>(),
            RewardedIds = s.RewardedIds ?? Array.Empty<string>(),
            RewardedInterstitialIds = s.RewardedInterstitialIds ?? Array.Empty<string>(),
            AppOpenIds = s.AppOpenIds ?? Array.Empty<string>(),
            FailingAdUnitIds = s.FailingAdUnitIds ?? Array.Empty<string>(),
            InitializeDelaySeconds = Seconds(s.InitializeDelaySeconds, d.InitializeDelaySeconds, nameof(s.InitializeDelaySeconds)),
            LoadDelaySeconds = Seconds(s.LoadDelaySeconds, d.LoadDelaySeconds, nameof(s.LoadDelaySeconds)),
            InterstitialSeconds = Seconds(s.InterstitialSeconds, d.InterstitialSeconds, nameof(s.InterstitialSeconds)),
            InterstitialCloseAfterSeconds = Seconds(s.InterstitialCloseAfterSeconds, d.InterstitialCloseAfterSeconds, nameof(s.InterstitialCloseAfterSeconds)),
            RewardedSeconds = Seconds(s.RewardedSeconds, d.RewardedSeconds, nameof(s.RewardedSeconds)),
            RewardedCloseAfterSeconds = closeAfter,
            RewardType = s.RewardType ?? d.RewardType,
            RewardAmount = double.IsFinite(s.RewardAmount) ? s.RewardAmount : d.RewardAmount,
        };
    }
}
