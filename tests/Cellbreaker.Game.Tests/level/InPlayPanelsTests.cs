/*
 * Drives a headless game into the situations that raise a panel over play, then checks the panel,
 * the stopped clock, the hidden controls and what closing leaves behind. Level starts a level with
 * stored progress to match; a test then taps a bar key, sets health or a play clock, and presses
 * buttons by name. Meet gathers those routes by panel name, so the tests fed by PanelNames make
 * the same demands of the five panels. A new host is built for each case, and a wait has to be
 * stepped through before its result is read.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.UI;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.level;

/// <summary>
/// The weapons' and the monster's panels over play: the locked grenade and knife, the knife's
/// video offer, the monster's panel and his powers; when each opens, what its buttons do, and that
/// a panel up in the middle of play takes no key for a second and has no button waiting for Enter.
/// </summary>
public sealed class InPlayPanelsTests
{
    /// <summary>
    /// Zero-based places in the action bar. The tests compare them with CurrentAction and add them
    /// to KeyCode.Alpha1 to get the key, so Grenade at 2 is picked by the key two past Alpha1.
    /// </summary>
    private const int Grenade = 2, Knife = 4, Smash = 5;

    private static MasterControls Bar(Host host) => host.Find("ActionBar")!.GetComponent<MasterControls>()!;

    private static GameObject Panel(GameSetup setup, string name) => setup.Panels.Dialogues!.transform.Find(name)!.gameObject;

    private static bool ControlsShown(GameSetup setup) => setup.Hud.GamePlayObjects[0]!.activeSelf;

    private static void Press(GameObject panel, string button) => panel.transform.FindDeep(button)!.GetComponent<Button>()!.Press();

    /// <summary>
    /// The progress is stored before the level loads, because the level is built from it. The 30
    /// frames then give half a second of play, at 60 frames a second, for things to settle.
    /// </summary>
    private static (Host Host, GameSetup Setup) Level(int level, int cityLevel)
    {
        var (host, setup) = Playing(level, p => p.SetInt(ProgressKeys.CityLevel, cityLevel));
        Frames(host, 30);
        return (host, setup);
    }

    /// <summary>The knife lying in the street of the level in play, or null when there is none.</summary>
    private static GameObject? LyingKnife(GameSetup setup)
    {
        // LevelSelect counts from 1 and the Levels array from 0, hence the minus one: level 2 is
        // read from Levels[1].
        var t = setup.Levels[MenuState.Of(setup.Host).LevelSelect - 1]!.transform.Find("KnifePickup");
        // A pickup that exists but is switched off, itself or through a parent, counts as no
        // knife, so callers need only test for null.
        return t is not null && t.gameObject.activeInHierarchy ? t.gameObject : null;
    }

    /// <summary>The prisoner stands <paramref name="metres"/> from the knife lying in the street.</summary>
    private static void StandAway(GameSetup setup, float metres)
    {
        // Needs a knife lying in the street; where LyingKnife gives null this throws.
        var knife = LyingKnife(setup)!.transform.position;
        // Only Z differs from the knife's place along the ground, so the flat distance is exactly
        // the metres asked for. The player keeps his own height and is not sunk or lifted by the
        // knife's.
        setup.player!.transform.position = new Vector3(knife.X, setup.player.transform.position.Y, knife.Z - metres);
    }

    // --- the locked weapons ---

    [Theory]
    [InlineData(1, 1, Grenade, "UnlockGrenadePanel", "Play next levels to unlock Grenade")]
    [InlineData(2, 2, Grenade, "UnlockGrenadePanel", "Play level 3 to unlock Grenade")]
    [InlineData(2, 3, Grenade, null, null)]
    [InlineData(3, 3, Grenade, null, null)]
    [InlineData(1, 1, Knife, "UnlockKnifePanel", "Play level 2 to unlock the knife.")]
    [InlineData(1, 2, Knife, null, null)]
    [InlineData(2, 2, Knife, null, null)]
    public void A_weapon_not_earned_yet_opens_its_panel_instead_of_being_picked_and_OK_plays_on(int level, int cityLevel, int action, string? panelName, string? text)
    {
        var (host, setup) = Level(level, cityLevel);
        var bar = Bar(host);

        Tap(host, KeyCode.Alpha1 + action);

        // A null panel name marks a weapon already earned: the pick goes straight through, the
        // clock keeps running and neither unlock panel shows.
        if (panelName is null)
        {
            Assert.Equal(action, bar.CurrentAction);
            Assert.Equal(1f, host.Time.timeScale);
            Assert.False(Panel(setup, "UnlockGrenadePanel").activeSelf || Panel(setup, "UnlockKnifePanel").activeSelf);
            return;
        }
        var panel = Panel(setup, panelName);
        Assert.True(panel.activeSelf, $"{panelName} did not open in level {level}");
        Assert.Equal(text, panel.transform.FindDeep("Text")!.GetComponent<Text>()!.text);
        Assert.Equal(0f, host.Time.timeScale);
        Assert.False(ControlsShown(setup));
        // The refused pick leaves the bar on its first action, so closing the panel does not put a
        // locked weapon in hand.
        Assert.Equal(0, bar.CurrentAction);
        Assert.True(bar.IsGreyed(action), "a weapon not earned yet is not greyed");

        // The wait is counted in host frames, so it passes although the game's own time scale is
        // 0.
        Seconds(host, KeyboardFocus.PanelGuardSeconds);
        Press(panel, "CloseButton");
        Assert.False(panel.activeSelf);
        Assert.Equal(1f, host.Time.timeScale);
        Assert.True(ControlsShown(setup));
        // Paging through the bar passes the locked weapon by rather than stopping the game again.
        bar.CurrentAction = action - 1;
        // The bar stands one place before the locked weapon, so a plain step forward would land on
        // it. For the grenade the step starts at 1 and must not give 2.
        Assert.NotEqual(action, bar.NextShown(1));
    }

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(2, 2, true)]
    [InlineData(3, 3, true)]
    [InlineData(4, 4, true)]
    [InlineData(5, 5, true)]
    [InlineData(6, 6, true)]
    [InlineData(7, 7, true)]
    [InlineData(8, 8, true)]
    [InlineData(9, 9, true)]
    [InlineData(10, 10, true)]
    public void The_knife_lies_on_open_ground_near_the_start_of_every_level_where_it_is_the_players(int level, int cityLevel, bool lies)
    {
        var (host, setup) = Level(level, cityLevel);
        var knife = LyingKnife(setup);
        if (!lies)
        {
            // Two lookups, because the first sees only the chosen level's KnifePickup, while the
            // tag search would also find a knife placed elsewhere.
            Assert.Null(knife);
            Assert.Null(host.FindWithTag("knife"));
            return;
        }
        Assert.NotNull(knife);
        var at = knife!.transform.position;
        // Height is dropped, so a knife on a kerb or slope is measured by the ground to be walked.
        float away = ((at - setup.player!.transform.position) with { Y = 0f }).Length();
        Assert.True(away < 12f, $"level {level}: the knife lies {away:0} m from the start");
        // This accepts walkable ground up to 1.5 m away; the next check narrows it to half a metre
        // sideways. A knife 0.8 m inside a wall passes here and fails there.
        Assert.True(NavMesh.For(host).SamplePosition(at, out var ground, 1.5f, NavMesh.AllAreas), $"level {level}: the knife lies off the walkable ground");
        Assert.True(((ground.position - at) with { Y = 0f }).Length() < 0.5f, $"level {level}: the knife lies inside something");

        // The player is set down on the knife at his own height, and ten frames give the pickup
        // time to notice him.
        setup.player.transform.position = at with { Y = setup.player.transform.position.Y };
        Frames(host, 10);
        Assert.True(setup.player.GetComponent<KnifeAttack>()!.hasKnife, $"level {level}: walking onto the knife did not pick it up");
    }

    // --- the knife's video offer ---

    [Theory]
    [InlineData("long play, far away", 45f, 25f, false, true)]
    [InlineData("begun as the monster, back to the prisoner", 45f, 25f, false, true)]
    [InlineData("too soon", 30f, 25f, false, false)]
    [InlineData("still near it", 60f, 12f, false, false)]
    [InlineData("knife in hand", 60f, 25f, true, false)]
    public void The_knife_offer_comes_up_once_after_a_long_while_well_away_from_the_knife_left_lying(string why, float played, float metres, bool inHand, bool opens)
    {
        // The label is more than a message: its opening words choose the route below, so rewording
        // that row would silently turn it into an ordinary prisoner case.
        bool monster = why.StartsWith("begun as the monster");
        var (host, setup) = Playing(2, p =>
        {
            p.SetInt(ProgressKeys.CityLevel, 2);
            p.SetInt(ProgressKeys.Robo, monster ? 1 : 0);
        });
        Frames(host, 30);
        var cue = host.Find("GameManager")!.GetComponent<KnifeLeftBehind>()!;
        if (monster)
        {
            // The prisoner wakes far off and the offer is due at once: it comes in his first frame.
            cue.played = played;
            var rb = host.Find("GameManager")!.GetComponent<RobotTransformation>()!;
            // The monster is moved while he is still the one in play, so that the prisoner comes
            // back at that distance from the knife.
            setup.Playerhulk!.transform.position = LyingKnife(setup)!.transform.position + new Vector3(0f, 0f, -metres);
            rb.prisoner();
            // The tenth of a second past ReturnSeconds lets the change finish and leaves the
            // prisoner a few frames in which the offer can come.
            Seconds(host, RobotTransformation.ReturnSeconds + 0.1f);
        }
        var knife = setup.player!.GetComponent<KnifeAttack>()!;
        var panel = Panel(setup, "KnifeCollectOfferPanel");
        if (inHand) knife.hasKnife = true;
        if (!monster)
        {
            // Distance is set before the clock, so the offer never falls due while he still stands
            // at the start. The clock begins 0.1 s short and 0.3 s is played: 45 becomes about
            // 45.2 and opens, 30 becomes about 30.2 and does not.
            StandAway(setup, metres);
            cue.played = played - 0.1f;
            Seconds(host, 0.3f);
        }

        Assert.True(panel.activeSelf == opens, $"{why}: the offer is {(panel.activeSelf ? "" : "not ")}up");
        if (!opens) return;
        Assert.Equal(0f, host.Time.timeScale);
        Assert.False(ControlsShown(setup));

        Seconds(host, KeyboardFocus.PanelGuardSeconds);
        Press(panel, "CloseButton");
        Assert.False(panel.activeSelf);
        Assert.Equal(1f, host.Time.timeScale);
        Assert.True(ControlsShown(setup));
        // Declining must change nothing about the knife: it still lies in the street to be walked
        // to, and is not in his hand.
        Assert.NotNull(LyingKnife(setup));
        Assert.False(knife.hasKnife, "declining the offer gave the knife");
        // Declined, it stays away for the rest of the level.
        StandAway(setup, 40f);
        // At 40 m with the play clock already past due, only the memory of the refusal can keep
        // the panel shut.
        Seconds(host, 1f);
        Assert.False(panel.activeSelf);
    }

    // --- the monster's panel ---

    [Theory]
    [InlineData(60f, false)]
    [InlineData(50f, true)]
    [InlineData(30f, true)]
    [InlineData(15f, false)]
    public void The_monster_panel_comes_up_once_when_the_prisoner_is_down_to_half_his_health(float health, bool opens)
    {
        // The rows show a band and not just a ceiling: 50 and 30 open the panel, while 60 is too
        // healthy and 15 already too low.
        var (host, setup) = Level(2, 2);
        var panel = Panel(setup, "MonsterOfferPanel");
        setup.player!.GetComponent<HealthManager>()!.currentHealth = health;
        Frames(host, 3);

        Assert.Equal(opens, panel.activeSelf);
        if (!opens) return;
        Assert.Equal(0f, host.Time.timeScale);
        // Pressed with no wait, unlike a key: the guard second holds back the keyboard, not a
        // direct press of the button.
        Press(panel, "CloseButton");
        Assert.False(panel.activeSelf);
        Assert.Equal(1f, host.Time.timeScale);
        Assert.True(ControlsShown(setup));
        // 35 lies between the 50 and 30 that open the panel, so a second offer is held back by the
        // once-a-level rule and not by the health.
        setup.player.GetComponent<HealthManager>()!.currentHealth = 35f;
        Frames(host, 10);
        Assert.False(panel.activeSelf, "the monster panel came up a second time in the level");
    }

    /// <summary>
    /// The rows differ by progress. Level 1 transforms for a player who has reached no further, but
    /// replayed with city level 2 stored it leads to the video offer; level 2 at city level 2
    /// transforms.
    /// </summary>
    [Theory]
    [InlineData(2, 2, "transforms")]
    [InlineData(1, 1, "transforms")]
    [InlineData(1, 2, "offers a video")]
    public void The_monster_panels_transform_button_is_the_form_buttons_own(int level, int cityLevel, string outcome)
    {
        var (host, setup) = Level(level, cityLevel);
        var panel = Panel(setup, "MonsterOfferPanel");
        setup.player!.GetComponent<HealthManager>()!.currentHealth = 40f;
        Frames(host, 3);
        Assert.True(panel.activeSelf);

        Press(panel, "TransformButton");

        Assert.False(panel.activeSelf);
        if (outcome == "transforms")
        {
            // The change has begun as soon as the button returns, before any frame is stepped; it
            // is complete only after TransformSeconds, so the two flags are read on either side of
            // the wait.
            Assert.True(PlayerState.Of(host).isTransforming);
            Seconds(host, RobotTransformation.TransformSeconds + 0.3f);
            Assert.True(PlayerState.Of(host).isTransformed);
            Assert.Equal(1f, host.Time.timeScale);
        }
        else
        {
            var unlock = Panel(setup, "UnlockMonsterPanel");
            Assert.True(unlock.activeSelf, "level 1 replayed: the form's video offer did not open");
            // One panel hands over to another here, so the clock must stay stopped until the
            // second is closed as well.
            Assert.Equal(0f, host.Time.timeScale);
            Press(unlock, "CloseButton");
            Assert.Equal(1f, host.Time.timeScale);
            Assert.False(PlayerState.Of(host).isTransformed);
        }
        Assert.True(ControlsShown(setup));
    }

    // --- the monster's powers ---

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void In_the_first_levels_the_first_pick_of_a_power_tells_what_the_powers_do_and_the_pick_goes_through(int level, bool opens)
    {
        var (host, setup) = Level(level, level);
        // The change is started directly, without the form button, and has to be over before the
        // tap, since the powers are picked as the monster.
        host.Find("GameManager")!.GetComponent<RobotTransformation>()!.Transformation();
        Seconds(host, RobotTransformation.TransformSeconds + 0.3f);
        Assert.True(PlayerState.Of(host).isTransformed);
        var panel = Panel(setup, "MonsterPowersPanel");
        var bar = Bar(host);

        Tap(host, KeyCode.Alpha1 + Smash);

        // Unlike a locked weapon, the power is selected although the panel opens: the panel only
        // informs and does not refuse.
        Assert.Equal(Smash, bar.CurrentAction);
        Assert.Equal(opens, panel.activeSelf);
        if (!opens) return;
        Assert.Equal(0f, host.Time.timeScale);
        Assert.False(ControlsShown(setup));
        Press(panel, "CloseButton");
        Assert.False(panel.activeSelf);
        Assert.Equal(1f, host.Time.timeScale);
        Assert.True(ControlsShown(setup));
        // The next place on the bar is a different pick, so this shows the panel is kept to once a
        // level and not once for each power.
        Tap(host, KeyCode.Alpha1 + Smash + 1);
        Assert.False(panel.activeSelf, "the powers panel came up a second time in the level");
    }

    // --- the guard ---

    public static TheoryData<string> PanelNames() => new()
    {
        "UnlockGrenadePanel", "UnlockKnifePanel", "KnifeCollectOfferPanel", "MonsterOfferPanel", "MonsterPowersPanel",
    };

    /// <summary>Opens the panel the way a player meets it; the level and progress suit each.</summary>
    private static (Host Host, GameSetup Setup) Meet(string name)
    {
        // MonsterPowersPanel has no case of its own and falls to the default. A name added to
        // PanelNames without a case would go there too, and fail when its panel is found closed.
        switch (name)
        {
            case "UnlockGrenadePanel":
            {
                var l = Level(1, 1);
                Tap(l.Host, KeyCode.Alpha1 + Grenade);
                return l;
            }
            case "UnlockKnifePanel":
            {
                var l = Level(1, 1);
                Tap(l.Host, KeyCode.Alpha1 + Knife);
                return l;
            }
            case "KnifeCollectOfferPanel":
            {
                var l = Level(2, 2);
                // OfferAfter makes the offer due at once, and 25 m is far enough for it to open;
                // two frames then let the check run.
                l.Host.Find("GameManager")!.GetComponent<KnifeLeftBehind>()!.played = KnifeLeftBehind.OfferAfter;
                StandAway(l.Setup, 25f);
                Frames(l.Host, 2);
                return l;
            }
            case "MonsterOfferPanel":
            {
                var l = Level(2, 2);
                l.Setup.player!.GetComponent<HealthManager>()!.currentHealth = 40f;
                Frames(l.Host, 2);
                return l;
            }
            default:
            {
                var l = Level(2, 2);
                l.Host.Find("GameManager")!.GetComponent<RobotTransformation>()!.Transformation();
                Seconds(l.Host, RobotTransformation.TransformSeconds + 0.3f);
                Tap(l.Host, KeyCode.Alpha1 + Smash);
                return l;
            }
        }
    }

    [Theory]
    [MemberData(nameof(PanelNames))]
    public void A_panel_up_in_play_takes_no_key_for_a_second_has_no_button_for_Enter_and_shows_its_way_out_first(string name)
    {
        var (host, setup) = Meet(name);
        var panel = Panel(setup, name);
        Assert.True(panel.activeSelf, $"{name} did not open");
        var focus = KeyboardFocus.Ensure(host);

        // Enter at once, as a player still striking would press it: nothing.
        Tap(host, KeyCode.Return);
        // Two taps take four frames, about 0.07 s, well inside the guard. The arrow matters as
        // much as Enter, because it would otherwise bring a button into focus for the next Enter.
        Tap(host, KeyCode.DownArrow);
        Assert.True(panel.activeSelf, "a key closed the panel in its first second");
        Assert.Null(focus.Focused);

        // After the second Enter still presses nothing: no button waits in focus.
        Seconds(host, KeyboardFocus.PanelGuardSeconds);
        Tap(host, KeyCode.Return);
        Assert.True(panel.activeSelf);
        // The two flags are set by the buttons that do something costly, so a stray Enter shows up
        // here even if the panel were still standing.
        Assert.False(OfferState.Of(host).KnifeAttckbool, "Enter pressed the knife offer's Watch video");
        Assert.False(PlayerState.Of(host).isTransforming, "Enter pressed the monster panel's Transform");

        // A key that asks for a button shows the way out first, and Enter then closes the panel.
        Tap(host, KeyCode.DownArrow);
        // Focus must land on the way out and not on the offer, so that arrow and then Enter,
        // pressed without reading, declines.
        Assert.Equal("CloseButton", focus.Focused?.name);
        Tap(host, KeyCode.Return);
        Assert.False(panel.activeSelf);
        Assert.Equal(1f, host.Time.timeScale);
        Assert.True(ControlsShown(setup));
    }

    [Theory]
    [MemberData(nameof(PanelNames))]
    public void The_back_key_closes_each_panel_into_play(string name)
    {
        var (host, setup) = Meet(name);
        var panel = Panel(setup, name);
        Assert.True(panel.activeSelf);
        // Escape is tapped as soon as the panel is up, with no guard wait: the back key has to
        // work in the very second in which Enter and the arrows are ignored.
        Tap(host, KeyCode.Escape);
        Assert.False(panel.activeSelf);
        Assert.False(LevelState.Of(host).pauseActive, "the back key paused under the panel");
        Assert.Equal(1f, host.Time.timeScale);
    }
}
