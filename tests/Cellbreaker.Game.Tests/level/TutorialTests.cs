/*
 * Checks how the tutorial turns counted actions into steps, and how it ends, is skipped or refuses
 * a bad scene change. The nested Steps builds a small tutorial of plain objects for testing the
 * counting rules alone, while the last two tests play the real tutorial scene through its input
 * and buttons. In both, an action counts only if it clears canCheckStatus as it raises
 * progressCount, and the tutorial sets the flag again when it shows the step. The count, the flag
 * and the tutorial mode are kept per host in its GameSession.
 */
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

        /// <summary>
        /// The scenes are registered first because nextScene is looked up by index among them. The
        /// tutorial's object stays inactive until its steps and panel are assigned, so the
        /// component does not start with empty fields. The final step lets it run its first frame.
        /// </summary>
        public Steps()
        {
            GameScenes.RegisterAll(Host);
            using var _ = Host.Enter();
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
            // Step n shows mark n and hides mark n - 1, so after step 2 only Mark2 is visible.
            // Mark0 stands for the state before any action.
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
            using var _ = Host.Enter();
            // Clearing the flag claims the check and is what makes the raise an action; a raise
            // without it is taken back.
            Tutorial.canCheckStatus = false;
            Tutorial.progressCount++;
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

        public GameSession Session => GameSession.Of(Host);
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
        using (s.Host.Enter()) Tutorial.progressCount += 5;
        // Three seconds are longer than the step delay, so the raise would have shown a step by
        // now if it had been accepted. The count has also gone back to 0.
        Seconds(s.Host, 3f);
        Assert.Equal(0, s.Shown());
        Assert.Equal(0, s.Session.progressCount);

        // Two controls counting in one frame make one action.
        using (s.Host.Enter()) { Tutorial.canCheckStatus = false; Tutorial.progressCount += 2; }
        Seconds(s.Host, 0.5f);
        // While that step is pending, more raises are dropped.
        s.Count();
        s.Count();
        // By now 2.5 s have passed since the accepted action, enough for its step. The raise by 2
        // and the two later counts together still come to a single step.
        Seconds(s.Host, 2f);
        Assert.Equal(1, s.Shown());
        Assert.Equal(1, s.Session.progressCount);
        Assert.Equal(1, s.Tutorial.lastProgressCount);
        Assert.Equal(0, s.Host.Prefs.GetInt(ProgressKeys.FirstPlay));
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

    [Fact]
    [Trait("Category", "Playthrough")]
    public void A_new_player_watches_the_fly_over_then_moves_looks_transforms_and_walks_on_to_the_finish()
    {
        var host = NewHost();
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(TutorialScene.Name);
        host.Step(Dt);
        var session = GameSession.Of(host);
        var rig = host.Find("PlayerCamera")!.GetComponent<FreeLookCam>()!;
        var cinematic = host.Find("Main Camera")!.GetComponent<CinematicCamera>()!;
        var canvas = host.Find("TutorialCanvas")!.transform;
        // The lookup has to find hidden objects too, since many of the asserts below expect
        // activeSelf to be false.
        GameObject Ui(string name) => canvas.FindDeep(name)!.gameObject;
        var player = host.FindWithTag("Player")!;
        var from = player.transform.position;

        // The fly-over: the rig is off and nothing the player does counts.
        Assert.True(cinematic.enabled);
        Assert.False(rig.enabled);
        Assert.True(Ui("CutsceneBars").activeSelf);
        Assert.False(Ui("TutorialControls").activeSelf);
        // W is held for a second during the fly-over. The 4.5 s in all see the fly-over end, and
        // the count must still be 0 with the first hint waiting.
        host.Input.SetKey(KeyCode.W, true);
        Seconds(host, 1f);
        host.Input.SetKey(KeyCode.W, false);
        Seconds(host, 3.5f);
        Assert.False(cinematic.enabled);
        Assert.True(rig.enabled);
        Assert.False(Ui("CutsceneBars").activeSelf);
        Assert.True(Ui("TutorialControls").activeSelf);
        Assert.Equal(0, session.progressCount);
        Assert.True(Ui("MoveHint").activeSelf);

        // Move: a push of the stick, every frame of it a move event, is one action.
        host.Input.Virtual.moveStick = new Vector2(0f, 1f);
        // The step is due two seconds after the first move event, so 1.5 s of pushing and 1 s of
        // rest get past it. The many events of the push must raise the count only to 1.
        Seconds(host, 1.5f);
        host.Input.Virtual.moveStick = Vector2.Zero;
        Seconds(host, 1f);
        Assert.True(Vector3.Distance(from, player.transform.position) > 1f, "the player did not walk");
        Assert.Equal(1, session.progressCount);
        Assert.False(Ui("MoveHint").activeSelf);
        Assert.True(Ui("LookHint").activeSelf);

        // Look around.
        float yaw = rig.m_LookAngle;
        // The look pad's right-stick feed, as a gamepad turns the view.
        host.Input.Virtual.lookStick = new Vector2(1f, 0f);
        // A few frames of turning are enough to claim the look step; the wait for its delay
        // follows separately.
        Frames(host, 3);
        host.Input.Virtual.lookStick = Vector2.Zero;
        Assert.NotEqual(yaw, rig.m_LookAngle);
        Seconds(host, Tutorial.StepDelay + 0.1f);
        Assert.Equal(2, session.progressCount);
        Assert.False(Ui("LookHint").activeSelf);
        Assert.True(Ui("TransformHint").activeSelf);
        var transform = Ui("TransformButton");
        Assert.True(transform.activeSelf);

        // Transform: the real transformation plays with the world stopped, then counts the step.
        transform.GetComponent<Button>()!.Press();
        Assert.True(RobotTransformation.isTransforming);
        // Two waits are needed, since the step's own delay starts only when the transformation has
        // ended.
        Seconds(host, RobotTransformation.TransformSeconds + 0.1f);
        Assert.True(RobotTransformation.isTransformed);
        Assert.True(host.Find("PlayerHulk") is { activeInHierarchy: true }, "the monster body takes over");
        Seconds(host, Tutorial.StepDelay + 0.1f);
        Assert.Equal(3, session.progressCount);
        Assert.False(transform.activeSelf);
        Assert.True(Ui("WalkOnHint").activeSelf);
        Assert.Equal(1, host.Prefs.GetInt(ProgressKeys.FirstPlay));

        // Walk on: the tutorial ends with time stopped behind the finish panel, which leads on.
        host.Input.SetKey(KeyCode.W, true);
        // Three frames suffice because the action after the last step finishes the tutorial
        // without a delay.
        Frames(host, 3);
        host.Input.SetKey(KeyCode.W, false);
        Frames(host, 2);
        Assert.Equal(0f, host.Time.timeScale);
        var finish = Ui("TutorialFinish");
        Assert.True(finish.activeSelf);
        // The button must work although time is stopped, and leaving must set time running again
        // for the next scene.
        finish.transform.FindDeep("ContinueButton")!.GetComponent<Button>()!.Press();
        Frames(host, 2);
        Assert.Equal(MenuScenes.MissionSelection, host.Scenes.activeScene.name);
        Assert.Equal(1f, host.Time.timeScale);
        Assert.False(session.isTutorialMode);
    }

    [Fact]
    public void Skipping_leaves_for_the_level_selection_and_is_remembered()
    {
        var host = NewHost();
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(TutorialScene.Name);
        Frames(host, 2);
        // No step has been done here, yet skipping must mark the first play as done, just as
        // finishing does.
        host.Find("SkipButton")!.GetComponent<Button>()!.Press();
        Frames(host, 2);
        Assert.Equal(MenuScenes.MissionSelection, host.Scenes.activeScene.name);
        Assert.Equal(1, host.Prefs.GetInt(ProgressKeys.FirstPlay));
        Assert.False(GameSession.Of(host).isTutorialMode);
        Assert.Equal(1f, host.Time.timeScale);
    }
}
