/*
 * Puts a walking character on flat ground and checks how it turns moves, jump presses, ground
 * contact and clip travel into motion. Each test builds its own host, steps some frames so the
 * character settles, then changes one thing and reads the motor, animator or body after a known
 * number of frames. Moves come straight from a Driver where only the motor matters, and through
 * ThirdPersonUserControl where keys and buttons matter. The falling tests give no input at all.
 * Frame counts carry meaning here, since several values are only right on the frame after the
 * change.
 */
using Cellbreaker.Engine.Input;
using static Cellbreaker.Game.Tests.player.MotorFixture;

namespace Cellbreaker.Game.Tests.player;

public sealed class MotorTests
{
    /// <summary>
    /// The forward column follows from the move's length. (1, 1) is about 1.414 long, so it is
    /// scaled to 0.7071 on each axis. (0.3, 0.3) is about 0.424 long, under 1, so z stays 0.3.
    /// </summary>
    [Theory]
    // A full diagonal is longer than 1: normalised, and the fight pose stays.
    [InlineData(CharacterBehaviour.Player, 1f, 1f, 0.7071f, true, true)]
    // A partial tilt drops the fight pose; only an enemy also drops its shooting pose.
    [InlineData(CharacterBehaviour.Player, 0.3f, 0.3f, 0.3f, false, true)]
    [InlineData(CharacterBehaviour.Enemy, 0.3f, 0.3f, 0.3f, false, false)]
    [InlineData(CharacterBehaviour.Enemy, 1f, 1f, 0.7071f, true, true)]
    // No move at all leaves both.
    [InlineData(CharacterBehaviour.Enemy, 0f, 0f, 0f, true, true)]
    public void Move_normalises_long_moves_and_only_short_ones_drop_the_poses(
        CharacterBehaviour who, float x, float z, float forward, bool fightKept, bool shootKept)
    {
        var host = NewHost();
        var motor = Prisoner(host, Vector3.Zero, who);
        Frames(host, 3);
        var anim = AnimatorOf(motor);
        anim.SetBool("fightMode", true);
        anim.SetBool("shootMode", true);
        // Added after both poses are set, so the single step below holds the only Move that could
        // drop them.
        var driver = motor.gameObject.AddComponent<Driver>();
        driver.move = new Vector3(x, 0, z);

        host.Step(Dt);

        // Facing +Z, the forward amount is the move's z after normalising.
        Assert.Equal(forward, motor.m_ForwardAmount, 3);
        Assert.Equal(fightKept, anim.GetBool("fightMode"));
        Assert.Equal(shootKept, anim.GetBool("shootMode"));
    }

    /// <summary>
    /// The first two rows differ only in the C key. The last two leave C up, so there the animator
    /// state alone has to stop the jump.
    /// </summary>
    [Theory]
    [InlineData(null, false, true)]
    [InlineData(null, true, false)]
    [InlineData("punchR", false, false)]
    [InlineData("fightMode", false, false)]
    public void Jump_button_jumps_only_from_Grounded_and_not_while_C_is_held(string? action, bool holdC, bool jumps)
    {
        var host = NewHost();
        var motor = Prisoner(host, Vector3.Zero);
        motor.gameObject.AddComponent<ThirdPersonUserControl>();
        Seconds(host, 0.5f);
        Assert.True(motor.m_IsGrounded);
        var anim = AnimatorOf(motor);
        if (action == "punchR") anim.SetTrigger("punchR");
        if (action == "fightMode") anim.SetBool("fightMode", true);
        // Gives the animator 0.2 s to leave Grounded. The assert after it proves the row's
        // precondition; without it a refused jump could have some other cause.
        Frames(host, 12);
        Assert.Equal(action is null, anim.GetCurrentAnimatorStateInfo(0).IsName("Grounded"));

        host.Input.SetKey(KeyCode.C, holdC);
        // The button is down for exactly one step, and the rise is read right after it, before
        // later frames can change the launch speed that is compared with m_JumpPower.
        host.Input.Virtual.SetButtonDown("Jump");
        host.Step(Dt);
        host.Input.Virtual.SetButtonUp("Jump");
        float rise = BodyOf(motor).velocity.Y;
        Frames(host, 6);

        if (jumps)
        {
            Assert.Equal(motor.m_JumpPower, rise, 2);
            Assert.False(motor.m_IsGrounded);
            Assert.True(motor.transform.position.Y > 0.5f, $"at {motor.transform.position}");
        }
        else
        {
            Assert.InRange(rise, -0.5f, 0.5f);
            Assert.True(motor.m_IsGrounded);
            Assert.InRange(motor.transform.position.Y, -0.05f, 0.05f);
        }
    }

    [Fact]
    public void Ground_probe_turns_root_motion_off_in_the_air_and_on_at_landing()
    {
        var host = NewHost();
        var motor = Prisoner(host, new Vector3(0, 3, 0));
        var anim = AnimatorOf(motor);
        Frames(host, 2);

        // Two frames barely lower a body that started 3 m up, so the probe finds no ground and the
        // normal reads straight up.
        Assert.False(motor.m_IsGrounded);
        Assert.False(anim.applyRootMotion);
        Assert.Equal(Vector3.UnitY, motor.m_GroundNormal);

        Seconds(host, 1.5f);
        Assert.True(motor.m_IsGrounded);
        Assert.True(anim.applyRootMotion);
        Assert.Equal(1f, motor.m_GroundNormal.Y, 3);
    }

    [Fact]
    public void While_flight_clears_detectGround_a_falling_body_stays_airborne_on_the_ground()
    {
        var host = NewHost();
        var motor = Prisoner(host, new Vector3(0, 1, 0));
        Frames(host, 2);
        // Cleared while the body is still falling from 1 m. The height check at the end shows it
        // did come down, so only the flag can explain why it is still not grounded.
        PlayerState.Of(host).detectGround = false;

        Seconds(host, 1.5f);

        Assert.InRange(motor.transform.position.Y, -0.05f, 0.05f);
        Assert.False(motor.m_IsGrounded);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 1f)]
    public void Walking_moves_the_body_by_the_clips_displacement_times_the_multiplier(float stick, float multiplier)
    {
        var host = NewHost();
        var motor = Prisoner(host, Vector3.Zero);
        // Set before any walking, so the settling time and the measured time run at the same
        // multiplier.
        motor.m_MoveSpeedMultiplier = multiplier;
        Seconds(host, 0.3f);
        var driver = motor.gameObject.AddComponent<Driver>();
        driver.move = new Vector3(0, 0, stick);
        // Let the damped "Forward" settle on the gait.
        Seconds(host, 1f);
        var probe = motor.gameObject.AddComponent<RootMotionProbe>();
        // Runs the probe once before measuring, then clears its total. The start position is read
        // at the same moment, so clip travel and body travel cover the same two seconds.
        host.Step(Dt);
        probe.total = Vector3.Zero;
        var start = motor.transform.position;

        Seconds(host, 2f);

        // The velocity set from one frame's clip travel moves the body in the next frame's steps.
        var clip = probe.total - probe.last;
        var travelled = motor.transform.position - start;
        Assert.True(clip.Z > 1f, $"clip moved only {clip}");
        // The tolerance is 5% of the expected distance, not a fixed length: a clip travel of 1.5 m
        // at multiplier 2 expects 3 m, give or take 0.15 m.
        Assert.Equal(clip.Z * multiplier, travelled.Z, 0.05f * clip.Z * multiplier);
        Assert.InRange(travelled.X, -0.05f, 0.05f);
    }

    [Fact]
    public void Keys_on_the_stick_walk_the_player_relative_to_the_camera_and_count_tutorial_moves()
    {
        var host = NewHost();
        var motor = Prisoner(host, Vector3.Zero);
        var control = motor.gameObject.AddComponent<ThirdPersonUserControl>();
        var eye = new GameObject(host, "Main Camera") { tag = "MainCamera" };
        eye.AddComponent<Cellbreaker.Engine.Rendering.Camera>();
        // A yaw of 90 degrees separates camera-relative from world-relative movement: if the
        // camera were ignored, W would give +Z instead of +X.
        eye.transform.eulerAngles = new Vector3(0, 90, 0);
        var stick = new GameObject(host, "MoveJoystick");
        stick.AddComponent<Joystick>();
        stick.AddComponent<JoystickEvent>();
        TrackerState.Of(host).isTutorialMode = true;
        host.Step(Dt);

        host.Input.SetKey(KeyCode.W, true);
        host.Input.SetKey(KeyCode.D, true);
        Frames(host, 5);

        Assert.True(PlayerState.Of(host).isMoving);
        // Two keys give the full (1, 1), and m_Move keeps that length of about 1.414.
        Assert.Equal((1f, 1f), (control.h, control.v));
        // Camera looks along +X, so "up" on the stick is +X and "right" is -Z.
        Assert.True(Vector3.Distance(new Vector3(1, 0, -1), control.m_Move) < 1e-4f, $"move {control.m_Move}");
        // One count for each of the five pushed frames. The same value is expected after the two
        // released frames, so an idle stick must add nothing.
        Assert.Equal(5, TrackerState.Of(host).progressCount);

        host.Input.SetKey(KeyCode.W, false);
        host.Input.SetKey(KeyCode.D, false);
        Frames(host, 2);

        Assert.False(PlayerState.Of(host).isMoving);
        Assert.Equal((0f, 0f), (control.h, control.v));
        Assert.Equal(5, TrackerState.Of(host).progressCount);
    }
}
