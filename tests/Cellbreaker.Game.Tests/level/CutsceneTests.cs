/*
 * Runs cutscenes and a blinking lamp frame by frame and checks who holds the camera, what is
 * switched on and what is paid out. The camera test works on `Rig`, a small scene with just the
 * objects the controller switches; the win test needs the real level 1, because winning touches
 * its dialogue, progress and cash. Time passes only through `Step`, `Frames` and `Seconds`, so
 * each check falls at a known moment of the scene.
 */
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.level;

public sealed class CutsceneTests
{
    /// <summary>
    /// The free look camera and the cinematic camera share one eye object, so only one of them may
    /// steer it at a time. The controller is given all its references before the first step runs.
    /// </summary>
    private sealed class Rig
    {
        public readonly Host Host = NewHost();
        public readonly FreeLookCam Look;
        public readonly CinematicCamera Cinematic;
        public readonly CutsceneController Switch;
        public readonly GameObject Controls, Scene, Extra;

        public Rig()
        {
            Look = CameraRigs.FreeLook(Host, Vector3.Zero);
            Look.m_AutoTargetPlayer = false;
            var eye = Look.transform.FindDeep("Main Camera")!.gameObject;
            Cinematic = eye.AddComponent<CinematicCamera>();
            // Three points flown in 2 seconds: the camera is at the first at the start, at the
            // middle one after 1 second and done after 2.
            Cinematic.path = new[] { new Vector3(0, 20, 20), new Vector3(20, 10, 0), new Vector3(0, 5, -10) };
            Cinematic.focus = Vector3.Zero;
            Cinematic.duration = 2f;
            Controls = new GameObject(Host, "Controls");
            Scene = new GameObject(Host, "Bars");
            Scene.SetActive(false);
            Extra = new GameObject(Host, "Extra");
            Extra.SetActive(false);
            Switch = new GameObject(Host, "Cutscene").AddComponent<CutsceneController>();
            Switch.ObjectsToOff = new GameObject?[] { Controls };
            Switch.CutScene = Scene;
            Switch.Camera = eye;
            Switch.Freelook = Look.gameObject;
            Switch.PlayerAbleHulk = Extra;
            Host.Step(Dt);
        }
    }

    [Fact]
    public void A_cutscene_flies_the_camera_along_its_path_and_hands_back_to_the_free_look_rig()
    {
        var r = new Rig();
        var eye = r.Cinematic.transform;
        // Taken before anything moves, to prove at the end that the eye returns to its place in
        // the rig.
        var rest = eye.localPosition;

        // An argument of 0 must start nothing, so everything checked here is still in its resting
        // state.
        r.Switch.StartCutScene(0);
        r.Host.Step(Dt);
        Assert.False(r.Cinematic.enabled);
        Assert.True(r.Look.enabled);
        Assert.True(r.Controls.activeSelf);
        Assert.False(r.Scene.activeSelf);

        r.Switch.StartCutScene(1);
        r.Host.Step(Dt);
        Assert.True(r.Cinematic.enabled);
        Assert.False(r.Look.enabled);
        Assert.False(r.Look.GetComponent<CameraWallGuard>()!.enabled);
        Assert.False(r.Controls.activeSelf);
        Assert.True(r.Scene.activeSelf);
        Assert.True(r.Extra.activeSelf);
        Assert.True(Vector3.Distance(eye.position, r.Cinematic.path[0]) < 0.5f, $"camera at {eye.position}");

        Seconds(r.Host, 1f);
        Assert.True(Vector3.Distance(eye.position, r.Cinematic.path[1]) < 0.5f, $"camera at {eye.position}");
        // Looking at the focus all the way.
        Assert.True(Vector3.Dot(eye.forward, Vector3.Normalize(r.Cinematic.focus - eye.position)) > 0.999f);

        // With the second already flown this passes the duration of 2, so the scene has ended and
        // control has gone back.
        Seconds(r.Host, 1.1f);
        Assert.False(r.Cinematic.enabled);
        Assert.False(r.Switch.IsPlaying);
        Assert.True(r.Look.enabled);
        Assert.True(r.Look.GetComponent<CameraWallGuard>()!.enabled);
        Assert.True(r.Controls.activeSelf);
        Assert.False(r.Scene.activeSelf);
        Assert.Equal(rest, eye.localPosition);
    }

    [Fact]
    public void A_win_cutscene_coming_alive_wins_the_level_once()
    {
        var (host, setup) = Playing(1);
        int cash = host.Prefs.GetInt(ProgressKeys.CashPref);
        var first = new GameObject(host, "WinCutscene");
        // Switched off before the component is added, so that `GS` is set by the time the object
        // comes alive and wins the level.
        first.SetActive(false);
        first.AddComponent<GameWinCutscene>().GS = setup;
        Assert.False(LevelState.Of(host).isLevelFinish);

        first.SetActive(true);
        Seconds(host, 3f);
        Assert.True(LevelState.Of(host).isLevelFinish);
        Assert.True(setup.EndFlow.successDialogue!.activeSelf);
        Assert.Equal(2, host.Prefs.GetInt(ProgressKeys.CityLevel));
        int paid = host.Prefs.GetInt(ProgressKeys.CashPref);
        Assert.True(paid > cash);

        // A second one after the win only takes the selected level's layout away again.
        var layout = setup.Levels[MenuState.Of(host).LevelSelect - 1]!;
        // Switched on again so that its going away can only be the second cutscene's work. That
        // one has no `GS` and sits on an active object, so it acts without being switched on; the
        // unchanged cash shows that nothing is paid twice.
        layout.SetActive(true);
        new GameObject(host, "WinCutscene2").AddComponent<GameWinCutscene>();
        Seconds(host, 3f);
        Assert.False(layout.activeSelf);
        Assert.Equal(paid, host.Prefs.GetInt(ProgressKeys.CashPref));
    }

    [Fact]
    public void A_blinking_light_goes_off_three_seconds_after_each_switch_on_and_stays_on_while_time_is_stopped()
    {
        var host = NewHost();
        GameObject lamp;
        lamp = new GameObject(host, "Lamp");
        lamp.SetActive(false);
        // The component sits on a separate object, which stays active while the lamp it switches
        // is off.
        new GameObject(host, "Post").AddComponent<Lightsonoff>().light = lamp;
        var seen = new List<bool>();
        // 240 frames are 4 seconds at 60 a second. The change is due near frame 180, and the
        // checks at 175 and 185 leave a few frames of room on either side.
        for (int i = 0; i < 240; i++)
        {
            host.Step(Dt);
            seen.Add(lamp.activeSelf);
        }
        // On for the first three seconds, then switched off every frame after its switch-on.
        Assert.All(seen.Take(175), on => Assert.True(on));
        Assert.All(seen.Skip(185), on => Assert.False(on));

        // The lamp is off at this point. With time stopped the switching on goes on but the
        // three-second delay does not run out, so the lamp must end up lit.
        host.Time.timeScale = 0f;
        Frames(host, 300);
        Assert.True(lamp.activeSelf);
    }
}
