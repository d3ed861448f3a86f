using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.level;

/// <summary>With no video to be had, every offer at the level's end still lets the player on, by keys and by a click.</summary>
public sealed class NoVideoTests
{
    /// <summary>Moves the focus with Tab until it is on <paramref name="name"/> (within a few steps) and presses it with Enter.</summary>
    private static void PressByKeys(Host host, string name)
    {
        var focus = KeyboardFocus.Ensure(host);
        for (int i = 0; i < 8 && focus.Focused?.name != name; i++) Tap(host, KeyCode.Tab);
        Assert.Equal(name, focus.Focused?.name);
        Tap(host, KeyCode.Return);
    }

    /// <summary>A click at the button's centre reaches it (nothing laid over it), and presses it.</summary>
    private static void PressByClick(Host host, GameObject panel, string name)
    {
        var button = panel.transform.FindDeep(name)!.GetComponent<Button>()!;
        var hit = EventSystem.For(host).Raycast(button.rectTransform.GetScreenRect().center);
        Assert.True(hit is not null && hit.transform.IsChildOf(button.transform), $"{name} cannot be clicked");
        button.Press();
        host.Step(Dt);
    }

    private static void Press(Host host, string way, GameObject panel, string name)
    {
        if (way == "keys") PressByKeys(host, name);
        else PressByClick(host, panel, name);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("click")]
    public void The_skip_and_revive_offers_say_there_is_no_video_and_let_the_player_decline(string way)
    {
        var (host, setup) = Playing(2, p => p.SetInt(ProgressKeys.CityLevel, 2));
        KillPlayer(setup);
        Seconds(host, 2.1f);
        var skip = setup.EndFlow.GotoNextLevelPanel!;
        var none = setup.EndFlow.video_not_available!;
        Assert.True(skip.activeSelf);
        // The panel came up by itself: its first second takes no key.
        Seconds(host, 1.1f);

        Press(host, way, skip, "WatchButton");
        Assert.True(none.activeSelf, "no word that there is no video");
        Press(host, way, none, "OkButton");
        Assert.False(none.activeSelf);
        Press(host, way, skip, "CrossButton");
        Assert.False(skip.activeSelf);
        host.Step(Dt);
        var over = setup.EndFlow.gameOverDialogue!;
        Assert.True(over.activeSelf);
        Seconds(host, 1.1f);

        Press(host, way, over, "ReviveButton");
        var revive = setup.EndFlow.RevivePanel!;
        Assert.True(revive.activeSelf);
        Press(host, way, revive, "WatchButton");
        Assert.True(none.activeSelf);
        Press(host, way, none, "OkButton");
        Press(host, way, revive, "NoThanksButton");
        Assert.False(revive.activeSelf);
        Assert.True(over.activeSelf, "declining the revive leaves the way on: restart or the main menu");
    }
}
