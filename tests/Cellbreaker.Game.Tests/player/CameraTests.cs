using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Animation;
using static Cellbreaker.Game.Tests.player.MotorFixture;
using level_ = Cellbreaker.Game.Tests.level;

namespace Cellbreaker.Game.Tests.player;

public sealed class CameraTests
{
    /// <summary>
    /// With no automatic target and no turn smoothing, the rig stays where it is put and each
    /// frame's input shows at once in its angles. The first step lets the components start before a
    /// test reads the pivot's rest position.
    /// </summary>
    private static (Host host, FreeLookCam rig, CameraShake shake) Rig()
    {
        var host = NewHost();
        var rig = CameraRigs.FreeLook(host, Vector3.Zero);
        rig.m_AutoTargetPlayer = false;
        rig.m_TurnSmoothing = 0f;
        var shake = rig.pivot!.GetComponent<CameraShake>()!;
        host.Step(Dt);
        return (host, rig, shake);
    }

    [Fact]
    public void Frozen_time_freezes_the_free_look_turn_while_an_active_shake_keeps_jittering()
    {
        var (host, rig, shake) = Rig();
        var pivot = rig.pivot!;
        var rest = pivot.localPosition;
        shake.shakeDuration = 0.5f;
        shake.enabled = true;
        host.Time.timeScale = 0f;
        var look = host.Input.Virtual;

        var offsets = new HashSet<Vector3>();
        for (int i = 0; i < 30; i++)
        {
            look.SetAxis("Mouse X", 3f);
            look.SetAxis("Mouse Y", 1f);
            host.Step(Dt);
            offsets.Add(pivot.localPosition - rest);
        }

        Assert.Equal(0f, rig.m_LookAngle);
        Assert.Equal(0f, rig.m_TiltAngle);
        Assert.Equal(Quaternion.Identity, rig.transform.rotation);
        // The shake must give a new offset on nearly every one of the 30 frozen frames. Each
        // offset stays within shakeAmount of the rest position, with a tiny allowance for
        // rounding.
        Assert.True(offsets.Count > 20, $"only {offsets.Count} distinct offsets");
        foreach (var o in offsets) Assert.InRange(o.Length(), 0f, shake.shakeAmount + 1e-5f);
        // Frozen frames use up none of the shake's time.
        Assert.Equal(0.5f, shake.shakeDuration);

        host.Time.timeScale = 1f;
        Frames(host, 10);

        // The axes keep the last values set in the loop, so ten running frames turn by 10 x 3 = 30
        // degrees and tilt by 10 x 1 = 10, with the sign reversed. The 30 frozen frames add
        // nothing, or the angle would be larger.
        Assert.Equal(30f, rig.m_LookAngle, 3);
        Assert.Equal(-10f, rig.m_TiltAngle, 3);
        Assert.Equal(30f, rig.transform.eulerAngles.Y, 2);
        Assert.True(shake.shakeDuration < 0.5f - 0.15f);
    }

    [Theory]
    [InlineData(0.5f, false, true)]
    [InlineData(0f, false, false)]
    [InlineData(0f, true, true)]
    public void Enabling_the_shake_moves_the_pivot_only_with_time_left_or_without_end(float duration, bool endless, bool moves)
    {
        var (host, rig, shake) = Rig();
        var rest = rig.pivot!.localPosition;
        shake.shakeDuration = duration;
        shake.ShakeContinue = endless;
        shake.enabled = true;

        float furthest = 0f;
        for (int i = 0; i < 120; i++)
        {
            host.Step(Dt);
            // The largest distance over the run is kept, since in any single frame the jitter may
            // happen to lie close to rest.
            furthest = MathF.Max(furthest, (rig.pivot.localPosition - rest).Length());
        }

        Assert.Equal(moves, furthest > 0.01f);
        // A shake that ends, or never starts, must leave the pivot exactly at rest. An endless one
        // is still moving, so its last position says nothing.
        if (!endless) Assert.Equal(rest, rig.pivot.localPosition);
    }

    [Fact]
    public void Free_look_tilt_stays_within_its_limits()
    {
        var (host, rig, _) = Rig();
        var look = host.Input.Virtual;

        // Pulling the mouse down raises the tilt to m_TiltMax, and pushing it up lowers it to
        // minus m_TiltMin, as the lower limit is stored without its sign. The input goes on long
        // enough to press against each limit.
        for (int i = 0; i < 40; i++) { look.SetAxis("Mouse Y", -5f); host.Step(Dt); }
        Assert.Equal(rig.m_TiltMax, rig.m_TiltAngle);
        for (int i = 0; i < 40; i++) { look.SetAxis("Mouse Y", 5f); host.Step(Dt); }
        Assert.Equal(-rig.m_TiltMin, rig.m_TiltAngle);
    }

    [Theory]
    [InlineData(1f, 5f, 1f, -80f, 0.6f)]
    [InlineData(1f, -5f, -1f, 80f, 20f)]
    // The orbit steps by a fixed 0.02, so frozen time changes nothing.
    [InlineData(0f, 5f, 1f, -80f, 0.6f)]
    [InlineData(0f, -5f, -1f, 80f, 20f)]
    public void Orbit_camera_keeps_pitch_within_80_degrees_and_zoom_within_its_limits(
        float timeScale, float mouseY, float wheel, float pitchLimit, float distanceLimit)
    {
        var host = NewHost();
        var target = new GameObject(host, "Target");
        target.transform.position = new Vector3(0, 1, 0);
        var cam = new GameObject(host, "OrbitCam");
        // The camera starts 5 m from its target, between the zoom limits of 0.6 and 20, so it has
        // room to move either way.
        cam.transform.position = new Vector3(0, 1, -5);
        var orbit = cam.AddComponent<CameraRotate>();
        orbit.targetObject = target.transform;
        host.Step(Dt);
        host.Time.timeScale = timeScale;
        var input = host.Input;

        input.SetKey(KeyCode.Mouse0, true);
        float minPitch = 0f, maxPitch = 0f;
        for (int i = 0; i < 400; i++)
        {
            input.Virtual.SetAxis("Mouse Y", mouseY);
            input.Virtual.SetAxis("Mouse ScrollWheel", wheel);
            host.Step(Dt);
            // Wrapping gives the angle a sign, so that 280 degrees is read as -80 and can be held
            // against the limits.
            float pitch = MathUtil.WrapAngle(cam.transform.eulerAngles.X);
            minPitch = MathF.Min(minPitch, pitch);
            maxPitch = MathF.Max(maxPitch, pitch);
            // The limits are checked on every frame, so going past one for a moment fails too,
            // even if the camera settles correctly later.
            Assert.InRange(orbit.yDeg, -80f, 80f);
            Assert.InRange(orbit.desiredDistance, 0.6f, 20f);
            Assert.InRange(orbit.currentDistance, 0.6f, 20f);
        }

        Assert.Equal(pitchLimit, orbit.yDeg);
        Assert.InRange(minPitch, -80.01f, 80.01f);
        Assert.InRange(maxPitch, -80.01f, 80.01f);
        // The wanted angle must hit its limit exactly, but the pitch read back from the rotation
        // is compared in whole degrees, since the conversion brings small errors.
        Assert.Equal(pitchLimit, pitchLimit < 0 ? minPitch : maxPitch, 0);
        Assert.Equal(distanceLimit, orbit.currentDistance, 2);
        Assert.Equal(distanceLimit, Vector3.Distance(cam.transform.position, target.transform.position), 2);

        // Let go: idling keeps the pitch in range too.
        input.SetKey(KeyCode.Mouse0, false);
        input.Virtual.SetAxis("Mouse Y", 0f);
        input.Virtual.SetAxis("Mouse ScrollWheel", 0f);
        Frames(host, 200);
        Assert.InRange(MathUtil.WrapAngle(cam.transform.eulerAngles.X), -80.01f, 80.01f);
    }

    [Theory]
    [InlineData(true, true, 1f, 1f, 1, false)]
    [InlineData(true, true, 0f, 0f, 0, true)]
    [InlineData(true, false, 1f, 1f, 0, false)]
    [InlineData(false, true, 1f, 1f, 0, true)]
    // A frozen game does not turn, so it does not count either.
    [InlineData(true, true, 1f, 0f, 0, true)]
    public void First_look_input_advances_the_tutorial_once(bool tutorial, bool canCheck, float lookX, float timeScale, int expected, bool stillChecking)
    {
        var (host, _, _) = Rig();
        TrackerState.Of(host).isTutorialMode = tutorial;
        TrackerState.Of(host).canCheckStatus = canCheck;
        host.Time.timeScale = timeScale;

        for (int i = 0; i < 10; i++)
        {
            host.Input.Virtual.SetAxis("Mouse X", lookX);
            host.Step(Dt);
        }

        Assert.Equal(expected, TrackerState.Of(host).progressCount);
        Assert.Equal(stillChecking, TrackerState.Of(host).canCheckStatus);
    }

    [Fact]
    public void A_wall_behind_the_player_pulls_the_camera_in_front_of_it_and_it_eases_back_once_clear()
    {
        var (host, rig, _) = Rig();
        var cam = rig.cameraTransform!;
        var rest = cam.localPosition;
        // The camera rests 9 m behind the pivot; a wall stands 4 m behind it.
        var wall = new GameObject(host, "Wall");
        // The wall is 0.5 deep around z = -4.25, so the face towards the pivot lies at -4.
        wall.transform.position = new Vector3(0, 2, -4.25f);
        wall.AddComponent<Cellbreaker.Engine.Physics.BoxCollider>().size = new Vector3(20, 8, 0.5f);
        // The player's own body never counts as a wall.
        var body = new GameObject(host, "Player") { tag = "Player" };
        // The body reaches from z = -2.5 to -1.5, between the pivot and the wall. A camera that
        // took it for a wall would come in past -2.5.
        body.transform.position = new Vector3(0, 1.5f, -2f);
        body.AddComponent<Cellbreaker.Engine.Physics.BoxCollider>().size = new Vector3(1, 3, 1);

        Frames(host, 2);
        // Together the two asserts leave the camera the space between -4 and -2.5: in front of the
        // wall but still behind the body.
        Assert.True(cam.position.Z > -4f, $"camera at {cam.position}, behind the wall's face at -4");
        Assert.True(cam.position.Z < -2.5f, $"camera at {cam.position}, pulled in past the player's body");

        host.Destroy(wall);
        // The way back is eased, so it gets 120 frames and a tolerance of 5 cm.
        Frames(host, 120);
        Assert.True(Vector3.Distance(rest, cam.localPosition) < 0.05f, $"camera at {cam.localPosition}, rest {rest}");
    }

    /// <summary>
    /// Two policemen crowd in right behind the player, between him and the lens: the camera
    /// stays out where it rests (not pushed into a cap or the player's head), the two are
    /// drawn faded, and they get their colours back once they step out of the way.
    /// </summary>
    [Fact]
    public void Policemen_crowding_behind_the_player_are_faded_and_never_pull_the_camera_in()
    {
        var (host, rig, _) = Rig();
        var cam = rig.cameraTransform!;
        var pivot = rig.pivot!;
        Prisoner(host, Vector3.Zero);
        var kit = FightKit.Create();
        var crowd = new List<GameObject>();
        for (int i = 0; i < 2; i++)
            crowd.Add(EnemyTemplates.Build(host, null, EnemyTemplates.Kind.Police, EnemyTemplates.Brain.Wanderer, new Vector3(i == 0 ? -0.3f : 0.35f, 0f, -0.7f - 0.05f * i), 0f, kit, i));
        // One policeman's spine mesh stands for his drawn colour. It is read before any frame
        // runs, so it holds the colour that must come back later.
        var look = crowd[1].transform.FindDeep(HumanBones.NameOf(HumanBone.Spine) + ".Mesh")!.GetComponent<Cellbreaker.Engine.Rendering.MeshRenderer>()!;
        var colour = look.color;

        Frames(host, 3);
        float arm = Vector3.Distance(cam.position, pivot.position);
        // The arm rests at 9 m, so more than 8 m means that the two bodies did not pull the camera
        // in as a wall would.
        Assert.True(arm > 8f, $"the camera came in to {arm:0.00} m from the pivot");
        var fade = rig.GetComponent<CameraOccluderFade>()!;
        foreach (var cop in crowd) Assert.True(fade.IsFaded(cop), $"{cop.name} at {cop.transform.position} is drawn in full");
        Assert.True(look.color.a < 0.5f, $"a faded policeman's shirt has alpha {look.color.a}");

        // Moved 12 m to the side, they no longer stand between the pivot and the lens. No one may
        // stay faded, and the colour must match the first one exactly, alpha included.
        foreach (var cop in crowd) cop.transform.position += new Vector3(12f, 0f, 0f);
        Frames(host, 3);
        Assert.Equal(0, fade.FadedCount);
        Assert.Equal(colour, look.color);
    }

    /// <summary>
    /// A policeman still asleep when the rig starts (a squad woken later in the level) is known
    /// all the same: the first time he steps between the player and the lens, fading him costs
    /// no allocation in the middle of the fight.
    /// </summary>
    [Fact]
    public void A_policeman_woken_after_the_start_is_faded_without_allocating()
    {
        var host = NewHost();
        var rig = CameraRigs.FreeLook(host, Vector3.Zero);
        rig.m_AutoTargetPlayer = false;
        Prisoner(host, Vector3.Zero);
        var cop = EnemyTemplates.Build(host, null, EnemyTemplates.Kind.Police, EnemyTemplates.Brain.Wanderer, new Vector3(12f, 0f, -0.7f), 0f, FightKit.Create(), 0);
        // He only stands there: what his brain makes of being moved is no business of the rig's.
        cop.GetComponent<EnemyAI>()!.enabled = false;
        cop.SetActive(false);
        Frames(host, 2);
        cop.SetActive(true);
        Frames(host, 30);
        var fade = rig.GetComponent<CameraOccluderFade>()!;
        Assert.False(fade.IsFaded(cop));

        long before = GC.GetAllocatedBytesForCurrentThread();
        cop.transform.position = new Vector3(0f, 0f, -0.7f);
        host.Step(Dt);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(fade.IsFaded(cop), $"{cop.name} at {cop.transform.position} is drawn in full");
        Assert.Equal(0L, bytes);
    }

    /// <summary>Level 3 starts with the view turned round, and it stays turned once play begins.</summary>
    [Fact]
    public void The_level_three_start_turn_survives_the_first_seconds_of_play()
    {
        // Each level is loaded on its own host, and the view is read 120 frames after play starts,
        // so a turn that was undone early in play would show.
        float Yaw(int level)
        {
            var host = level_.LevelHost.Load(level);
            var setup = level_.LevelHost.Setup(host);
            Frames(host, 2);
            setup.btn_Play();
            Frames(host, 120);
            return Cellbreaker.Engine.Rendering.Cameras.Main(host)!.transform.eulerAngles.Y;
        }

        // Half a turn may come out near 180 or near -180. Taking the size first treats both alike:
        // 175 and -175 are each 5 degrees off and pass the limit of 10.
        float turned = MathUtil.WrapAngle(Yaw(3) - Yaw(2));
        Assert.True(MathF.Abs(MathF.Abs(turned) - 180f) < 10f, $"level 3 looks {turned:0} degrees from level 2, not the other way");
    }

    /// <summary>A body that runs (or stands) facing 90 degrees from where the rig looks.</summary>
    private sealed class Runner : Behaviour
    {
        public float speed;

        public override void Update() => transform.position += transform.forward * speed * Time.deltaTime;
    }

    [Theory]
    // Running across the view with the look input idle: the swing starts 1.5 s after the last look.
    [InlineData(6f, 0f, 90f, true)]
    [InlineData(6f, 0f, -95f, true)]
    // Backing away on a diagonal (S with A or D) the view holds rather than spin round.
    [InlineData(6f, 0f, -135f, false)]
    // Standing still, the view stays where the player left it.
    [InlineData(0f, 0f, 90f, false)]
    // Walking pace is not running.
    [InlineData(1.2f, 0f, 90f, false)]
    // A look every second keeps the view the player's own.
    [InlineData(6f, 1f, 90f, false)]
    // Running straight at the lens, no way round is the right one: the view holds.
    [InlineData(6f, 0f, 180f, false)]
    public void The_view_swings_behind_a_running_player_once_the_look_input_has_rested(float speed, float lookEvery, float heading, bool swings)
    {
        var (host, rig, _) = Rig();
        var body = new GameObject(host, "Player") { tag = "Player" };
        body.transform.rotation = MathUtil.FromEuler(0f, heading, 0f);
        body.AddComponent<Runner>().speed = speed;
        rig.SetTarget(body.transform);
        var look = host.Input.Virtual;

        float started = float.NaN, sinceLook = 0f;
        look.SetAxis("Mouse X", 0.5f);
        host.Step(Dt);
        look.SetAxis("Mouse X", 0f);
        float settled = rig.m_LookAngle;
        for (int i = 0; i < 5 * 60; i++)
        {
            sinceLook += Dt;
            bool looking = lookEvery > 0f && sinceLook >= lookEvery;
            look.SetAxis("Mouse X", looking ? 1e-3f : 0f);
            if (looking) { sinceLook = 0f; settled = rig.m_LookAngle + 1e-3f; }
            host.Step(Dt);
            if (float.IsNaN(started) && MathF.Abs(rig.m_LookAngle - settled) > 1e-2f) started = (i + 1) * Dt;
        }

        Assert.Equal(swings, !float.IsNaN(started));
        if (!swings) return;
        Assert.InRange(started, 1.5f, 1.5f + 3 * Dt);
        Assert.True(MathF.Abs(MathUtil.WrapAngle(rig.transform.eulerAngles.Y - heading)) < 10f, $"after 5 s the view looks {rig.transform.eulerAngles.Y:0} degrees, the runner {heading}");
    }

    [Theory]
    // Pixels of pointer travel, right and up; the view turns with the mouse at a quarter degree a pixel.
    [InlineData(80f, 0f, 20f, 0f)]
    [InlineData(-40f, 0f, -10f, 0f)]
    [InlineData(0f, 60f, 0f, -15f)]
    public void A_right_button_drag_turns_the_view_the_way_the_mouse_moves(float dx, float dy, float yaw, float tilt)
    {
        var host = NewHost();
        var rig = CameraRigs.FreeLook(host, Vector3.Zero);
        rig.m_AutoTargetPlayer = false;
        rig.m_TurnSmoothing = 0f;
        var canvas = new GameObject(host, "Canvas").AddComponent<Cellbreaker.Engine.UI.Canvas>();
        TouchControls.CreateLookPad(canvas.transform);
        host.Step(Dt);
        var cam = rig.cameraTransform!;
        var right = cam.right;
        var forward = cam.forward;

        var from = new Vector2(400, 300);
        host.Input.SetMouse(from);
        host.Input.SetKey(KeyCode.Mouse1, true);
        host.Step(Dt);
        for (int i = 1; i <= 4; i++)
        {
            host.Input.SetMouse(from + new Vector2(dx, dy) * i / 4f);
            host.Step(Dt);
        }
        // Holding the button still turns no further.
        Frames(host, 5);
        host.Input.SetKey(KeyCode.Mouse1, false);
        Frames(host, 2);

        Assert.Equal(yaw, rig.m_LookAngle, 3);
        Assert.Equal(tilt, rig.m_TiltAngle, 3);
        if (dx != 0f) Assert.True(MathF.Sign(Vector3.Dot(cam.forward, right)) == MathF.Sign(dx), $"a drag of {dx} px turned the view away from the mouse");
        if (dy != 0f) Assert.True(cam.forward.Y > forward.Y, "a drag upwards did not raise the view");
    }
}
