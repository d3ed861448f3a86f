/*
 * Plays level 1 to its end, won or lost, and checks that one outcome shuts out the other and that
 * the dialogues follow in order. FellPolicemen wins the level by meeting its goal of three,
 * KillPlayer loses it, and CrossClicked and RevivePlayer lead on from there. Arrive combines these
 * steps to reach a named situation for the back key test. Outcomes and dialogues come after a
 * delay, so the tests step the host on before reading them.
 */
using Cellbreaker.Engine.Input;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.level;

/// <summary>A level ends once, won or lost, and the end dialogues come one at a time.</summary>
public sealed class LevelOutcomeTests
{
    /// <summary>
    /// Brings down <paramref name="count"/> of level 1's policemen through their bars, keeping the
    /// gunman. The dormant walker is woken first, by the player's touch, as a fight would.
    /// </summary>
    private static void FellPolicemen(Host host, GameSetup setup, int count)
    {
        // The gunman is told by his EnemyAI2 and left out. The count must not exceed the policemen
        // who remain, or the index below runs past the list.
        var cops = People(host, "Enemy").FindAll(p => p.GetComponent<EnemyAI2>() is null);
        for (int i = 0; i < count; i++)
        {
            var cop = cops[i];
            // A disabled policeman is still dormant. The player is set on top of him for two
            // frames to wake him and then put back, so the caller's placing of the player
            // survives.
            if (!cop.enabled)
            {
                var player = setup.player!.transform;
                var back = player.position;
                player.position = cop.transform.position;
                Frames(host, 2);
                player.position = back;
                host.Step(Dt);
                Assert.True(cop.enabled, cop.name + " did not wake");
            }
            // The blow equals what is left in his bar, so one is enough; the step after it lets
            // each death be handled before the next.
            cop.ApplyDamage1(cop.currentHealth2, "hand");
            host.Step(Dt);
        }
    }

    /// <summary>
    /// Fighters run on either of two components, so both are counted; a gunman still active would
    /// be missed by counting EnemyAI alone.
    /// </summary>
    private static int ActiveFighters(Host host)
        => host.FindObjectsOfType<EnemyAI>().Length + host.FindObjectsOfType<EnemyAI2>().Length;

    [Fact]
    public void A_won_level_stops_the_fight_and_can_no_longer_be_lost()
    {
        var (host, setup) = Playing(1, p => p.SetInt(ProgressKeys.CityLevel, 1));
        var health = setup.player!.GetComponent<HealthManager>()!;
        var gunman = People(host, "Enemy").Find(p => p.GetComponent<EnemyAI2>() is not null)!;

        // In the gunman's sights when the last policeman falls.
        var toPlayer = Vector3.Normalize((setup.player.transform.position - gunman.transform.position) with { Y = 0f });
        // The player stands 6 m from the gunman, on the side he was already on, and a second of
        // play lets the gunman engage, so the win has a live fight to stop.
        setup.player.transform.position = gunman.transform.position + toPlayer * 6f;
        Seconds(host, 1f);
        FellPolicemen(host, setup, 3);
        Frames(host, 2);

        Assert.True(LevelState.Of(host).isLevelFinish);
        Assert.Equal(0, ActiveFighters(host));
        Assert.Empty(host.FindObjectsOfType<BulletScript>());
        // The gunman was never struck, so it is the win itself that takes him out of play.
        Assert.False(gunman.gameObject.activeInHierarchy);

        Seconds(host, 30f);
        // Health is read only after the long wait, since he may have been hit before the win; the
        // check below asks for no change from here on.
        float left = health.currentHealth;
        Assert.True(setup.EndFlow.successDialogue!.activeSelf);
        Assert.Equal(2, MenuState.Of(host).LevelSelect);

        // Whatever still reaches the player now changes nothing.
        health.ApplyDamage(50f, "webShot");
        Assert.Equal(left, health.currentHealth);
        // Emptying the health directly goes round the damage methods, so this tests that the watch
        // for his death is off too, and not only that blows are ignored.
        health.currentHealth = 0f;
        Seconds(host, 5f);
        Assert.False(health.playerDead);
        Assert.False(LevelState.Of(host).gameOver);
        Assert.False(setup.EndFlow.gameOverDialogue!.activeSelf);
        Assert.False(setup.EndFlow.GotoNextLevelPanel!.activeSelf);
        Assert.True(setup.EndFlow.successDialogue.activeSelf);
        Assert.Equal(2, MenuState.Of(host).LevelSelect);
    }

    [Fact]
    public void A_level_met_while_the_player_lies_dead_is_not_won_unless_he_is_revived()
    {
        var (host, setup) = Playing(1, p => p.SetInt(ProgressKeys.CashPref, 100));
        FellPolicemen(host, setup, 2);
        KillPlayer(setup);
        host.Step(Dt);
        // The third policeman falls after the player, which meets the goal while he is dead. The
        // wait that follows is long enough for a win to show and for the skip offer to come.
        FellPolicemen(host, setup, 1);
        Seconds(host, 2.1f);

        Assert.False(LevelState.Of(host).isLevelFinish);
        Assert.False(setup.EndFlow.successDialogue!.activeSelf);
        Assert.Equal(1, MenuState.Of(host).LevelSelect);
        // The kill made while he lay dead still pays: 100 and three times 50 make 250, although
        // the level is not won.
        Assert.Equal(100 + 3 * 50, host.Prefs.GetInt(ProgressKeys.CashPref));
        Assert.True(setup.EndFlow.GotoNextLevelPanel!.activeSelf);

        setup.CrossClicked();
        Frames(host, 3);
        Assert.True(setup.EndFlow.gameOverDialogue!.activeSelf);
        Assert.False(LevelState.Of(host).isLevelFinish);

        // Back on his feet, the objectives he met still stand.
        setup.RevivePlayer();
        // Nobody else is felled after the revive, so the win can come only from the goal already
        // met.
        Seconds(host, 0.7f);
        Assert.True(LevelState.Of(host).isLevelFinish);
        Assert.True(setup.EndFlow.successDialogue.activeSelf);
        Assert.False(setup.EndFlow.gameOverDialogue.activeSelf);
        Assert.Equal(2, MenuState.Of(host).LevelSelect);
    }

    [Fact]
    public void The_first_death_brings_the_skip_offer_alone_and_declining_it_the_game_over_dialogue()
    {
        var (host, setup) = Playing(1);
        KillPlayer(setup);

        // Looks at each of the 180 frames, three seconds, because a dialogue that flashed up for a
        // single frame would be missed by one check at the end.
        for (int f = 0; f < 3 * 60; f++)
        {
            host.Step(Dt);
            Assert.False(setup.EndFlow.gameOverDialogue!.activeSelf && setup.EndFlow.GotoNextLevelPanel!.activeSelf, $"both dialogues up at frame {f}");
            Assert.False(setup.EndFlow.gameOverDialogue.activeSelf, $"the game-over dialogue came before the offer was declined, at frame {f}");
        }
        // Without this the loop would also pass if no dialogue had come at all.
        Assert.True(setup.EndFlow.GotoNextLevelPanel!.activeSelf);

        setup.CrossClicked();
        host.Step(Dt);
        Assert.True(setup.EndFlow.gameOverDialogue!.activeSelf);
        Assert.False(setup.EndFlow.GotoNextLevelPanel.activeSelf);

        // After a revive the next death goes straight to the dialogue, without a second offer.
        setup.RevivePlayer();
        Frames(host, 2);
        KillPlayer(setup);
        Seconds(host, 2.2f);
        Assert.True(setup.EndFlow.gameOverDialogue.activeSelf);
        // Two more seconds catch a skip offer that comes late, behind the game-over dialogue.
        Seconds(host, 2f);
        Assert.False(setup.EndFlow.GotoNextLevelPanel.activeSelf);
    }

    [Theory]
    [InlineData("webShot")]
    [InlineData("hand")]
    public void What_reaches_the_player_after_he_falls_hurts_nobody_and_he_dies_once(string source)
    {
        var (host, setup) = Playing(1);
        var health = setup.player!.GetComponent<HealthManager>()!;
        KillPlayer(setup);
        host.Step(Dt);
        Assert.True(health.playerDead);
        // Taken after the death has been handled, as the level his health must hold whatever
        // strikes the body.
        float atDeath = health.currentHealth;

        // A bullet still in flight, or a blow already swung, lands on the body.
        health.TakeDamage(5f, source);
        // A step separates the two blows, so TakeDamage and ApplyDamage each meet a body on a
        // frame of its own.
        host.Step(Dt);
        health.ApplyDamage(5f, source);
        Seconds(host, 1f);
        Assert.Equal(atDeath, health.currentHealth);
        // The log line stands for the death itself: a second death would write it again even if
        // the health never moved.
        Assert.Single(host.Log.Lines, l => l == "LevelFailed");

        // Back on his feet he has a few seconds to look round, and then he can be hurt again.
        setup.RevivePlayer();
        host.Step(Dt);
        health.TakeDamage(5f, source);
        // A revive restores 100, and the blow of 5 is ignored while SafeSeconds runs. Once that is
        // over the same blow takes him to 95.
        Assert.Equal(100f, health.currentHealth);
        Seconds(host, HealthManager.SafeSeconds);
        health.TakeDamage(5f, source);
        Assert.Equal(95f, health.currentHealth);
    }

    /// <summary>Brings the level to the situation named, by the paths a player takes there.</summary>
    private static void Arrive(Host host, GameSetup setup, string situation)
    {
        switch (situation)
        {
            // Differs from the won case only in the wait: two frames catch the level between the
            // last fall and its settled end, a full second lets the dialogue come.
            case "finishing":
                FellPolicemen(host, setup, 3);
                Frames(host, 2);
                break;
            case "won":
            // Takes the same steps as a plain win; the rating panel comes from the four city
            // levels stored before play, not from anything done here.
            case "rate us":
                FellPolicemen(host, setup, 3);
                Seconds(host, 1f);
                break;
            case "skip offer":
                KillPlayer(setup);
                Seconds(host, 2.2f);
                break;
            case "game over":
            case "revive offer":
            // These three build on one another: the skip offer is declined to reach game over, the
            // revive panel opens over that, and the missing video over the revive panel.
            case "no video":
                KillPlayer(setup);
                Seconds(host, 2.2f);
                setup.CrossClicked();
                host.Step(Dt);
                if (situation != "game over") setup.ShowRevivePanel();
                if (situation == "no video") setup.ShowRewarded();
                host.Step(Dt);
                break;
            case "grenade offer":
                host.Find("ActionBar")!.GetComponent<MasterControls>()!.ShowGernadePanel();
                host.Step(Dt);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(situation), situation, null);
        }
    }

    private static GameObject Panel(GameSetup setup, string name) => setup.Panels.Dialogues!.transform.Find(name)!.gameObject;

    [Theory]
    [InlineData("finishing", 1, null, "SuccessDialogue")]
    [InlineData("won", 1, null, "SuccessDialogue")]
    [InlineData("rate us", 4, "RateUs", "SuccessDialogue")]
    [InlineData("skip offer", 1, "GotoNextLevelPanel", "GameOverDialogue")]
    [InlineData("game over", 1, null, "GameOverDialogue")]
    [InlineData("revive offer", 1, "RevivePanel", "GameOverDialogue")]
    [InlineData("no video", 1, "VideoNotAvailable", "RevivePanel")]
    [InlineData("grenade offer", 1, "GernadePanel", null)]
    public void The_back_key_closes_the_panel_on_top_where_it_can_be_closed_and_never_pauses_under_it(
        string situation, int cityLevel, string? closes, string? shown)
    {
        // Level 1 is won by three policemen; replayed with four levels open, the win asks for a rating first.
        var (host, setup) = Playing(1, p => p.SetInt(ProgressKeys.CityLevel, cityLevel));
        Arrive(host, setup, situation);
        // A null here means that the back key has nothing to close in this situation; the checks
        // below then ask that it did nothing at all.
        if (closes is not null) Assert.True(Panel(setup, closes).activeSelf, closes + " is not up");
        // Kept from before the key, because a pause opened out of sight would show itself as a
        // changed time scale.
        float scale = host.Time.timeScale;

        Tap(host, KeyCode.Escape);
        // The second lets a dialogue still on its way arrive, as after finishing, and gives a
        // wrongly opened pause time to show.
        Seconds(host, 1f);

        Assert.False(setup.Panels.pauseDialogue!.activeSelf);
        if (closes is not null) Assert.False(Panel(setup, closes).activeSelf, closes + " is still up");
        if (shown is not null) Assert.True(Panel(setup, shown).activeSelf, shown + " is not up");
        if (closes is null) Assert.Equal(scale, host.Time.timeScale);

        // Nor does a revive bring up a pause that was opened out of sight.
        if (LevelState.Of(host).gameOver)
        {
            // A revive returns the player to play, where a pause left open beneath the dialogues
            // would come to light, so the clock must be back at 1 with no pause showing.
            setup.RevivePlayer();
            Frames(host, 3);
            Assert.False(setup.Panels.pauseDialogue.activeSelf);
            Assert.Equal(1f, host.Time.timeScale);
        }
    }
}
