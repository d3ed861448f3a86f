/*
 * Drives the menu scenes through MenuFixture, checking which ad the attached network presents and
 * what happens to the saved cash. The two offer theories share Reach, which brings the game to a
 * freshly opened offer and hands back the balance read before it. The link theory builds its own
 * fixture, since it needs the launch count saved before the scene starts and, for one row, a level
 * in place of the menu. Seconds and frames are advanced explicitly between checks, so each check
 * sits at a chosen point of the countdown or of the return to the game.
 */
using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// The menus' ad placements as a player meets them: the two offers of the rewarded interstitial
/// open on screen with their countdown and decline button, and only a video watched to the end
/// pays; coming back from a link the menu opened shows no app-open ad.
/// </summary>
public sealed class AdsMenuPlacementTests
{
    public enum Placement { MainMenuPlay, CharacterSelectionVisit }

    public enum Answer { Decline, LeaveEarly, WatchToTheEnd }

    /// <summary>Reaches the placement with every ad loaded; returns the balance before the offer.</summary>
    private static (MenuFixture F, AdsManagerWrapper Ads, int Cash) Reach(Placement placement)
    {
        // The order matters: the network is attached before the menu starts, and the ads are made
        // ready before the trigger, so the offer has something to show.
        var f = new MenuFixture();
        f.AttachAds();
        f.Start(MenuScenes.MainMenu);
        var ads = f.ReadyAds();
        f.Seconds(1f);
        // The panel must still be closed after a second in the menu; otherwise the tests could not
        // tell that the placement itself opened it.
        Assert.False(ads.RewardPanel!.activeSelf);
        int cash = f.Prefs.GetInt("CashPref");
        if (placement == Placement.MainMenuPlay)
        {
            f.Press(f.Component<MainMenu>().play!.GetComponent<Button>()!);
        }
        else
        {
            f.Host.Scenes.LoadScene(MenuScenes.PlayerSelection);
            f.Frame();
        }
        return (f, ads, cash);
    }

    /// <summary>
    /// Finds the button by its caption and throws when none matches, so a missing button fails the
    /// test with a clear message instead of a null later on.
    /// </summary>
    private static Button NoThanks(GameObject panel)
    {
        // Inactive buttons are searched too, so finding one does not prove it can be seen; the
        // caller checks that separately.
        foreach (var button in panel.GetComponentsInChildren<Button>(true))
            if (MenuUi.CaptionOf(button)?.text == RewardedInterPanel.DeclineCaption) return button;
        throw new Xunit.Sdk.XunitException("the offer panel has no \"No thanks\" button");
    }

    [Theory]
    [InlineData(Placement.MainMenuPlay)]
    [InlineData(Placement.CharacterSelectionVisit)]
    public void The_offer_opens_on_screen_with_its_countdown_and_a_decline_button(Placement placement)
    {
        var (f, ads, _) = Reach(placement);
        var panel = ads.RewardPanel!;
        var offer = panel.GetComponent<RewardedInterPanel>()!;

        Assert.True(panel.activeInHierarchy, "the offer panel did not open");
        // The countdown comes before the video, so the network must not be presenting anything
        // yet.
        Assert.Null(f.Network!.Presented);
        var canvas = offer.msg?.GetComponentInParent<Canvas>();
        Assert.True(canvas is not null && canvas.isActiveAndEnabled, "the countdown line is on no canvas");
        Assert.True(offer.msg!.isActiveAndEnabled);
        Assert.Equal("Ads Starting in 3 sec", offer.msg.text);
        // On screen, and drawn above the screen it opened over.
        var screen = new Rect(0f, 0f, f.Host.Input.ScreenSize.X, f.Host.Input.ScreenSize.Y);
        var line = RectTransform.Of(offer.msg.gameObject).GetScreenRect();
        // Both corners are tested, so a line that is only partly on screen fails.
        Assert.True(screen.Contains(line.min) && screen.Contains(line.max), $"countdown at {line}, screen {screen}");
        // The comparison is strict: another canvas with an equal sorting order fails as well.
        foreach (var other in f.Host.FindObjectsOfType<Canvas>())
            if (other != canvas) Assert.True(canvas.sortingOrder > other.sortingOrder, $"{other.name} draws over the offer");
        var decline = NoThanks(panel);
        Assert.True(decline.isActiveAndEnabled && decline.IsInteractable());

        // One second takes the caption from 3 to 2, which shows that the countdown really runs.
        f.Seconds(1f);
        Assert.Equal("Ads Starting in 2 sec", offer.msg.text);
    }

    /// <summary>
    /// The last value of a row is the cash gained: both placements pay 100 for a full viewing and 0
    /// for the other two answers.
    /// </summary>
    [Theory]
    [InlineData(Placement.MainMenuPlay, Answer.Decline, 0)]
    [InlineData(Placement.MainMenuPlay, Answer.LeaveEarly, 0)]
    [InlineData(Placement.MainMenuPlay, Answer.WatchToTheEnd, 100)]
    [InlineData(Placement.CharacterSelectionVisit, Answer.Decline, 0)]
    [InlineData(Placement.CharacterSelectionVisit, Answer.LeaveEarly, 0)]
    [InlineData(Placement.CharacterSelectionVisit, Answer.WatchToTheEnd, 100)]
    public void Only_a_rewarded_video_watched_to_the_end_pays(Placement placement, Answer answer, int paid)
    {
        var (f, ads, cash) = Reach(placement);
        var network = f.Network!;
        Assert.True(ads.RewardPanel!.activeSelf);

        if (answer == Answer.Decline)
        {
            // One second in, the three-second countdown is still running, so the decline comes
            // while the offer is open.
            f.Seconds(1f);
            f.Press(NoThanks(ads.RewardPanel));
            Assert.False(ads.RewardPanel.activeSelf);
            // Declining swaps the rewarded video for an ordinary interstitial.
            Assert.Equal(AdFormat.Interstitial, network.Presented?.Format);
            // The interstitial is watched in full and the row still expects 0, so it is the
            // rewarded format that pays, not the watching alone.
            f.WatchAdToTheEnd();
        }
        else
        {
            // Just past the three-second countdown, with 0.2 s to spare: the panel has closed and
            // the video has taken its place.
            f.Seconds(3.2f);
            Assert.False(ads.RewardPanel.activeSelf);
            Assert.Equal(AdFormat.RewardedInterstitial, network.Presented?.Format);
            if (answer == Answer.WatchToTheEnd) f.WatchAdToTheEnd();
            else
            {
                // A few frames of video, then it is closed before its end; Dismiss has to report
                // true, or the early exit was not carried out.
                f.Frames(3);
                Assert.True(network.Dismiss());
            }
        }
        f.Seconds(2f);

        Assert.Null(network.Presented);
        // The gain is measured against the balance read in Reach, so the starting cash does not
        // matter. The two seconds before it leave room for a late payment to show up.
        Assert.Equal(cash + paid, f.Prefs.GetInt("CashPref"));
    }

    /// <summary>
    /// The null row is the control: the same pause and return with no link opened must show the ad,
    /// which gives the false rows their meaning.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("RateUs", false)]
    [InlineData("MoreApps", false)]
    [InlineData("Privacy", false)]
    [InlineData("IconAds", false)]
    [InlineData("PolicyLink", false)]
    [InlineData("RateButton", false)]
    public void Coming_back_from_a_page_the_menu_opened_shows_no_app_open_ad(string? link, bool appOpenShown)
    {
        var f = new MenuFixture();
        var network = f.AttachAds();
        // A player past the first launches, which show no app-open ad at all.
        f.Prefs.SetInt(ProgressKeys.LaunchCount, AppLaunches.FirstWithAppOpen - 1);
        // The level's own rate-us page, shown after a won level, sends the player out too.
        bool inLevel = link == "RateButton";
        if (inLevel)
        {
            MenuState.Of(f.Host).LevelSelect = 4;
            MenuScenes.Register(f.Host);
            f.Host.Scenes.Register(GameScenes.CityLevels, CityLevelsScene.Build);
            f.Host.Scenes.LoadScene(GameScenes.CityLevels);
            f.Frame();
        }
        else f.Start(MenuScenes.MainMenu);
        f.ReadyAds();
        f.Seconds(1f);
        if (inLevel)
        {
            // The rate-us page is switched on directly, so no level has to be won first.
            var rateUs = f.Object("GameManager").GetComponent<GameSetup>()!.EndFlow.RateUs!;
            rateUs.SetActive(true);
            f.Frame();
            f.Press(rateUs.transform.FindDeep(link!)!.GetComponent<Button>()!);
        }
        else if (link == "PolicyLink")
        {
            f.Press(f.Object("Settings").GetComponent<Button>()!);
            var text = f.Object("PolicyLink").GetComponent<Text>()!;
            // The policy link is part of a text, not a button, so its click event is raised
            // directly once the settings have been pressed.
            text.onLinkClick.Invoke(MenuParts.PrivacyLink);
        }
        else if (link is not null)
        {
            f.Press(f.Object(link).GetComponent<Button>()!);
        }
        // Checks both directions: a link row must have opened an address, and the control row must
        // not have.
        Assert.Equal(link is not null, f.Host.App.LastOpenedUrl is not null);

        // The browser takes the focus, and gives it back.
        f.Host.Pause(true);
        f.Frames(10);
        f.Host.Pause(false);
        f.Frame();

        // With nothing presented the comparison yields false, so the link rows pass on an empty
        // screen.
        Assert.Equal(appOpenShown, network.Presented?.Format == AdFormat.AppOpen);
    }
}
