/*
 * Plays a city level through to a win, a death, a skip or a revive, and checks the coins, saved
 * progress, scenes and dialogues that follow. Each test gets a started level from Playing, drives
 * GameSetup directly, and steps the host until delayed work has run. Results are then read from
 * host.Prefs, MenuState, LevelState and the EndFlow and Hud objects. Saved progress goes in
 * through Playing's callback, because the level is already running by the time Playing returns.
 */
using Cellbreaker.Engine.UI;
using Cellbreaker.Engine.Platform;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests;

public sealed class LevelEndTests
{
    /// <summary>The level loaded and started, with the play button pressed.</summary>
    private static (Host host, GameSetup setup) Playing(int level, Action<PreferenceStore>? progress = null)
    {
        // The callback is handed to Load, so a test's preferences are in the store before the
        // first frame and before play is pressed.
        var host = Load(level, progress);
        // The game's scenes include the real loading screen; a bare stand-in only where it is missing.
        if (host.Scenes.IndexOf(GameSetup.LoadingSceneName) < 0) host.Scenes.Register(GameSetup.LoadingSceneName, _ => { });
        var setup = Setup(host);
        Frames(host, 2);
        setup.btn_Play();
        host.Step(Dt);
        return (host, setup);
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes; rounding down could stop a
    /// frame short of a delay that is just due.
    /// </summary>
    private static void Seconds(Host host, float s) => Frames(host, (int)MathF.Ceiling(s / Dt));

    /// <summary>
    /// Ends the level with a known score. The target count and the player's health feed the reward,
    /// so both are set before LevelFinish, and the wait runs 0.1 s past FinishDelay so the dialogue
    /// and the saved progress are there when it returns.
    /// </summary>
    private static void Win(Host host, GameSetup setup, int targets, float health)
    {
        Tracker(host).maxTarget = targets;
        setup.player!.GetComponent<HealthManager>()!.currentHealth = health;
        setup.LevelFinish(0f);
        Seconds(host, GameSetup.FinishDelay + 0.1f);
    }

    /// <summary>
    /// Each reward here equals 550 + 50 for each target + 2 for each whole point of health: 550 +
    /// 200 + 100 = 850, and 550 + 300 + 2 * 73 = 996, where 73.9 is cut to 73 before doubling. The
    /// second row replays level 2 with level 6 already open, so CityLevel must stay at 6. The last
    /// row has no further level to open, so CityLevel stays at 10 and Next is switched off even
    /// though it was on before.
    /// </summary>
    public static TheoryData<int, int, int, float, int, int, bool, bool, bool> Wins => new()
    {
        // level, CityLevel, T, H, reward, CityLevel after, RateUs, Button_Next before, after
        { 3, 3, 4, 50f, 850, 4, true, false, true },
        { 2, 6, 4, 50f, 850, 6, false, false, false },
        { 7, 7, 6, 73.9f, 996, 8, false, false, true },
        { 10, 10, 0, 100f, 750, 10, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_win_pays_the_reward_opens_the_next_level_and_shows_the_right_dialogue(
        int level, int cityLevel, int targets, float health, int reward, int cityAfter, bool rateUs, bool nextBefore, bool nextAfter)
    {
        // Starting from 100 coins rather than none shows that the reward is added to the balance
        // and does not replace it.
        var (host, setup) = Playing(level, p => { p.SetInt(ProgressKeys.CityLevel, cityLevel); p.SetInt(ProgressKeys.CashPref, 100); });
        // The button is forced to a known state first, so the check after the win tells a real
        // change from a state it merely started in.
        setup.EndFlow.Button_Next!.SetActive(nextBefore);

        Win(host, setup, targets, health);

        Assert.Equal(100 + reward, host.Prefs.GetInt(ProgressKeys.CashPref));
        Assert.Equal(reward.ToString(), setup.EndFlow.successCoinText!.text);
        Assert.Equal(cityAfter, host.Prefs.GetInt(ProgressKeys.CityLevel));
        Assert.Equal(rateUs, setup.EndFlow.RateUs!.activeSelf);
        Assert.Equal(!rateUs, setup.EndFlow.successDialogue!.activeSelf);
        Assert.Equal(nextAfter, setup.EndFlow.Button_Next.activeSelf);
        // The selected level stops at 10: a win in 3 selects 4, a win in 10 leaves 10 selected.
        int next = Math.Min(level + 1, 10);
        Assert.Equal(next, MenuState.Of(host).LevelSelect);
        // PlayerLastLevel is saved one above the selected level, so winning 3 stores 5 and winning
        // 10 stores 11.
        Assert.Equal(next + 1, host.Prefs.GetInt(ProgressKeys.PlayerLastLevel));
        // The stored value is the level just won plus 6, so winning level 3 stores 9; the 0 is the
        // same mission index that is passed to MissionLevelOpen.
        Assert.Equal(level - 0 + 6, host.Prefs.GetInt(ProgressKeys.MissionLevelOpen(0)));
        Assert.Equal(level == 10 ? 1 : 0, host.Prefs.GetInt(ProgressKeys.MissionOpen));
        Assert.Equal(level == 10 ? "Game Complete!" : "", setup.EndFlow.GameCompleteFinal!.text);
        // Levels is zero-based while level numbers start at 1, hence the minus one.
        Assert.False(setup.Levels[level - 1]!.activeSelf);
        Assert.True(LevelState.Of(host).pauseActive);

        // The rate-us page leads on to the reward.
        if (rateUs)
        {
            setup.RateUsClosed();
            Assert.True(setup.EndFlow.successDialogue.activeSelf);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_last_levels_success_dialogue_keeps_game_complete_clear_of_the_coins_and_the_buttons(int width, int height)
    {
        var (host, setup) = Playing(10, p => p.SetInt(ProgressKeys.CityLevel, 10));
        // The size is set before the win, so the dialogue first appears on a screen of this size;
        // the rectangles compared below are in screen space and depend on it.
        host.Input.ScreenSize = new Vector2(width, height);
        Win(host, setup, 0, 100f);
        // Winning level 10 can put the rate-us page up first, and the success dialogue only shows
        // once that page is closed.
        if (setup.EndFlow.RateUs!.activeSelf) setup.RateUsClosed();
        // One more frame lets the newly shown dialogue settle before its rectangles are read.
        host.Step(Dt);
        var panel = setup.EndFlow.successDialogue!.transform;
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal("Game Complete!", setup.EndFlow.GameCompleteFinal!.text);

        // A missing part throws with its name, so a renamed button shows up as such and not as a
        // null reference.
        var parts = new[] { "Reward", "GameCompleteFinal", "SaveReplayButton", "RestartButton", "MainMenuButton" }
            .Select(n => (Name: n, Rect: (panel.FindDeep(n) ?? throw new Xunit.Sdk.XunitException(n + " is not on the dialogue"))
                .GetComponent<RectTransform>()!.GetScreenRect()))
            .ToArray();
        // Starting j at i + 1 compares each pair once and no part with itself: ten pairs for the
        // five parts.
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(parts[i].Rect.Overlaps(parts[j].Rect), $"{parts[i].Name} {parts[i].Rect} overlaps {parts[j].Name} {parts[j].Rect}");
    }

    [Fact]
    public void A_second_win_in_the_same_level_pays_nothing_more()
    {
        var (host, setup) = Playing(1, p => p.SetInt(ProgressKeys.CityLevel, 1));
        Win(host, setup, 3, 100f);
        int cash = host.Prefs.GetInt(ProgressKeys.CashPref);

        // Called directly and not through Win, which would set the target count and health again.
        setup.LevelFinish(0f);
        Seconds(host, 1f);

        Assert.Equal(cash, host.Prefs.GetInt(ProgressKeys.CashPref));
        // Still 2, the level after 1: a repeated finish must not move the selection on to 3
        // either.
        Assert.Equal(2, MenuState.Of(host).LevelSelect);
    }

    /// <summary>
    /// From level 9 the game scene loads at once with level 10 and Continue is 1. After level 10
    /// the loading scene comes up, the selection goes back to 1 and Continue is 0.
    /// </summary>
    [Theory]
    [InlineData(9, GameScenes.CityLevels, 10, 1)]
    [InlineData(10, GameSetup.LoadingSceneName, 1, 0)]
    public void Next_after_a_win_plays_the_following_level_and_starts_over_after_the_last(int level, string scene, int nextLevel, int continueKey)
    {
        var (host, setup) = Playing(level, p => p.SetInt(ProgressKeys.CityLevel, level));
        Win(host, setup, 2, 80f);

        setup.btn_next();
        // The scene asked for by btn_next is only checked after a step, which gives the load a
        // frame to happen.
        host.Step(Dt);

        Assert.Equal(scene, host.Scenes.activeScene.name);
        Assert.Equal(nextLevel, MenuState.Of(host).LevelSelect);
        Assert.Equal(continueKey, host.Prefs.GetInt(ProgressKeys.Continue));
        Assert.Equal(1f, host.Time.timeScale);
        // levelNo is compared only when the game scene itself is active; in the other row the
        // loading scene is still up and no new level has started.
        if (scene == GameScenes.CityLevels) Assert.Equal(nextLevel, LevelState.Of(host).levelNo);
    }

    [Fact]
    public void The_game_over_dialogue_comes_two_scaled_seconds_after_the_death()
    {
        var (host, setup) = Playing(10);
        setup.GameOver(2f);

        // Three unscaled seconds exceed the two-second delay, so a timer that ignored timeScale
        // would already have shown the dialogue.
        host.Time.timeScale = 0f;
        Seconds(host, 3f);
        Assert.False(setup.EndFlow.gameOverDialogue!.activeSelf);

        host.Time.timeScale = 1f;
        // The frozen time counts for nothing: 1.9 s is still short of the delay, and the 0.2 s
        // below carries it to 2.1 s.
        Seconds(host, 1.9f);
        Assert.False(LevelState.Of(host).gameOver);
        Assert.False(setup.EndFlow.gameOverDialogue.activeSelf);

        Seconds(host, 0.2f);
        Assert.True(LevelState.Of(host).gameOver);
        Assert.True(setup.EndFlow.gameOverDialogue.activeSelf);
        Assert.False(setup.Hud.pauseButton!.activeSelf);
        Assert.False(setup.Hud.GamePlayObjects[0]!.activeSelf);
        // Never a skip offer on the last level.
        Assert.False(setup.EndFlow.GotoNextLevelPanel!.activeSelf);
        // With no skip offer the clock keeps running, unlike on level 1, where the offer sets
        // timeScale to 0.
        Assert.Equal(1f, host.Time.timeScale);
    }

    [Fact]
    public void Declining_the_skip_offer_keeps_time_stopped_under_the_game_over_dialogue()
    {
        var (host, setup) = Playing(1);
        setup.GameOver(2f);
        Seconds(host, 2.1f);

        Assert.True(setup.EndFlow.GotoNextLevelPanel!.activeSelf);
        Assert.False(setup.EndFlow.gameOverDialogue!.activeSelf);
        Assert.Equal(0f, host.Time.timeScale);

        setup.CrossClicked();
        host.Step(Dt);
        Assert.False(setup.EndFlow.GotoNextLevelPanel.activeSelf);
        Assert.True(LevelState.Of(host).gameOver);
        Assert.True(setup.EndFlow.gameOverDialogue!.activeSelf);
        // Closing the offer must not restart the clock, or the fight would go on behind the game
        // over dialogue.
        Assert.Equal(0f, host.Time.timeScale);

        setup.btn_restart();
        // Restart has to release the clock first, since a wait in scaled time on the loading panel
        // would never end at timeScale 0.
        Assert.Equal(1f, host.Time.timeScale);
        Assert.True(setup.Panels.loading!.activeSelf);
        Seconds(host, 4f);
        Assert.Equal(GameScenes.CityLevels, host.Scenes.activeScene.name);
        // A different GameSetup, with the old one destroyed, proves the scene was loaded afresh
        // and not merely reset.
        Assert.NotSame(setup, Setup(host));
        Assert.True(setup.IsDestroyed);
    }

    [Fact]
    public void The_skip_video_never_moves_past_the_last_level()
    {
        var (host, setup) = Playing(10);
        setup.MovetoNextLevelOnVideoComplete();
        host.Step(Dt);

        Assert.Equal(10, MenuState.Of(host).LevelSelect);
        // On the last level the game scene comes back directly, without the loading scene that an
        // earlier level goes through.
        Assert.Equal(GameScenes.CityLevels, host.Scenes.activeScene.name);
        Assert.False(setup.CanSkipLevel);
    }

    [Fact]
    public void The_skip_video_on_an_earlier_level_goes_on_through_the_loading_screen()
    {
        var (host, setup) = Playing(4);
        setup.MovetoNextLevelOnVideoComplete();
        host.Step(Dt);

        Assert.Equal(5, MenuState.Of(host).LevelSelect);
        Assert.Equal(GameSetup.LoadingSceneName, host.Scenes.activeScene.name);
        // The skipped level counts as won for this key: 4 + 6 = 10, the same sum that a win
        // stores.
        Assert.Equal(10, host.Prefs.GetInt(ProgressKeys.MissionLevelOpen(0)));
    }

    [Fact]
    public void Without_a_video_the_revive_shows_the_notice_and_a_revive_puts_the_player_back_in_play()
    {
        var (host, setup) = Playing(1);
        var health = setup.player!.GetComponent<HealthManager>()!;
        // Health is emptied and GameOver is not called, so this also covers the path from the
        // player's death to the game over sequence; 2.2 s outlasts its delay.
        health.currentHealth = 0f;
        Seconds(host, 2.2f);
        // The skip offer comes first; declining it brings the dialogue.
        setup.CrossClicked();
        host.Step(Dt);
        Assert.True(setup.EndFlow.gameOverDialogue!.activeSelf);

        setup.ShowRevivePanel();
        setup.ShowRewarded();
        Assert.True(setup.EndFlow.video_not_available!.activeSelf);
        // With no video to show, the player must stay dead: only the notice appears, and the
        // revive itself comes from the separate RevivePlayer call.
        Assert.True(LevelState.Of(host).gameOver);

        setup.RevivePlayer();
        host.Step(Dt);
        Assert.Equal(100f, health.currentHealth);
        Assert.False(LevelState.Of(host).gameOver);
        Assert.False(setup.EndFlow.gameOverDialogue.activeSelf);
        Assert.False(setup.EndFlow.RevivePanel!.activeSelf);
        Assert.True(setup.Hud.pauseButton!.activeSelf);
        Assert.True(setup.Hud.GamePlayObjects[0]!.activeSelf);
        // The skip offer had stopped the clock, so a revive must start it again or the player
        // would come back into a frozen level.
        Assert.Equal(1f, host.Time.timeScale);
    }

    [Theory]
    [InlineData(9999, false)]
    [InlineData(10000, true)]
    [InlineData(10001, false)]
    public void Unlocking_every_level_needs_exactly_ten_thousand_coins_and_takes_none(int cash, bool opens)
    {
        var (host, setup) = Playing(1, p => p.SetInt(ProgressKeys.CashPref, cash));
        setup.unlock_all_levels();

        Assert.Equal(cash, host.Prefs.GetInt(ProgressKeys.CashPref));
        Assert.Equal(opens ? 5 : 0, host.Prefs.GetInt(ProgressKeys.MissionOpen));
        // Missions 1 to 5 must all be written, so the loop catches an unlock that leaves one out.
        for (int m = 1; m <= 5; m++) Assert.Equal(opens ? 5 : 0, host.Prefs.GetInt(ProgressKeys.MissionLevelOpen(m)));
    }

    [Fact]
    public void A_coin_deduction_may_go_below_zero()
    {
        var (host, setup) = Playing(1, p => p.SetInt(ProgressKeys.CashPref, 100));
        setup.CoinsDeduction(150);
        Assert.Equal(-50, host.Prefs.GetInt(ProgressKeys.CashPref));
    }
}
