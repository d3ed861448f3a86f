using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.level;

public sealed class TutorialTests
{
    /// <summary>A tutorial of three steps over plain objects, each step showing one object and hiding the one before.</summary>
    private sealed class Steps
    {
        public readonly Host Host = NewHost();
        public readonly Tutorial Tutorial;
        public readonly GameObject[] Marks = new GameObject[4];
        public readonly GameObject Panel;

        public Steps()
        {
            GameScenes.RegisterAll(Host);
            for (int i = 0; i < Marks.Length; i++)
            {
                Marks[i] = new GameObject(Host, "Mark" + i);
                Marks[i].SetActive(i == 0);
            }
            Panel = new GameObject(Host, "Finish");
            Panel.SetActive(false);
            var go = new GameObject(Host, "Tutorial");
            go.SetActive(false);
            Tutorial = go.AddComponent<Tutorial>();
            Tutorial.objectsClass = new[]
            {
                new ObjectsState { activeObjects = new[] { Marks[1] }, deActiveObjects = new[] { Marks[0] } },
                new ObjectsState { activeObjects = new[] { Marks[2] }, deActiveObjects = new[] { Marks[1] } },
                new ObjectsState { activeObjects = new[] { Marks[3] }, deActiveObjects = new[] { Marks[2] } },
            };
            Tutorial.finishPanel = Panel;
            Tutorial.nextScene = Host.Scenes.IndexOf(MenuScenes.MissionSelection);
            go.SetActive(true);
            Host.Step(Dt);
        }

        /// <summary>A control counts one action, as the motor, the camera and the transformation do.</summary>
        public void Count()
        {
            TrackerState.Of(Host).canCheckStatus = false;
            TrackerState.Of(Host).progressCount++;
        }

        /// <summary>
        /// Gives the lowest active mark, or -1 if none is active. If a step failed to hide the mark
        /// before it, that lower number would be returned and the test would notice.
        /// </summary>
        public int Shown()
        {
            for (int i = 0; i < Marks.Length; i++)
                if (Marks[i].activeSelf) return i;
            return -1;
        }

        public TrackerState Session => TrackerState.Of(Host);
    }

    [Fact]
    public void Each_counted_action_shows_its_step_two_seconds_later_and_the_one_after_the_last_stops_time_behind_the_finish_panel()
    {
        var s = new Steps();
        Assert.True(s.Session.isTutorialMode);
        Assert.True(s.Session.canCheckStatus);

        for (int step = 1; step <= 3; step++)
        {
            s.Count();
            // Looks at both sides of the delay: 0.1 s before it ends the old mark still stands and
            // the check is closed, and 0.1 s after it the new mark is shown and the check is open.
            Seconds(s.Host, Tutorial.StepDelay - 0.1f);
            Assert.Equal(step - 1, s.Shown());
            Assert.False(s.Session.canCheckStatus);
            Seconds(s.Host, 0.2f);
            Assert.Equal(step, s.Shown());
            Assert.True(s.Session.canCheckStatus);
            // The first play is marked as done when the third and last step appears, before the
            // finish panel.
            Assert.Equal(step == 3 ? 1 : 0, s.Host.Prefs.GetInt(ProgressKeys.FirstPlay));
        }

        Assert.False(s.Panel.activeSelf);
        // The fourth count has no step left to show, so the finish comes on the very next frame
        // without the delay.
        s.Count();
        s.Host.Step(Dt);
        Assert.Equal(0f, s.Host.Time.timeScale);
        Assert.True(s.Panel.activeSelf);
        Assert.True(s.Tutorial.IsFinished);

        // More counts after the end change nothing.
        s.Count();
        Frames(s.Host, 3);
        // Three steps and the finishing action make 4; the extra count raised above was taken
        // back.
        Assert.Equal(4, s.Session.progressCount);

        // Read before Continue, which leaves the tutorial's scene.
        var continueTo = s.Tutorial.nextScene;
        s.Tutorial.Continue();
        s.Host.Step(Dt);
        Assert.Equal(continueTo, s.Host.Scenes.activeScene.buildIndex);
        Assert.False(s.Session.isTutorialMode);
        Assert.Equal(1f, s.Host.Time.timeScale);
        Assert.Equal(1, s.Host.Prefs.GetInt(ProgressKeys.FirstPlay));
    }

    [Fact]
    public void Raises_the_tutorial_is_not_ready_for_count_no_step()
    {
        var s = new Steps();

        // The stick raises the count on every move event without claiming the check: not an action.
        TrackerState.Of(s.Host).progressCount += 5;
        Seconds(s.Host, 3f);
        Assert.Equal(0, s.Shown());
        Assert.Equal(0, s.Session.progressCount);

        // Two controls counting in one frame make one action.
        TrackerState.Of(s.Host).canCheckStatus = false;
        TrackerState.Of(s.Host).progressCount += 2;
        Seconds(s.Host, 0.5f);
        // While that step is pending, more raises are dropped.
        s.Count();
        s.Count();
        Seconds(s.Host, 2f);
        Assert.Equal(1, s.Shown());
        Assert.Equal(1, s.Session.progressCount);
        Assert.Equal(1, s.Tutorial.lastProgressCount);
        Assert.Equal(0, s.Host.Prefs.GetInt(ProgressKeys.FirstPlay));
    }

    /// <summary>A goal the test meets by hand, counting how often the tutorial started watching it.</summary>
    private sealed class Flag : TutorialGoal
    {
        public bool met;
        public int begun;

        public override void Begin()
        {
            begun++;
            met = false;
        }

        public override bool Reached() => met;
    }

    [Fact]
    public void A_step_with_a_goal_drops_the_controls_counts_and_moves_on_only_when_its_goal_is_met_while_the_tutorial_is_ready()
    {
        var s = new Steps();
        var first = new Flag();
        var second = new Flag();
        s.Tutorial.goals = new TutorialGoal?[] { first, second };
        Frames(s.Host, 2);
        Assert.Equal(1, first.begun);

        // A control claims the check for another action: dropped, and the tutorial stays ready.
        s.Count();
        Seconds(s.Host, 3f);
        Assert.Equal(0, s.Session.progressCount);
        Assert.Equal(0, s.Shown());
        Assert.True(s.Session.canCheckStatus);

        // Met while the tutorial is not ready (a fly-over): nothing; ready again, it watches afresh.
        TrackerState.Of(s.Host).canCheckStatus = false;
        first.met = true;
        Seconds(s.Host, 3f);
        Assert.Equal(0, s.Session.progressCount);
        TrackerState.Of(s.Host).canCheckStatus = true;
        s.Host.Step(Dt);
        Assert.Equal(2, first.begun);
        Assert.Equal(0, s.Session.progressCount);

        first.met = true;
        s.Host.Step(Dt);
        Assert.Equal(1, s.Session.progressCount);
        Seconds(s.Host, Tutorial.StepDelay + 0.1f);
        Assert.Equal(1, s.Shown());
        Assert.Equal(1, second.begun);

        // A control's own count for the awaited action is taken once its goal holds (the change of form counts itself).
        second.met = true;
        s.Count();
        s.Host.Step(Dt);
        Assert.Equal(2, s.Session.progressCount);
        Seconds(s.Host, Tutorial.StepDelay + 0.1f);
        Assert.Equal(2, s.Shown());

        // A count without a goal takes whatever a control counts, as before.
        s.Count();
        Seconds(s.Host, Tutorial.StepDelay + 0.1f);
        Assert.Equal(3, s.Shown());
    }

    [Fact]
    public void A_scene_change_to_a_missing_build_index_logs_and_keeps_the_tutorial()
    {
        var s = new Steps();
        // No scene is registered at 99, so the request must end in a log line, with the tutorial
        // still alive and in its mode.
        s.Tutorial.SceneChange(99);
        s.Host.Step(Dt);
        Assert.Contains("Tutorial: no scene at build index 99", s.Host.Log.Lines);
        Assert.True(s.Session.isTutorialMode);
        Assert.False(s.Tutorial.IsDestroyed);
    }

    /// <summary>The yard after the fly-over, and what the walkthrough looks at.</summary>
    private sealed class Yard
    {
        public readonly Host Host = NewHost();
        public readonly TrackerState Session;
        public readonly Tutorial Tutorial;
        public readonly FreeLookCam Rig;
        public readonly Transform Canvas;
        public readonly GameObject Prisoner;
        public readonly GameObject Monster;
        public readonly MasterControls Bar;

        public Yard(Action<Engine.Platform.PreferenceStore>? progress = null)
        {
            progress?.Invoke(Host.Prefs);
            GameScenes.RegisterAll(Host);
            Host.Scenes.LoadScene(TutorialScene.Name);
            Host.Step(Dt);
            Session = TrackerState.Of(Host);
            Tutorial = Host.Find("GameManager")!.GetComponent<Tutorial>()!;
            Rig = Host.Find("PlayerCamera")!.GetComponent<FreeLookCam>()!;
            Canvas = Host.Find("TutorialCanvas")!.transform;
            var form = Host.Find("GameManager")!.GetComponent<RobotTransformation>()!;
            Prisoner = form.basicCharacter!;
            Monster = form.basicRobot!;
            Bar = Canvas.FindDeep("ActionBar")!.GetComponent<MasterControls>()!;
        }

        public GameObject Ui(string name) => Canvas.FindDeep(name)!.gameObject;

        public bool Shown(string name) => Ui(name).activeInHierarchy;

        public void Hold(KeyCode key, float seconds)
        {
            Host.Input.SetKey(key, true);
            Seconds(Host, seconds);
            Host.Input.SetKey(key, false);
            Host.Step(Dt);
        }

        public void Look(float seconds)
        {
            Host.Input.Virtual.lookStick = new Vector2(1f, 0f);
            Seconds(Host, seconds);
            Host.Input.Virtual.lookStick = Vector2.Zero;
            Host.Step(Dt);
        }

        /// <summary>A long wait with no input stays on the step, with its hint up; then the step's own action is still awaited.</summary>
        public void Waits(int count, string hint)
        {
            Seconds(Host, 12f);
            Assert.Equal(count, Session.progressCount);
            Assert.True(Shown(hint), hint + " is not shown");
        }

        /// <summary>The step moved on: the count, and after the step delay the next hint.</summary>
        public void MovedOnTo(int count, string hint)
        {
            Assert.Equal(count, Session.progressCount);
            Seconds(Host, Tutorial.StepDelay + 0.2f);
            Assert.True(Shown(hint), hint + " is not shown");
        }
    }

    [Fact]
    public void A_new_player_is_taught_to_move_look_fight_throw_transform_and_blast_each_step_waiting_for_its_own_action()
    {
        var y = new Yard();
        var host = y.Host;
        var cinematic = host.Find("Main Camera")!.GetComponent<CinematicCamera>()!;

        // The fly-over: nothing the player does counts.
        Assert.True(cinematic.enabled);
        Assert.False(y.Shown("TutorialControls"));
        y.Hold(KeyCode.W, 1f);
        Seconds(host, 3.5f);
        Assert.False(cinematic.enabled);
        Assert.True(y.Shown("TutorialControls"));
        Assert.Equal(0, y.Session.progressCount);
        // Only the first hint: the later steps' controls wait for them.
        foreach (var later in new[] { "LookHint", "FightHint", "ActionBar", "TransformButton", "FireballHint" }) Assert.False(y.Shown(later), later);

        // Move: looking round is not moving.
        y.Waits(0, "MoveHint");
        y.Look(0.5f);
        Seconds(host, 3f);
        Assert.Equal(0, y.Session.progressCount);
        var from = y.Prisoner.transform.position;
        host.Input.Virtual.moveStick = new Vector2(0f, 1f);
        Seconds(host, 1.2f);
        host.Input.Virtual.moveStick = Vector2.Zero;
        Assert.True(Vector3.Distance(from, y.Prisoner.transform.position) > 1f, "the player did not walk");
        y.MovedOnTo(1, "LookHint");
        Assert.False(y.Shown("MoveHint"));

        // Look: walking is not looking.
        y.Waits(1, "LookHint");
        y.Hold(KeyCode.S, 1f);
        Seconds(host, 3f);
        Assert.Equal(1, y.Session.progressCount);
        y.Look(0.3f);
        y.MovedOnTo(2, "FightHint");

        // Fight: the bar holds punch and kick; walking about or swinging at the air moves nothing on.
        Assert.True(y.Shown("PunchButton") && y.Shown("KickButton") && y.Shown("ActionButton"));
        Assert.False(y.Shown("GrenadeButton"));
        Assert.False(y.Shown("GunButton"));
        y.Waits(2, "FightHint");
        y.Hold(KeyCode.W, 1f);
        Tap(host, KeyCode.Return);
        Seconds(host, 3f);
        Assert.Equal(2, y.Session.progressCount);
        var guard = host.Find("SparringGuard")!;
        var strike = (StrikeGoal)y.Tutorial.GoalAt(2)!;
        Face(y.Prisoner, guard, 1.3f);
        Tap(host, KeyCode.Alpha1);
        for (int i = 0; i < 8 && !strike.punched; i++)
        {
            Tap(host, KeyCode.Return);
            Seconds(host, 1f);
            Face(y.Prisoner, guard, 1.3f);
        }
        Assert.True(strike.punched, "no punch landed on the guard");
        Assert.Equal(2, y.Session.progressCount);
        Tap(host, KeyCode.Alpha2);
        for (int i = 0; i < 8 && !strike.kicked; i++)
        {
            Tap(host, KeyCode.Return);
            Seconds(host, 1f);
            Face(y.Prisoner, guard, 1.3f);
        }
        Assert.True(strike.kicked, "no kick landed on the guard");
        y.MovedOnTo(3, "GrenadeHint");

        // Grenade: a punch is not a throw.
        Assert.True(y.Shown("GrenadeButton"));
        y.Waits(3, "GrenadeHint");
        Tap(host, KeyCode.Alpha1);
        Tap(host, KeyCode.Return);
        Seconds(host, 3f);
        Assert.Equal(3, y.Session.progressCount);
        int stock = FightState.Of(host).GernadeCount;
        Tap(host, KeyCode.Alpha3);
        Tap(host, KeyCode.Return);
        Frames(host, 2);
        Assert.Equal(stock - 1, FightState.Of(host).GernadeCount);
        y.MovedOnTo(4, "TransformHint");

        // Transform: the bar makes way; walking is not transforming, the T key is.
        Assert.True(y.Shown("TransformButton"));
        Assert.False(y.Shown("ActionBar"));
        y.Waits(4, "TransformHint");
        y.Hold(KeyCode.W, 1.5f);
        Seconds(host, 3f);
        Assert.Equal(4, y.Session.progressCount);
        Assert.False(PlayerState.Of(host).isTransformed);
        Tap(host, RobotTransformation.FormKey);
        Assert.True(PlayerState.Of(host).isTransforming);
        Seconds(host, RobotTransformation.TransformSeconds + 0.2f);
        Assert.True(PlayerState.Of(host).isTransformed);
        Assert.True(y.Monster.activeInHierarchy, "the monster body takes over");
        Assert.False(y.Prisoner.activeInHierarchy);
        Assert.Same(y.Monster, host.FindWithTag("Player"));
        y.MovedOnTo(5, "FireballHint");

        // Fireball, as the monster: a punch is not a fireball.
        Assert.True(y.Monster.activeInHierarchy);
        Assert.True(y.Shown("FireballButton") && y.Shown("ActionButton"));
        Assert.False(y.Shown("GrenadeButton"));
        y.Waits(5, "FireballHint");
        Tap(host, KeyCode.Alpha1);
        Tap(host, KeyCode.Return);
        Seconds(host, 3f);
        Assert.Equal(5, y.Session.progressCount);
        var target = host.Find("TargetGuard")!;
        Face(y.Monster, target, 12f);
        Tap(host, KeyCode.Alpha7);
        Tap(host, KeyCode.Return);
        Seconds(host, 1f);
        y.MovedOnTo(6, "WalkOnHint");
        Assert.Equal(1, host.Prefs.GetInt(ProgressKeys.FirstPlay));

        // Walk on: the tutorial ends with time stopped behind the finish panel, which leads on.
        y.Waits(6, "WalkOnHint");
        y.Hold(KeyCode.W, 1.5f);
        Assert.Equal(0f, host.Time.timeScale);
        var finish = y.Ui("TutorialFinish");
        Assert.True(finish.activeSelf);
        finish.transform.FindDeep("ContinueButton")!.GetComponent<Button>()!.Press();
        Frames(host, 2);
        Assert.Equal(MenuScenes.MissionSelection, host.Scenes.activeScene.name);
        Assert.Equal(1f, host.Time.timeScale);
        Assert.False(y.Session.isTutorialMode);
        // The practice grenade was not taken from the stock, and the first level starts as the prisoner.
        Assert.False(host.Prefs.HasKey(ProgressKeys.GernadeCount));
        Assert.False(host.Prefs.HasKey(ProgressKeys.Robo));
    }

    /// <summary>Stands <paramref name="body"/> <paramref name="distance"/> metres from <paramref name="other"/>, facing him.</summary>
    private static void Face(GameObject body, GameObject other, float distance)
    {
        var at = other.transform.position;
        var away = body.transform.position - at;
        away.Y = 0f;
        away = away.LengthSquared() < 1e-4f ? new Vector3(0f, 0f, -1f) : Vector3.Normalize(away);
        body.transform.position = at + away * distance;
        body.transform.rotation = MathUtil.LookRotation(-away);
    }

    [Theory]
    [InlineData(null, 10)]
    [InlineData(7, 7)]
    [InlineData(0, 1)]
    public void Grenades_thrown_in_the_tutorial_go_back_to_the_stock_one_who_has_none_is_lent_one_and_the_form_is_forgotten(int? stored, int lent)
    {
        var y = new Yard(p =>
        {
            if (stored is int n) p.SetInt(ProgressKeys.GernadeCount, n);
        });
        Seconds(y.Host, 5f);
        Assert.Equal(lent, FightState.Of(y.Host).GernadeCount);
        // As the change of form in the yard stores it.
        y.Host.Prefs.SetInt(ProgressKeys.Robo, 1);
        // Thrown in the grenade step: the bar takes it from the stock.
        y.Bar.ConsumeGernade();
        Assert.Equal(lent - 1, y.Host.Prefs.GetInt(ProgressKeys.GernadeCount));
        y.Host.Find("SkipButton")!.GetComponent<Button>()!.Press();
        Frames(y.Host, 2);
        Assert.Equal(MenuScenes.MissionSelection, y.Host.Scenes.activeScene.name);
        Assert.Equal(stored is not null, y.Host.Prefs.HasKey(ProgressKeys.GernadeCount));
        if (stored is int kept) Assert.Equal(kept, y.Host.Prefs.GetInt(ProgressKeys.GernadeCount));
        Assert.False(y.Host.Prefs.HasKey(ProgressKeys.Robo));
    }

    [Fact]
    public void Skipping_leaves_for_the_level_selection_and_is_remembered()
    {
        var host = NewHost();
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(TutorialScene.Name);
        Frames(host, 2);
        host.Find("SkipButton")!.GetComponent<Button>()!.Press();
        Frames(host, 2);
        Assert.Equal(MenuScenes.MissionSelection, host.Scenes.activeScene.name);
        Assert.Equal(1, host.Prefs.GetInt(ProgressKeys.FirstPlay));
        Assert.False(TrackerState.Of(host).isTutorialMode);
        Assert.Equal(1f, host.Time.timeScale);
    }
}
