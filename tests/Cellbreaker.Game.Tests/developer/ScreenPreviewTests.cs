using Cellbreaker.Game.Developer;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.developer;

/// <summary>
/// The developer scenes that open one screen for the gallery: each ends on the screen it names,
/// reached through the game's own buttons, and one that cannot get there says so in one line
/// instead of leaving a picture of the wrong screen.
/// </summary>
public sealed class ScreenPreviewTests
{
    private static Host Open(string scene, int level, int coins, bool guideSeen = true)
    {
        var host = NewHost();
        host.Prefs.SetInt(ProgressKeys.MainMenuFTUComplet, guideSeen ? 1 : 0);
        host.Prefs.SetInt(ProgressKeys.CashPref, coins);
        MenuState.Of(host).LevelSelect = level;
        GameScenes.RegisterAll(host);
        DeveloperScenes.Register(host);
        host.Scenes.LoadScene(scene);
        return host;
    }

    private static bool Shown(GameObject? go) => go is { IsDestroyed: false, activeInHierarchy: true };

    private static bool Shown(Host host, string name) => Shown(host.Find(name));

    private static bool Paused(Host host)
        => LevelState.Of(host).pauseActive && Shown(Setup(host).Panels.pauseDialogue) && Time0(host);

    private static bool Time0(Host host) => host.Time.timeScale == 0f;

    private static BuyConfirm? Question(Host host) => host.FindObjectOfType<BuyConfirm>();

    /// <summary>What each preview must end on, and what must not be over or instead of it.</summary>
    private static readonly Dictionary<string, Func<Host, bool>> s_ends = new()
    {
        ["settings"] = h => Shown(h.FindObjectOfType<MainMenu>()!.SettingsPanel) && !Shown(h, "DailyBonusPanel") && !Shown(h, "KeysPanel"),
        ["keys"] = h => Shown(h, "KeysPanel") && Shown(h.FindObjectOfType<MainMenu>()!.SettingsPanel),
        ["pause"] = h => Paused(h) && !Shown(h, "SettingsPanel"),
        ["pause settings"] = h => Paused(h) && Shown(h, "SettingsPanel"),
        ["question"] = h => Question(h) is { IsOpen: true } q && q.question!.text == BuyConfirm.Question("Christian", 300),
        ["earn coins"] = h => Question(h) is null && Shown(h.FindObjectOfType<PlayerSelection>()!.EarnCoinPanel),
        ["gun question"] = h => Question(h) is { IsOpen: true } q && q.question!.text.StartsWith("Unlock MAGNUM for", StringComparison.Ordinal),
        ["burning car"] = h => h.FindObjectsOfType<CarDestruction>().Any(c => c.isDestroyed),
        ["win flight"] = h => h.FindObjectOfType<CityWinCutscene>() is { stage: CityWinCutscene.Stage.Flying },
    };

    public static TheoryData<string, int, int, string> Previews() => new()
    {
        { ScreenPreview.SettingsName, 1, 0, "settings" },
        { ScreenPreview.KeysName, 1, 0, "keys" },
        { ScreenPreview.PauseName, 3, 0, "pause" },
        { ScreenPreview.PauseSettingsName, 3, 0, "pause settings" },
        { ScreenPreview.BuyName, 1, 2000, "question" },
        { ScreenPreview.BuyName, 1, 0, "earn coins" },
        { ScreenPreview.GunBuyName, 1, 2000, "gun question" },
        { ScreenPreview.WreckName, 1, 0, "burning car" },
        { ScreenPreview.WinName, 10, 0, "win flight" },
    };

    [Theory]
    [MemberData(nameof(Previews))]
    public void Each_preview_ends_on_its_screen_through_the_games_buttons(string scene, int level, int coins, string end)
    {
        var host = Open(scene, level, coins);
        var reached = s_ends[end];
        bool there = false;
        for (int i = 0; i < 12 * 60 && !there; i++)
        {
            host.Step(Dt);
            there = reached(host);
        }
        Assert.True(there, $"{scene} did not reach its screen ({end}); log: {string.Join(" | ", host.Log.Lines.Where(l => l.StartsWith("Preview", StringComparison.Ordinal)))}");
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith(ScreenPreview.Failed, StringComparison.Ordinal));
        // It says when it got there (the gallery times its pictures from it): in this frame, or a
        // few before for a win, which the tracker hands over in its next physics step.
        var ready = Assert.Single(host.Log.Lines, l => l.StartsWith(ScreenPreview.Ready, StringComparison.Ordinal));
        int frame = int.Parse(ready[(ScreenPreview.Ready.Length + "frame ".Length)..^1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(host.Time.frameCount - frame, 0, 3);
        // It stays there: nothing the preview does later takes the screen away.
        Seconds(host, 1f);
        Assert.True(reached(host), $"{scene} left its screen ({end})");
    }

    [Fact]
    public void A_button_that_never_shows_costs_one_line_and_the_rest_of_the_way()
    {
        var host = NewHost();
        GameScenes.RegisterAll(host);
        host.Scenes.Register("Broken", h =>
        {
            MainMenuScene.Build(h);
            new GameObject(h, "ScreenPreview").AddComponent<ScreenPreview>().steps =
                [ScreenPreview.Press("NoSuchButton"), ScreenPreview.Press("Settings")];
        });
        host.Scenes.LoadScene("Broken");
        Seconds(host, ScreenPreview.Patience + 2f);

        Assert.Single(host.Log.Lines, l => l.StartsWith(ScreenPreview.Failed, StringComparison.Ordinal));
        Assert.Contains(ScreenPreview.Failed + "press NoSuchButton within 10 s", host.Log.Lines);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith(ScreenPreview.Ready, StringComparison.Ordinal));
        // The steps after it are not taken: the screen stays as it was, not half-way somewhere else.
        Assert.False(Shown(host.FindObjectOfType<MainMenu>()!.SettingsPanel));
    }

    [Fact]
    public void A_step_that_may_not_be_needed_is_passed_by_when_it_cannot_be_done()
    {
        // Later on the daily bonus, on a day the bonus is not up.
        var host = NewHost();
        GameScenes.RegisterAll(host);
        host.Scenes.Register("NoBonus", h =>
        {
            MainMenuScene.Build(h);
            new GameObject(h, "ScreenPreview").AddComponent<ScreenPreview>().steps =
                [new ScreenPreview.Step("press Later", _ => false, Optional: true), ScreenPreview.Press("Settings")];
        });
        host.Scenes.LoadScene("NoBonus");
        Seconds(host, ScreenPreview.OptionalPatience + 1f);

        Assert.True(Shown(host.FindObjectOfType<MainMenu>()!.SettingsPanel));
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith(ScreenPreview.Failed, StringComparison.Ordinal));
    }
}
