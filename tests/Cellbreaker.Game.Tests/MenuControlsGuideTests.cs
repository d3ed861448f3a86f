/*
 * Follows the first-play controls guide, which lays a highlight over one control at a time and
 * counts the steps in tutorialButtonCounter. The order is stick, camera look, feature button,
 * action button, and a step is taken by pressing the highlight or by a key. After each step the
 * cover goes away for PlaceDelay, and ClickGuardSeconds must pass before another press counts, so
 * the tests wait between presses. Other tests cover when the guide is hidden or dismissed, and how
 * long it shields the player from blows.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests;

public sealed class MenuControlsGuideTests
{
    /// <summary>
    /// Looks the guide up by object name in the given host; a level without one fails here with a
    /// null reference.
    /// </summary>
    private static MainMenuFTUE Guide(Host host) => host.Find("MainMenuFTUE")!.GetComponent<MainMenuFTUE>()!;

    private static Button Highlight(MainMenuFTUE guide) => guide.tutorialImage!.GetComponent<Button>()!;

    /// <summary>
    /// Shows that the highlight covers the control: centred within one unit and equally wide. It
    /// holds only once the highlight has come to rest, so callers wait PlaceDelay and a little more
    /// first.
    /// </summary>
    private static void AssertOver(MainMenuFTUE guide, RectTransform target)
    {
        var at = guide.tutorialImage!.rectTransform.position;
        Assert.True(Vector2.Distance(at, target.position) < 1f, $"highlight at {at}, control at {target.position}");
        Assert.Equal(target.rect.width, guide.tutorialImage.rectTransform.sizeDelta.X, 2);
    }

    [Fact]
    public void A_first_time_player_is_walked_through_stick_look_feature_and_action_and_each_press_does_the_controls_own_work()
    {
        // FirstTime prepares the preferences of a player who has not seen the guide; without it
        // the cover would stay away.
        var (host, _) = Playing(1, FirstTime);
        var guide = Guide(host);
        var mc = host.FindObjectOfType<MasterControls>()!;
        var panel = guide.tutorialPanel!;
        var text = guide.tutorialText!;
        Assert.Equal(Cellbreaker.Engine.UI.RenderMode.ScreenSpaceCamera, guide.cameraCanvas!.renderMode);

        Seconds(host, MainMenuFTUE.PlaceDelay + 0.4f);
        Assert.True(panel.activeInHierarchy);
        AssertOver(guide, guide.JoyStick!);
        Assert.True(text.gameObject.activeSelf);
        // Merely showing the guide must not mark it as seen; the flag is written by the first
        // press, as checked below.
        Assert.Equal(0, host.Prefs.GetInt(ProgressKeys.MainMenuFTUComplet));

        // A double tap counts once.
        Highlight(guide).Press();
        host.Step(Dt);
        // Only one frame after the first press, so well inside the guard time, and the counter has
        // to stay at 1.
        Highlight(guide).Press();
        Assert.Equal(1, guide.tutorialButtonCounter);
        // The flag is already set after the first of four steps, so a player who quits halfway is
        // not shown the guide again.
        Assert.Equal(1, host.Prefs.GetInt(ProgressKeys.MainMenuFTUComplet));
        Assert.False(panel.activeSelf);
        Seconds(host, MainMenuFTUE.PlaceDelay + 0.4f);
        Assert.True(panel.activeSelf);
        AssertOver(guide, guide.CameraRotate_!);
        // The camera step has a hint of its own, the second child of the highlight image, and does
        // not use tutorialText.
        var cameraHint = guide.tutorialImage!.transform.GetChild(1);
        Assert.True(cameraHint.gameObject.activeSelf);
        Assert.Equal(MainMenuFTUE.CameraHint, cameraHint.GetComponent<Text>()!.text);

        // The feature button: while the highlight holds its click list the button itself is off.
        Seconds(host, MainMenuFTUE.ClickGuardSeconds);
        Highlight(guide).Press();
        Assert.Equal(2, guide.tutorialButtonCounter);
        Seconds(host, MainMenuFTUE.PlaceDelay + 0.4f);
        AssertOver(guide, guide.ActionButtonClick!);
        Assert.Equal(MainMenuFTUE.FeatureHint, text.text);
        var feature = guide.ActionButtonClick!.GetComponent<Button>()!;
        Assert.False(feature.interactable);
        // The highlight borrows the feature button's own click event object, so pressing the
        // highlight runs whatever that button does. Turning the button off meanwhile keeps one
        // press from reaching both.
        Assert.Same(feature.onClick, Highlight(guide).onClick);
        Assert.Equal(0, mc.CurrentAction);

        Seconds(host, MainMenuFTUE.ClickGuardSeconds);
        Highlight(guide).Press();
        // The press did the feature button's real work, moving CurrentAction from 0 to 1, and also
        // took the guide one step on.
        Assert.Equal(1, mc.CurrentAction);
        Assert.Equal(3, guide.tutorialButtonCounter);
        Seconds(host, MainMenuFTUE.PlaceDelay + 0.1f);
        Assert.Equal(MainMenuFTUE.ActionHint, text.text);
        // Once the guide moves to the action button, the feature button must work by itself again,
        // or the player could not use it for the rest of the level.
        Assert.True(feature.interactable);
        // The hint changes before the highlight has settled, so its position is checked only after
        // this further wait.
        Seconds(host, 0.4f);
        AssertOver(guide, guide.PerformActionButtob!);

        // The action button, then the guide is over.
        Seconds(host, MainMenuFTUE.ClickGuardSeconds);
        Highlight(guide).Press();
        Assert.Equal(4, guide.tutorialButtonCounter);
        Seconds(host, 1f);
        Assert.False(panel.activeSelf);
        // The canvas was in camera mode while the guide ran; overlay mode shows that the end of
        // the guide put it back for normal play.
        Assert.Equal(Cellbreaker.Engine.UI.RenderMode.ScreenSpaceOverlay, guide.cameraCanvas.renderMode);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.JoystickButton0)]
    public void A_keyboard_or_gamepad_player_steps_through_the_guide_with_a_key(KeyCode key)
    {
        var (host, setup) = Playing(1, FirstTime);
        var guide = Guide(host);
        var mc = host.FindObjectOfType<MasterControls>()!;

        // Pressed before the highlight is laid over the stick: nothing to step on from yet.
        Tap(host, key);
        Assert.Equal(0, guide.tutorialButtonCounter);

        // What the highlight should cover after each of the first three taps; the stick is left
        // out because it is where the guide starts.
        var targets = new[] { guide.CameraRotate_!, guide.ActionButtonClick!, guide.PerformActionButtob! };
        for (int step = 1; step <= 3; step++)
        {
            // Waits out both the placing of the highlight and the click guard, since a tap during
            // either would not count and the counter would lag behind step.
            Seconds(host, MainMenuFTUE.PlaceDelay + MainMenuFTUE.ClickGuardSeconds);
            Tap(host, key);
            Assert.Equal(step, guide.tutorialButtonCounter);
            Seconds(host, MainMenuFTUE.PlaceDelay + 0.4f);
            Assert.True(guide.tutorialPanel!.activeInHierarchy);
            AssertOver(guide, targets[step - 1]);
        }
        // The key moved the guide on without pressing the feature button a second time.
        Assert.Equal(0, mc.CurrentAction);
        Assert.Equal(1, host.Prefs.GetInt(ProgressKeys.MainMenuFTUComplet));

        Seconds(host, MainMenuFTUE.ClickGuardSeconds);
        Tap(host, key);
        Seconds(host, 1f);
        Assert.False(guide.tutorialPanel!.activeSelf);
        // The last key only closes the guide; it must not reach the game as a pause.
        Assert.False(LevelState.Of(host).pauseActive);

        // Over with, the keys are the game's own again.
        Tap(host, key);
        // The guide is over, so a further tap leaves the counter at 4.
        Assert.Equal(4, guide.tutorialButtonCounter);
    }

    [Fact]
    public void The_key_that_starts_play_from_the_mission_statement_does_not_step_the_guide_on()
    {
        // The keys' focus is there from the first screen of a run, so it sees the key before the guide does.
        var host = NewHost();
        KeyboardFocus.Ensure(host);
        // The selected level is set before the scene loads, as the scene takes its level from
        // there. The test builds the host by hand so that it can put the keyboard focus in ahead
        // of the level.
        MenuState.Of(host).LevelSelect = 1;
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(GameScenes.CityLevels);
        var setup = Setup(host);
        Frames(host, 2);
        Seconds(host, 2f);
        Assert.True(setup.Panels.missionStatementDialogue!.activeInHierarchy);

        // Enter presses Play, the statement's only button; the guide's cover comes up in that frame.
        Tap(host, KeyCode.Return);
        var guide = Guide(host);
        Assert.False(setup.Panels.missionStatementDialogue.activeInHierarchy);
        Assert.True(guide.tutorialPanel!.activeInHierarchy);
        // Long enough for the highlight to come to rest on the stick. A counter still at 0 shows
        // that the Enter which pressed Play was not taken as a step as well.
        Seconds(host, 1f);
        Assert.Equal(0, guide.tutorialButtonCounter);
        AssertOver(guide, guide.JoyStick!);

        Tap(host, KeyCode.Return);
        Assert.Equal(1, guide.tutorialButtonCounter);
    }

    [Fact]
    public void The_back_key_puts_the_guide_away_for_good_instead_of_pausing()
    {
        var (host, setup) = Playing(1, FirstTime);
        var guide = Guide(host);
        Seconds(host, MainMenuFTUE.PlaceDelay + 0.4f);
        Assert.True(guide.tutorialPanel!.activeInHierarchy);

        // The guide takes this key for itself: the cover closes while the game stays unpaused and
        // the clock keeps running.
        Tap(host, KeyCode.Escape);
        Assert.False(guide.tutorialPanel.activeSelf);
        Assert.False(LevelState.Of(host).pauseActive);
        Assert.Equal(1f, host.Time.timeScale);
        Assert.Equal(Cellbreaker.Engine.UI.RenderMode.ScreenSpaceOverlay, guide.cameraCanvas!.renderMode);
        // A stick without a Button component passes; if it has one, the guide must not leave it
        // switched off.
        Assert.True(guide.JoyStick!.GetComponent<Button>()?.interactable ?? true);
        // Outlasts the delay after which a next step would appear, so a guide that had only
        // skipped one step would be caught.
        Seconds(host, 2f);
        Assert.False(guide.tutorialPanel.activeSelf);

        // The next back key pauses as usual.
        Tap(host, KeyCode.Escape);
        Assert.True(LevelState.Of(host).pauseActive);

        // And the next level starts without the guide.
        var next = Load(2, p => p.SetInt(ProgressKeys.MainMenuFTUComplet, host.Prefs.GetInt(ProgressKeys.MainMenuFTUComplet)));
        Frames(next, 2);
        Setup(next).btn_Play();
        Seconds(next, 2f);
        Assert.False(Guide(next).tutorialPanel!.activeSelf);
    }

    [Fact]
    public void The_guide_waits_unseen_while_the_controls_are_hidden_and_never_returns_once_seen()
    {
        // Load is used here, not Playing, because the time before play is pressed is part of what
        // is tested.
        var host = Load(1, FirstTime);
        Frames(host, 2);
        var guide = Guide(host);
        // Before play the mission statement is up and the controls are hidden: so is the cover.
        Seconds(host, 2f);
        // activeInHierarchy is what counts: the panel may itself be switched on while a hidden
        // parent keeps it off the screen.
        Assert.False(guide.tutorialPanel!.activeInHierarchy);

        // Behind the pause panel too.
        var setup = Setup(host);
        setup.btn_Play();
        Seconds(host, 1f);
        Assert.True(guide.tutorialPanel.activeInHierarchy);
        setup.Pause();
        host.Step(Dt);
        Assert.False(guide.tutorialPanel.activeInHierarchy);

        // Seen once: the level starts in overlay mode with no cover.
        var again = Load(1, p => p.SetInt(ProgressKeys.MainMenuFTUComplet, 1));
        Frames(again, 2);
        var seen = Guide(again);
        Setup(again).btn_Play();
        Seconds(again, 2f);
        Assert.False(seen.tutorialPanel!.activeSelf);
        Assert.Equal(Cellbreaker.Engine.UI.RenderMode.ScreenSpaceOverlay, seen.cameraCanvas!.renderMode);
        Assert.Equal(0, seen.tutorialButtonCounter);
    }

    /// <summary>A first play of level 1, the guide up, and a roused policeman at arm's length from the player.</summary>
    private static (Host Host, MainMenuFTUE Guide, HealthManager Health) NewcomerBesideACop()
    {
        var (host, setup) = Playing(1, FirstTime);
        var player = setup.player!;
        var cop = host.FindGameObjectsWithTag("Enemy").First(e => e.GetComponent<EnemyAI>() is not null);
        // Only the horizontal direction is kept, so the player lands 0.9 m from the policeman and
        // at his height, not tilted up or down towards him.
        var toPlayer = Vector3.Normalize((player.transform.position - cop.transform.position) with { Y = 0f });
        player.transform.position = cop.transform.position + toPlayer * 0.9f;
        player.transform.rotation = MathUtil.LookRotation(-toPlayer);
        // Rouses him at once, so a player who stays unhurt is being protected and not just
        // unnoticed.
        cop.GetComponent<EnemyAI>()!.EnemyBehave();
        return (host, Guide(host), player.GetComponent<HealthManager>()!);
    }

    /// <summary>
    /// A newcomer reading the guide's hints with a policeman at arm's length: nothing he does hurts
    /// the player while the guide runs, nor in the safe seconds after it; then the fight is on.
    /// </summary>
    [Fact]
    public void Nobody_hurts_a_newcomer_while_the_guide_walks_him_through_the_controls()
    {
        var (host, guide, health) = NewcomerBesideACop();

        Seconds(host, 10f);
        Assert.True(guide.tutorialPanel!.activeInHierarchy);
        Assert.Equal(100f, health.currentHealth);

        // Closing the guide starts the safe seconds, so the next check stops 0.2 s before they run
        // out.
        Tap(host, KeyCode.Escape);
        Assert.False(guide.tutorialPanel.activeSelf);
        Seconds(host, HealthManager.SafeSeconds - 0.2f);
        Assert.Equal(100f, health.currentHealth);
        // Steps until the first blow lands, for at most 1200 frames. Without this half, a
        // policeman who could not hit at all would also pass the test.
        for (int f = 0; f < 60 * 20 && health.currentHealth >= 100f; f++) host.Step(Dt);
        Assert.True(health.currentHealth < 100f, "the policeman never landed a blow once the guide was over");
    }

    [Fact]
    public void The_guide_is_no_shield_for_a_newcomer_who_fights_on_and_never_answers_it()
    {
        var (host, guide, health) = NewcomerBesideACop();

        // The guide protects for GuardSeconds at most, followed by the usual safe seconds; half a
        // second before both are over the player must still be unhurt.
        Seconds(host, MainMenuFTUE.GuardSeconds + HealthManager.SafeSeconds - 0.5f);
        Assert.Equal(100f, health.currentHealth);
        for (int f = 0; f < 60 * 20 && health.currentHealth >= 100f; f++) host.Step(Dt);
        // The cover is still up when the blow lands, so it was the time limit that ended the
        // protection and not the guide closing.
        Assert.True(guide.tutorialPanel!.activeInHierarchy);
        Assert.True(health.currentHealth < 100f, "the guide shielded the player for good");
    }

    [Fact]
    public void A_guide_with_no_control_to_show_gets_out_of_the_way()
    {
        // Builds the guide on an empty host with a panel, a highlight and a canvas but none of the
        // four controls, so there is nothing it could point at.
        var host = NewHost();
        MainMenuFTUE guide;
        var canvas = new GameObject(host, "Canvas").AddComponent<Canvas>();
        canvas.renderMode = Cellbreaker.Engine.UI.RenderMode.ScreenSpaceCamera;
        var panel = UiParts.Backdrop(host, canvas.transform, "TutorialPanel");
        var image = UiParts.Panel(host, panel.transform, "TutorialImage", new Vector2(0.5f, 0.5f), Vector2.Zero, UiParts.V(50, 50), Color.white);
        image.gameObject.AddComponent<Button>();
        guide = new GameObject(host, "MainMenuFTUE").AddComponent<MainMenuFTUE>();
        // The fields are filled in before the first frame runs, so the guide has its panel, image
        // and canvas when it starts.
        guide.tutorialPanel = panel.gameObject;
        guide.tutorialImage = image;
        guide.cameraCanvas = canvas;
        Frames(host, 2);
        Assert.True(guide.tutorialPanel!.activeSelf);
        Seconds(host, MainMenuFTUE.PlaceDelay + 0.1f);
        // Without a control the guide has to close itself, or its full cover would stay over the
        // game with nothing to press; the log line below records why it ended.
        Assert.False(guide.tutorialPanel.activeSelf);
        Assert.Equal(Cellbreaker.Engine.UI.RenderMode.ScreenSpaceOverlay, guide.cameraCanvas!.renderMode);
        Assert.Contains("Controls guide: no control to show; the guide ends", host.Log.Lines);
    }
}
