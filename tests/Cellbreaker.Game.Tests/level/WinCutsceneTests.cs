/*
 * Plays the end of a level in a headless host and checks that level 10 is won only after a camera
 * flight over the city, while levels 1 and 9 are won straight away. A test builds its scene with
 * Level, meets the objectives through LastTargetFalls, then steps the host by frames or seconds
 * and looks at the cutscene's stage, the HUD, the saved cash, the log and the end dialogues. The
 * cutscene goes through Waiting, Flying and Done, and the reward comes only after that. The final
 * test leaves the stages aside and samples the flight path itself against the city's colliders.
 */
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Platform;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.level;

public sealed class WinCutsceneTests
{
    /// <summary>
    /// Win is null on a level that has no cutscene, so the tests on level 10 unwrap it and the test
    /// of other levels asserts the null.
    /// </summary>
    private static (Host Host, GameSetup Setup, CityWinCutscene? Win) Level(int level, Action<PreferenceStore>? progress = null)
    {
        var (host, setup) = Playing(level, p =>
        {
            p.SetInt(ProgressKeys.CityLevel, level);
            // A known starting balance lets the tests tell the reward apart: whatever is stored
            // above 100 was paid by the win.
            p.SetInt(ProgressKeys.CashPref, 100);
            // Runs last, so a caller's own preferences override the two set above.
            progress?.Invoke(p);
        });
        // The loading screen is where Next leads after the last level.
        if (host.Scenes.IndexOf(GameSetup.LoadingSceneName) < 0) host.Scenes.Register(GameSetup.LoadingSceneName, _ => { });
        return (host, setup, host.FindObjectOfType<CityWinCutscene>());
    }

    /// <summary>The last target of the level falls: every count met, the way the reports leave them.</summary>
    private static void LastTargetFalls(Host host)
    {
        var tracker = Tracker(host);
        // Writing the counts directly skips the reports that would normally follow a kill, so the
        // win check has to be called by hand afterwards.
        foreach (var kind in ObjectiveKinds.All) kind.Count(tracker) = kind.Total(tracker);
        tracker.CheckWinCondotion();
        Frames(host, 3);
    }

    /// <summary>
    /// Adds up the open end dialogues instead of returning a bool, so 0 means no result yet, 1 a
    /// single win, and 2 would expose both pages open at once.
    /// </summary>
    private static int Shown(GameSetup setup) => (setup.EndFlow.RateUs!.activeSelf ? 1 : 0) + (setup.EndFlow.successDialogue!.activeSelf ? 1 : 0);

    private static GameObject Coins(GameSetup setup) => setup.Hud.cashTexts[0]!.transform.parent!.gameObject;

    [Fact]
    public void On_the_last_level_the_camera_flies_over_the_city_before_the_level_is_won_once()
    {
        var (host, setup, w) = Level(10);
        var win = w!;
        var eye = win.cinematic!.transform;
        var look = host.FindObjectOfType<FreeLookCam>()!;
        // Taken before the win, because the flight moves this same transform and must put it back
        // exactly here.
        var rest = eye.localPosition;
        // Counts the log lines afresh at each call, so a win handled twice would show as 2.
        int levelFinished() => host.Log.Lines.Count(l => l == "Level Finished");

        LastTargetFalls(host);

        Assert.Equal(CityWinCutscene.Stage.Flying, win.stage);
        Assert.True(win.cutscene!.IsPlaying);
        Assert.False(look.enabled);
        Assert.True(host.Find("WinCutsceneBars")!.activeInHierarchy);
        // The HUD makes way: the controls, the counters and the mini-map.
        Assert.All(setup.Hud.GamePlayObjects, go => Assert.False(go!.activeSelf));
        Assert.False(Coins(setup).activeSelf);
        Assert.False(setup.Hud.levelNoText!.gameObject.activeSelf);
        Assert.Null(host.Find("MiniMapCamera"));
        // Nothing is paid or shown until the flight is over.
        Assert.Equal(100, host.Prefs.GetInt(ProgressKeys.CashPref));
        Assert.Equal(0, Shown(setup));
        Assert.Equal(0, levelFinished());

        // Halfway through the flight the camera should be well up, which tells a real flight from
        // a stage that merely says Flying.
        Seconds(host, win.duration / 2f);
        Assert.True(eye.position.Y > 40f, $"camera at {eye.position}, not over the rooftops");
        // A kill camera ending, or a panel closing, brings the controls back: not while the camera flies.
        setup.ShowUI();
        host.Step(Dt);
        Assert.All(setup.Hud.GamePlayObjects, go => Assert.False(go!.activeSelf));

        // The other half of the flight, then the delay before the result is shown, plus half a
        // second of margin.
        Seconds(host, win.duration / 2f + GameSetup.FinishDelay + 0.5f);
        Assert.Equal(CityWinCutscene.Stage.Done, win.stage);
        Assert.True(look.enabled);
        Assert.Equal(rest, eye.localPosition);
        // Holds whether the bars have been removed or only switched off.
        Assert.False(host.Find("WinCutsceneBars")?.activeInHierarchy ?? false);
        Assert.True(Coins(setup).activeSelf);
        Assert.NotNull(host.Find("MiniMapCamera"));
        int paid = host.Prefs.GetInt(ProgressKeys.CashPref);
        Assert.Equal(100 + Economy.LevelReward(Tracker(host).maxTarget, 100f), paid);
        Assert.Equal((paid - 100).ToString(), setup.EndFlow.successCoinText!.text);
        Assert.Equal(1, Shown(setup));
        Assert.Equal(1, levelFinished());
        Assert.Equal("Game Complete!", setup.EndFlow.GameCompleteFinal!.text);
        // Levels is indexed from zero, so entry 9 is level 10.
        Assert.False(setup.Levels[9]!.activeSelf);

        // More reports after the win count again, and win nothing more.
        LastTargetFalls(host);
        Seconds(host, win.duration + 1f);
        Assert.Equal(paid, host.Prefs.GetInt(ProgressKeys.CashPref));
        Assert.Equal(1, Shown(setup));
        Assert.Equal(1, levelFinished());
        Assert.Equal(CityWinCutscene.Stage.Done, win.stage);

        // The end dialogues go on as after any last level: the rate-us page, then the reward and the start over.
        Assert.True(setup.EndFlow.RateUs!.activeSelf);
        setup.RateUsClosed();
        Assert.True(setup.EndFlow.successDialogue!.activeSelf);
        Assert.False(setup.EndFlow.Button_Next!.activeSelf);
        setup.btn_next();
        host.Step(Dt);
        Assert.Equal(GameSetup.LoadingSceneName, host.Scenes.activeScene.name);
        // With no level left to go on to, Next wraps the selection round to level 1.
        Assert.Equal(1, MenuState.Of(host).LevelSelect);
    }

    [Fact]
    public void While_the_camera_flies_the_player_can_neither_be_hurt_nor_act()
    {
        var (host, setup, w) = Level(10);
        var win = w!;
        var body = setup.player!;
        var health = body.GetComponent<HealthManager>()!;
        LastTargetFalls(host);
        Assert.True(win.IsRunning);
        var at = body.transform.position;

        // A blow, and a blast that would empty him outright.
        KillPlayer(setup);
        Frames(host, 5);
        Assert.Equal(100f, health.currentHealth);
        // Sets the health directly, going round the damage path that KillPlayer exercises, so this
        // covers death by an empty health value alone. The test never refills it, so the last
        // playerDead check also covers the time after the flight.
        health.currentHealth = 0f;
        Frames(host, 5);
        Assert.False(health.playerDead);

        // Walking, jumping, shooting and the back key do nothing.
        var anim = body.GetComponent<Animator>()!;
        // The peak height and the shooting flag are gathered on every frame, since a jump that had
        // landed or a shot that had ended by the last frame would otherwise go unseen.
        float highest = at.Y;
        bool shooting = false;
        host.Input.SetKey(KeyCode.W, true);
        host.Input.SetKey(ActionKeys.ShootKey, true);
        for (int i = 0; i < 60; i++)
        {
            // Space pressed afresh every few frames, as a player hammering it would.
            host.Input.SetKey(KeyCode.Space, i % 6 < 3);
            host.Step(Dt);
            highest = MathF.Max(highest, body.transform.position.Y);
            shooting |= anim.GetBool(AnimParams.IsShooting);
        }
        host.Input.SetKey(KeyCode.W, false);
        host.Input.SetKey(KeyCode.Space, false);
        host.Input.SetKey(ActionKeys.ShootKey, false);
        Tap(host, KeyCode.Escape);
        var moved = body.transform.position - at;
        Assert.True(moved.Length() < 0.2f, $"the body moved {moved}");
        Assert.True(highest - at.Y < 0.1f, $"the body jumped {highest - at.Y:0.00} m");
        Assert.False(shooting);
        Assert.False(setup.Panels.pauseDialogue!.activeSelf);
        Assert.False(setup.EndFlow.gameOverDialogue!.activeSelf);
        Assert.Equal(1f, host.Time.timeScale);

        // Once it is over, the win is the player's.
        Seconds(host, win.duration + 1f);
        Assert.Equal(1, Shown(setup));
        Assert.False(health.playerDead);
        Assert.False(setup.EndFlow.gameOverDialogue.activeSelf);
    }

    [Fact]
    public void A_kill_camera_on_the_last_target_runs_to_its_end_before_the_flight()
    {
        var (host, setup, w) = Level(10);
        var win = w!;
        // Set by hand to stand for a running kill camera; the cutscene has to stay in Waiting for
        // as long as this flag is up.
        FightState.Of(host).KillShotGoing = true;
        host.Time.timeScale = killShot.SlowScale;
        LastTargetFalls(host);
        Seconds(host, 1f);
        Assert.Equal(CityWinCutscene.Stage.Waiting, win.stage);
        Assert.False(win.cutscene!.IsPlaying);

        // Only the flag is cleared and the slow time scale stays, so the check for 1 below proves
        // that the flight resets it.
        FightState.Of(host).KillShotGoing = false;
        Frames(host, 2);
        Assert.Equal(CityWinCutscene.Stage.Flying, win.stage);
        // The flight runs at normal speed, whatever slow motion was left.
        Assert.Equal(1f, host.Time.timeScale);
        Seconds(host, win.duration + GameSetup.FinishDelay + 0.5f);
        Assert.Equal(1, Shown(setup));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void Other_levels_are_won_without_a_cutscene(int level)
    {
        var (host, setup, win) = Level(level);
        Assert.Null(win);
        LastTargetFalls(host);
        Assert.True(LevelState.Of(host).isLevelFinish);
        Assert.Null(host.Find("WinCutsceneBars"));
        // Just past the finish delay with no flight time added, so a level that waited for a
        // cutscene would fail here.
        Seconds(host, GameSetup.FinishDelay + 0.1f);
        Assert.Equal(1, Shown(setup));
        Assert.Single(host.Log.Lines, l => l == "Level Finished");
    }

    [Fact]
    public void The_flight_clears_every_building_of_the_city()
    {
        var (host, setup, w) = Level(10);
        var win = w!;
        var physics = host.Physics;
        // One buffer serves all the starts; FlightPath refills it on each pass.
        var path = new Vector3[CityWinCutscene.PathPoints];
        // Wherever the last target falls: on every crossing and halfway along every street, with the
        // camera behind the player on either side, as the rig holds it.
        float half = CityStreets.HalfSize, pitch = CityStreets.Pitch;
        var starts = new List<(Vector3 Player, Vector3 Camera)>();
        for (float x = -half; x <= half; x += pitch / 2f)
            for (float z = -half; z <= half; z += pitch / 2f)
            {
                // A point lies on a street when either coordinate is a multiple of the pitch. For
                // example, x = pitch / 2 with z = 0 is halfway along a street and is kept, while x
                // = z = pitch / 2 is the middle of a block and is skipped. Abs is needed because
                // the remainder of a negative coordinate is negative or zero.
                bool alongX = MathF.Abs(z % pitch) < 0.01f, alongZ = MathF.Abs(x % pitch) < 0.01f;
                if (!alongX && !alongZ) continue;
                var player = new Vector3(x, 0, z);
                foreach (var back in new[] { new Vector3(0, 3, -6), new Vector3(0, 3, 6), new Vector3(-6, 3, 0), new Vector3(6, 3, 0) })
                    starts.Add((player, player + back));
            }
        // Adds the real positions in the loaded level, which need not lie on the grid.
        starts.Add((setup.player!.transform.position, win.cinematic!.transform.position));
        foreach (var (player, camera) in starts)
        {
            CityWinCutscene.FlightPath(player, camera, path);
            // Samples the path from 2% to 98% in steps of 1%; the very ends are left out.
            for (int i = 2; i <= 98; i++)
            {
                var p = CinematicCamera.Sample(path, i / 100f);
                // The half-metre radius demands some room round the camera, not just a centre
                // point outside the walls.
                var hits = physics.OverlapSphere(p, 0.5f);
                // Triggers have no solid surface, so they may overlap; an empty result passes as
                // well.
                Assert.True(hits.All(c => c.isTrigger), $"from {player} the camera at {p} ({i}%) is inside {string.Join(",", hits.Select(h => h.name))}");
            }
        }
    }
}
