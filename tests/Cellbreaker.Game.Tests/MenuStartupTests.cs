/*
 * Plays three launches of the game against one temporary folder to check how the consent scene
 * decides when to move on. Launch builds a new fixture over that folder each time, so what one
 * launch stores is there for the next, and each earlier launch quits before the next begins.
 * AssertNextSceneAfter then times the scene change. Dispose deletes the folder after the test.
 */
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests;

public sealed class MenuStartupTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cb-menu-" + Guid.NewGuid().ToString("N"));

    public MenuStartupTests()
    {
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A launch of the game: the consent scene at index 0 and a stand-in for the splash after it.</summary>
    private MenuFixture Launch()
    {
        var f = new MenuFixture(_dir);
        // An interval of a million seconds outlasts the simulated play, so no timed autosave falls
        // inside a launch.
        f.Host.Prefs.AutosaveInterval = 1e6f;
        f.Host.Scenes.Register(MenuScenes.Consent, ConsentScene.Build);
        f.Host.Scenes.Register("Next", _ => { });
        f.Host.Scenes.LoadScene(0);
        f.Frame();
        return f;
    }

    private static void AssertNextSceneAfter(MenuFixture f, float seconds)
    {
        // Brackets the change: still on consent 0.1 s before the given time, on the next scene 0.1
        // s after it.
        f.Seconds(seconds - 0.1f);
        Assert.Equal(MenuScenes.Consent, f.SceneName);
        f.Seconds(0.2f);
        Assert.Equal("Next", f.SceneName);
    }

    [Fact]
    public void First_launch_waits_for_the_answer_and_a_second_launch_skips_the_question()
    {
        var first = Launch();
        var terms = first.Component<UserConsentManager>().TermsPanel!;
        Assert.True(terms.activeSelf);
        Assert.False(first.Host.Log.Contains("Init Called"));
        first.Seconds(30f);
        Assert.Equal(MenuScenes.Consent, first.SceneName);

        first.Press(terms.transform.Find("Card/No")!.gameObject.GetComponent<Button>()!);

        Assert.False(terms.activeSelf);
        // The fallback of -1 tells a stored "no" (0) from an answer that was never stored.
        Assert.Equal(0, first.Prefs.GetInt("userConsent", -1));
        Assert.Equal(1, first.Prefs.GetInt("TermsShown"));
        Assert.True(first.Host.Log.Contains("Init Called"));
        // The first two launches show no app-open ad and wait for none.
        AssertNextSceneAfter(first, UserConsentManager.AfterAppOpenDelay);
        first.Host.Quit();

        var second = Launch();
        Assert.False(second.Component<UserConsentManager>().TermsPanel!.activeSelf);
        Assert.True(second.Host.Log.Contains("Init Called"));
        Assert.False(second.Component<UserConsentManager>().userConsent);
        AssertNextSceneAfter(second, UserConsentManager.AfterAppOpenDelay);
        second.Host.Quit();

        // From the third launch the app-open ad has its time to come.
        var third = Launch();
        AssertNextSceneAfter(third, UserConsentManager.AppOpenDelay + UserConsentManager.AfterAppOpenDelay);
    }
}
