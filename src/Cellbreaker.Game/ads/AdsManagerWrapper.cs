using System.Collections;
using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Ads;

/// <summary>
/// The one way the game asks for ads. A single instance, made in the first scene and kept across
/// scene loads; every show call is refused until the network is initialised and the full-screen
/// units have been asked to load.
/// </summary>
public sealed class AdsManagerWrapper : Behaviour
{
    public Interstitial? inter;
    public Rewarded? rewarded;
    public BannerAd? banner;
    public BannerAd? rectBanner;
    public AppOpen? appOpen;
    public RewardedInterstitial? rewardInter;

    /// <summary>The rewarded-interstitial offer panel (carries <see cref="RewardedInterPanel"/>).</summary>
    public GameObject? RewardPanel;

    /// <summary>Initialised and every full-screen unit asked to load.</summary>
    public bool InitSucceded;

    /// <summary>The game sent the player to a full-screen ad since the app last came back to the foreground.</summary>
    public bool AdShown;

    public List<string> testDeviceIds = new();

    public AdSize adaptiveSize;

    /// <summary>Optional on-screen log line: shows the latest log text.</summary>
    public Text? log_;

    /// <summary>The ad network; found among the host's resources when the scene does not set it.</summary>
    public AdNetwork? Network;

    private readonly WaitForSeconds _step = new(0.2f);
    private readonly Action<InitializationStatus> _onInitialised;
    private int _initCompletions;
    private int _initHandled;
    private Routine? _loadSequence;
    private AdsState? _state;
    private bool _offerWaiting;

    public AdsManagerWrapper() => _onInitialised = _ => Interlocked.Increment(ref _initCompletions);

    public override void Awake()
    {
        if (IsAlive(AdsState.Of(Host).Ads) && AdsState.Of(Host).Ads != this)
        {
            Host.DestroyImmediate(gameObject);
            return;
        }
        AdsState.Of(Host).Ads = this;
        _state = AdsState.Of(Host);
        Host.DontDestroyOnLoad(gameObject);
        AppLaunches.Count(Host);
        adaptiveSize = AdSize.GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        Network ??= Host.Resources.Load<AdNetwork>(AdNetwork.ResourceName);
    }

    public override void OnDestroy()
    {
        if (AdsState.Of(Host).Ads == this) AdsState.Of(Host).Ads = null;
    }

    public override void Update()
    {
        BannerSpace.Keep(this);
        HoldOrOpenOffer();
        // The network's completion arrives on its own thread; the load sequence starts here.
        int done = Volatile.Read(ref _initCompletions);
        if (done == _initHandled) return;
        _initHandled = done;
        OnInitSuccessHandler();
    }

    /// <summary>An offer asked for while the tutorial, a cutscene or a scene load runs, still to be made.</summary>
    public bool OfferWaiting => _offerWaiting;

    // The tutorial, a cutscene, or a load that may lead into one: the offer waits for the screen after it.
    private bool OfferMustWait => (_state ??= AdsState.Of(Host)).OffersHeld || Scenes.isLoading;

    private void HoldOrOpenOffer()
    {
        if (RewardPanel is { IsDestroyed: false, activeSelf: true } && (_state ??= AdsState.Of(Host)).OffersHeld)
        {
            // A cutscene began under the countdown: the offer goes away and comes back, from 3, after it.
            RewardPanel.SetActive(false);
            WaitWithOffer();
            return;
        }
        if (!_offerWaiting || OfferMustWait) return;
        _offerWaiting = false;
        ShowRewardedInterStitialHandler();
    }

    private void WaitWithOffer()
    {
        if (!_offerWaiting)
            Debug.Log(_state!.OffersHeld ? "Ads: the offer waits until the tutorial or cutscene has ended" : "Ads: the offer waits for the next screen");
        _offerWaiting = true;
    }

    public void initialize(bool agree)
    {
        var net = Network ??= Host.Resources.Load<AdNetwork>(AdNetwork.ResourceName);
        if (net is null)
        {
            Log("Ads: no ad network is set up; ads stay off");
            return;
        }
        net.Initialize(_onInitialised);
        Log("Init Called");
        if (testDeviceIds.Count > 0) net.SetRequestConfiguration(new RequestConfiguration(testDeviceIds.ToArray()));
    }

    public void OnInitSuccessHandler()
    {
        // A second initialisation restarts the sequence rather than running two side by side.
        if (_loadSequence is not null) StopCoroutine(_loadSequence);
        _loadSequence = StartCoroutine(LoadSequence());
    }

    private IEnumerator LoadSequence()
    {
        Log("Init Success");
        inter?.LoadAd();
        yield return _step;
        rewarded?.LoadAd();
        yield return _step;
        rewardInter?.LoadAd();
        yield return _step;
        appOpen?.LoadAd();
        InitSucceded = true;
        _loadSequence = null;
    }

    public void ShowBanner(AdPosition position, AdSize size)
    {
        if (InitSucceded) banner?.ShowAd(position, size);
    }

    public void HideBanner()
    {
        if (InitSucceded) banner?.HideAd();
    }

    public void ShowRectBanner(AdPosition position, AdSize size)
    {
        if (InitSucceded) rectBanner?.ShowAd(position, size);
    }

    public void HideRectBanner()
    {
        if (InitSucceded) rectBanner?.HideAd();
    }

    public void ShowInterstitial()
    {
        if (InitSucceded) inter?.ShowAd();
    }

    public bool IsInterstitialAvailable() => InitSucceded && inter is not null && inter.isAdAvailable();

    public void ShowRewardedVideo(Action? callback)
    {
        if (InitSucceded) rewarded?.ShowAd(callback);
    }

    public bool IsRewardedVideoAvailable() => InitSucceded && rewarded is not null && rewarded.isAdAvailable();

    /// <returns>False when nothing was shown (the callback will not run).</returns>
    public bool ShowRewardedInterStitial(Action? callback) => InitSucceded && rewardInter is not null && rewardInter.ShowAd(callback);

    /// <summary>Offers the rewarded interstitial through the panel when one is ready, else shows an interstitial.</summary>
    public void ShowRewardedInterStitialHandler()
    {
        if (!InitSucceded) return;
        if (OfferMustWait)
        {
            WaitWithOffer();
            return;
        }
        if (rewardInter is not null && rewardInter.IsAdAvailable())
        {
            RewardPanel?.SetActive(true);
            return;
        }
        inter?.ShowAd();
    }

    public void ShowAppOpen()
    {
        if (!InitSucceded) return;
        appOpen?.ShowAd();
        AdShown = true;
    }

    public void Log(string text)
    {
        Debug.Log(text);
        if (IsAlive(log_)) log_!.text = text;
    }

    /// <summary>
    /// Builds the facade object with its six units (ids from the settings) and the offer panel, all
    /// children of one object that survives scene loads. Does nothing new when a facade exists.
    /// </summary>
    public static AdsManagerWrapper Build(Host host, AdNetwork network)
    {
        if (IsAlive(AdsState.Of(host).Ads) && AdsState.Of(host).Ads!.Host == host) return AdsState.Of(host).Ads!;
        var settings = network.Settings;
        using var scope = host.BeginConstruction();
        var go = new GameObject(host, "AdsManager");
        var facade = go.AddComponent<AdsManagerWrapper>();
        facade.Network = network;
        facade.testDeviceIds = new List<string>(settings.TestDeviceIds);
        facade.inter = AddUnit<Interstitial>(facade, "Interstitial", settings.InterstitialIds);
        facade.rewarded = AddUnit<Rewarded>(facade, "Rewarded", settings.RewardedIds);
        facade.banner = AddUnit<BannerAd>(facade, "Banner", settings.BannerIds);
        facade.rectBanner = AddUnit<BannerAd>(facade, "RectBanner", settings.RectBannerIds);
        facade.rectBanner.BannerSize = AdSize.MediumRectangle;
        facade.rectBanner.BannerPos = AdPosition.BottomRight;
        facade.appOpen = AddUnit<AppOpen>(facade, "AppOpen", settings.AppOpenIds);
        facade.rewardInter = AddUnit<RewardedInterstitial>(facade, "RewardedInterstitial", settings.RewardedInterstitialIds);

        facade.RewardPanel = RewardedInterPanel.Build(go.transform).gameObject;
        return facade;
    }

    private static T AddUnit<T>(AdsManagerWrapper facade, string objectName, IReadOnlyList<string> ids) where T : AdUnit, new()
    {
        var child = new GameObject(facade.Host, objectName);
        child.transform.SetParent(facade.transform, false);
        var unit = child.AddComponent<T>();
        unit.AdUnitID = new List<string>(ids);
        unit.Manager = facade;
        return unit;
    }
}
