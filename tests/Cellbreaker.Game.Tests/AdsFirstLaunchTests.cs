using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// A new player meets the game before its ads: no app-open ad on the first two launches, no offer
/// over the tutorial or a cutscene, and banners that take a place kept for them instead of
/// pushing the screen about.
/// </summary>
public sealed class AdsFirstLaunchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cb-launch-" + Guid.NewGuid().ToString("N"));

    public AdsFirstLaunchTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // --- the app-open ad waits for the third launch ---

    [Fact]
    public void Only_the_third_launch_and_later_open_with_an_app_open_ad()
    {
        var shown = new List<bool>();
        for (int launch = 1; launch <= 4; launch++)
        {
            var f = new MenuFixture(_dir);
            f.AttachAds();
            f.Host.Scenes.Register(MenuScenes.Consent, ConsentScene.Build);
            f.Host.Scenes.Register("Next", _ => { });
            f.Host.Scenes.LoadScene(0);
            f.Frame();
            var terms = f.Component<UserConsentManager>().TermsPanel!;
            Assert.Equal(launch == 1, terms.activeSelf);
            if (launch == 1) f.Press(terms.transform.Find("Card/Yes")!.GetComponent<Button>()!);
            // Without the ad the scene moves on after the short beat; with it, after the ad's wait too.
            f.Seconds(UserConsentManager.AfterAppOpenDelay + 0.2f);
            Assert.Equal(launch <= 2 ? "Next" : MenuScenes.Consent, f.SceneName);
            f.Seconds(UserConsentManager.AppOpenDelay);
            Assert.Equal("Next", f.SceneName);
            shown.Add(f.Host.Log.Contains("Open Ad Showed"));
            Assert.Equal(launch, f.Prefs.GetInt(ProgressKeys.LaunchCount));
            f.Host.Quit();
        }
        Assert.Equal(new[] { false, false, true, true }, shown);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_return_to_the_game_shows_no_app_open_ad_on_the_first_two_launches(int launchesBefore, bool shown)
    {
        var f = new AdsFixture(launchesBefore: launchesBefore).Ready();
        f.Host.Pause(true);
        f.Host.Pause(false);
        Assert.Equal(shown, f.LogsStartingWith("Open Ad Showed").Length > 0);
        Assert.Equal(shown, f.Network.Presented is not null);
        // The mark of the game's own ad is cleared on every return all the same.
        Assert.False(f.Ads.AdShown);
    }

    public static TheoryData<string, Action<Engine.Platform.PreferenceStore>, int, string?> StoredCounts => new()
    {
        { "missing", _ => { }, 1, null },
        { "after one launch", p => p.SetInt(ProgressKeys.LaunchCount, 1), 2, null },
        { "after two launches", p => p.SetInt(ProgressKeys.LaunchCount, 2), 3, null },
        { "text", p => p.SetString(ProgressKeys.LaunchCount, "lots"), 1, "Launches: the stored launch count is not a number; counting this launch as the first" },
        { "a fraction", p => p.SetFloat(ProgressKeys.LaunchCount, 7.5f), 1, "Launches: the stored launch count is not a number; counting this launch as the first" },
        { "below zero", p => p.SetInt(ProgressKeys.LaunchCount, -4), 1, "Launches: the stored launch count -4 is below zero; counting this launch as the first" },
        { "the most an int holds", p => p.SetInt(ProgressKeys.LaunchCount, int.MaxValue), int.MaxValue, null },
    };

    [Theory]
    [MemberData(nameof(StoredCounts))]
    public void A_missing_or_damaged_launch_count_is_a_first_launch(string what, Action<Engine.Platform.PreferenceStore> stored, int launch, string? logLine)
    {
        var host = new Host(new HostOptions { Seed = 1, RethrowExceptions = true });
        stored(host.Prefs);
        Assert.Equal(launch, AppLaunches.Count(host));
        // Once a game: asking again neither counts again nor logs again.
        Assert.Equal(launch, AppLaunches.Count(host));
        Assert.Equal(launch, host.Prefs.GetInt(ProgressKeys.LaunchCount));
        Assert.Equal(launch >= AppLaunches.FirstWithAppOpen, AppLaunches.AppOpenAllowed(host));
        var lines = host.Log.Lines.Where(l => l.StartsWith("Launches:", StringComparison.Ordinal)).ToArray();
        Assert.True(logLine is null ? lines.Length == 0 : lines.SequenceEqual(new[] { logLine }), what + ": " + string.Join(" | ", lines));
    }

    // --- the offer waits for the tutorial and cutscenes ---

    [Fact]
    public void A_new_players_first_launch_reaches_the_menu_and_the_end_of_the_tutorial_without_a_full_screen_ad()
    {
        var f = new MenuFixture();
        var network = f.AttachAds();
        GameScenes.RegisterAll(f.Host);
        f.Host.Scenes.LoadScene(0);
        f.Frame();

        void Run(float seconds, Func<bool>? until = null)
        {
            for (int i = 0; i < (int)(seconds / MenuFixture.Dt) && !(until?.Invoke() ?? false); i++)
            {
                f.Frame();
                Assert.True(network.Presented is null, $"a full-screen {network.Presented?.Format} ad in {f.SceneName}");
                var panel = AdsState.Of(f.Host).Ads?.RewardPanel;
                Assert.False(panel is { activeSelf: true }, $"the coin offer opened in {f.SceneName}");
            }
        }

        Run(2f);
        f.Press(f.Component<UserConsentManager>().TermsPanel!.transform.Find("Card/Yes")!.GetComponent<Button>()!);
        Run(40f, () => f.SceneName == MenuScenes.MainMenu);
        Assert.Equal(MenuScenes.MainMenu, f.SceneName);
        var ads = AdsState.Of(f.Host).Ads!;
        Run(1f);
        Assert.True(ads.rewardInter!.IsAdAvailable(), "no rewarded interstitial ready to offer");
        f.Component<DailyBonus>().HidePanel();
        f.Press(f.Object("Play").GetComponent<Button>()!);

        // The fly-over and a good while of the yard: the offer the Play button asked for waits.
        Run(5f, () => f.SceneName == TutorialScene.Name);
        Assert.Equal(TutorialScene.Name, f.SceneName);
        Run(25f);
        Assert.True(ads.OfferWaiting);
        Assert.Contains("Ads: the offer waits for the next screen", f.Host.Log.Lines);

        // The finish panel's button ends the tutorial: the offer opens on the next screen, from 3.
        f.Component<Tutorial>().Continue();
        Run(1f, () => f.SceneName == MenuScenes.MissionSelection);
        Assert.Equal(MenuScenes.MissionSelection, f.SceneName);
        f.Frame();
        Assert.True(ads.RewardPanel!.activeSelf);
        Assert.False(ads.OfferWaiting);
        Assert.Equal("Ads Starting in 3 sec", ads.RewardPanel.GetComponent<RewardedInterPanel>()!.msg!.text);
        Assert.False(f.Host.Log.Contains("Open Ad Showed"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_offer_waits_for_a_cutscene_to_end_and_one_counting_down_when_it_starts_comes_back_after_it(bool rewardedInterstitialFills)
    {
        var settings = new AdNetworkSettings
        {
            FailingAdUnitIds = rewardedInterstitialFills ? Array.Empty<string>() : new[] { "test/rewarded-interstitial/0" },
        };
        var f = new AdsFixture(settings).Ready();
        var panel = f.Ads.RewardPanel!;
        var cutscene = new GameObject(f.Host, "Cutscene").AddComponent<CutsceneController>();
        f.Frame();

        // Asked for during the cutscene: nothing until it ends, then the offer (or the interstitial standing in for it).
        cutscene.StartCutScene(1);
        f.Ads.ShowRewardedInterStitialHandler();
        f.Seconds(5f);
        Assert.False(panel.activeSelf);
        Assert.Null(f.Network.Presented);
        cutscene.EndCutScene();
        f.Frame();
        if (!rewardedInterstitialFills)
        {
            Assert.Equal(AdFormat.Interstitial, f.Network.Presented?.Format);
            return;
        }
        Assert.True(panel.activeSelf);

        // A cutscene that starts under the countdown sends the offer away; it comes back from 3 after it.
        f.Seconds(1.5f);
        Assert.Equal(2, panel.GetComponent<RewardedInterPanel>()!.i);
        cutscene.StartCutScene(1);
        f.Frame();
        Assert.False(panel.activeSelf);
        f.Seconds(5f);
        Assert.Null(f.Network.Presented);
        cutscene.EndCutScene();
        f.Frame();
        Assert.True(panel.activeSelf);
        Assert.Equal(3, panel.GetComponent<RewardedInterPanel>()!.i);
        f.Seconds(3.2f);
        Assert.Equal(AdFormat.RewardedInterstitial, f.Network.Presented?.Format);
    }

    // --- banners take a kept place ---

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_main_menu_neither_moves_nor_shrinks_when_its_banners_arrive_and_nothing_of_it_lies_under_them(int width, int height)
    {
        var f = new MenuFixture();
        f.Host.Input.ScreenSize = new Vector2(width, height);
        // Banners that take a second to load, so the menu is seen before they are there.
        var network = f.AttachAds(loadSeconds: 1f);
        var ads = f.ReadyAds();
        f.Start(MenuScenes.MainMenu);
        // As a panel with a banner handler, or the --ad preview, would ask for it.
        ads.ShowRectBanner(AdPosition.BottomRight, AdSize.MediumRectangle);
        f.Component<DailyBonus>().HidePanel();
        f.Frame();
        var banners = new List<BannerView>();
        network.GetVisibleBanners(banners);
        Assert.Empty(banners);
        var before = Layout(f);

        f.Seconds(2f);
        network.GetVisibleBanners(banners);
        Assert.Equal(2, banners.Count);
        var after = Layout(f);

        Assert.True(before.Keys.ToHashSet().SetEquals(after.Keys),
            "shown before only: " + string.Join(", ", before.Keys.Except(after.Keys)) + "; after only: " + string.Join(", ", after.Keys.Except(before.Keys)));
        foreach (var (name, rect) in before)
        {
            var now = after[name];
            Assert.True(MathF.Abs(now.x - rect.x) < 0.5f && MathF.Abs(now.y - rect.y) < 0.5f
                && MathF.Abs(now.width - rect.width) < 0.5f && MathF.Abs(now.height - rect.height) < 0.5f,
                $"{name} went from {rect} to {now} when the banners came");
        }
        foreach (var banner in banners)
        {
            var (x, y, w, h) = banner.GetScreenRect(width, height);
            // The UI counts y upwards from the bottom; the banner downwards from the top.
            var covered = new Rect(x, height - y - h, w, h);
            foreach (var (name, rect) in after)
                Assert.False(rect.Overlaps(covered), $"{name} at {rect} lies under the {w}x{h} banner at {covered}");
        }
    }

    /// <summary>Where every button and text of the main menu's own canvas is on screen (the daily bonus, which opens over it, aside).</summary>
    private static Dictionary<string, Rect> Layout(MenuFixture f)
    {
        var canvas = f.Component<MainMenu>().play!.transform.parent!.gameObject;
        var rects = new Dictionary<string, Rect>();
        void Add(Component c)
        {
            var name = NameOf(c.transform);
            if (c.gameObject.activeInHierarchy && !name.Contains("/DailyBonusPanel/")) rects[name] = RectTransform.Of(c.gameObject).GetScreenRect();
        }
        foreach (var button in canvas.GetComponentsInChildren<Button>()) Add(button);
        foreach (var text in canvas.GetComponentsInChildren<Text>())
            if (!string.IsNullOrWhiteSpace(text.text)) Add(text);
        Assert.True(rects.Count > 10, "the menu shows next to nothing");
        return rects;
    }

    private static string NameOf(Transform t) => t.parent is null ? t.name : NameOf(t.parent) + "/" + t.name;
}
