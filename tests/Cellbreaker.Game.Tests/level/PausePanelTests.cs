/*
 * Opens the pause panel in a played level and checks its layout, the back key and the way to quit.
 * Paused starts level 2, sets the window size and presses Escape, so each test begins with the
 * panel up and time stopped. Buttons are then found by name under the panel and reached with a
 * raycast, the arrow keys or a simulated mouse click.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.level;

/// <summary>The pause panel: what it holds, that each of its buttons can be reached, and where they sit.</summary>
public sealed class PausePanelTests
{
    /// <summary>
    /// The layout test looks at these names only, so a button added to the panel goes unchecked
    /// until it is listed here.
    /// </summary>
    private static readonly string[] Buttons = { "ResumeButton", "SettingsButton", "RestartButton", "MainMenuButton", "QuitButton", "SaveReplayButton" };

    private static (Host Host, GameSetup Setup) Paused(Vector2 screen)
    {
        var (host, setup) = Playing(2);
        host.Input.ScreenSize = screen;
        Tap(host, KeyCode.Escape);
        Assert.True(setup.Panels.pauseDialogue!.activeSelf);
        return (host, setup);
    }

    /// <summary>A real click: the mouse goes down and up over the point, a frame each.</summary>
    private static void Click(Host host, Vector2 at)
    {
        // The pointer gets a frame of its own over the button before it goes down, and a release
        // in a later frame completes the click.
        host.Input.SetMouse(at);
        host.Step(Dt);
        host.Input.SetKey(KeyCode.Mouse0, true);
        host.Step(Dt);
        host.Input.SetKey(KeyCode.Mouse0, false);
        host.Step(Dt);
    }

    /// <summary>
    /// A missing button fails the test by its name instead of with a null reference further on.
    /// </summary>
    private static Button Find(GameSetup setup, string name)
        => setup.Panels.pauseDialogue!.transform.FindDeep(name)?.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException(name + " is not on the pause panel");

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_button_is_on_screen_clear_of_the_others_and_answers_a_click_at_its_centre(int width, int height)
    {
        var (host, setup) = Paused(new Vector2(width, height));
        var rects = Buttons.Select(n => (Name: n, Rect: Find(setup, n).rectTransform.GetScreenRect())).ToArray();
        foreach (var (name, r) in rects)
        {
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{name} runs off the screen: {r}");
            // The hit may be a child of the button, such as its label, so being within the button
            // is enough.
            var hit = EventSystem.For(host).Raycast(r.center);
            Assert.True(hit is not null && hit.transform.IsChildOf(Find(setup, name).transform), $"{name} is covered at its centre");
        }
        // Starting j at i + 1 takes each pair once and never a button with itself: 15 pairs for
        // six buttons.
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(rects[i].Rect.Overlaps(rects[j].Rect), $"{rects[i].Name} overlaps {rects[j].Name}");
    }

    [Fact]
    public void The_back_key_that_paused_the_game_resumes_it()
    {
        var (host, setup) = Paused(new Vector2(1280, 720));
        Assert.Equal(0f, host.Time.timeScale);

        Tap(host, KeyCode.Escape);

        Assert.False(setup.Panels.pauseDialogue!.activeSelf);
        Assert.False(LevelState.Of(host).pauseActive);
        Assert.Equal(1f, host.Time.timeScale);
        // And again: the key goes on opening and closing it.
        Tap(host, KeyCode.Escape);
        Assert.True(setup.Panels.pauseDialogue.activeSelf);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("click")]
    public void Quit_leaves_the_game_by_keys_and_by_a_click(string way)
    {
        var (host, setup) = Paused(new Vector2(1280, 720));
        // A panel that has just opened takes no key for this long, so pressing sooner would test
        // the guard and not the button.
        Seconds(host, KeyboardFocus.PanelGuardSeconds);
        Assert.False(host.App.QuitRequested);
        if (way == "keys")
        {
            var focus = KeyboardFocus.Ensure(host);
            // At most seven steps for six buttons, enough to go round once from no focus; the
            // assertion after it reports a button never reached.
            for (int i = 0; i < Buttons.Length + 1 && focus.Focused?.name != "QuitButton"; i++) Tap(host, KeyCode.DownArrow);
            Assert.Equal("QuitButton", focus.Focused?.name);
            Tap(host, KeyCode.Return);
        }
        else Click(host, Find(setup, "QuitButton").rectTransform.GetScreenRect().center);

        Assert.True(host.App.QuitRequested);
        // Nothing else was pressed on the way.
        Assert.True(setup.Panels.pauseDialogue!.activeSelf);
    }
}
