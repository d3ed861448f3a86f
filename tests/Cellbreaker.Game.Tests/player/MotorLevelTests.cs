using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Kit;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.player;

public sealed class MotorLevelTests
{
    private static (Host host, GameObject body, GameSetup setup) Play(int robo = 0)
    {
        var host = Load(1, p => p.SetInt(ProgressKeys.Robo, robo));
        var setup = Setup(host);
        Frames(host, 2);
        setup.btn_Play();
        Frames(host, 30);
        // ActiveCharacter is read only after the play button and 30 more frames, because which
        // body is in play depends on the form the level starts in.
        return (host, setup.ActiveCharacter!, setup);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void W_walks_the_active_body_with_swinging_legs_and_the_camera_rig_follows(int robo)
    {
        var (host, body, setup) = Play(robo);
        var rig = host.Find("PlayerCamera")!.transform;
        var thigh = body.GetComponent<Animator>()!.GetBoneTransform(HumanBone.UpperLegL)!;
        var start = body.transform.position;

        host.Input.SetKey(KeyCode.W, true);
        var poses = new HashSet<int>();
        var rb = body.GetComponent<Cellbreaker.Engine.Physics.Rigidbody>()!;
        var halfway = start;
        float readSpeed = 0f;
        for (int i = 0; i < 120; i++)
        {
            host.Step(Dt);
            poses.Add((int)MathF.Round(MathUtil.WrapAngle(thigh.localEulerAngles.X) / 5f));
            if (i == 59) halfway = body.transform.position;
            // Gunmen judge a running target by its body's velocity: it has to say how fast the body goes.
            if (i >= 60) readSpeed += new Vector2(rb.velocity.X, rb.velocity.Z).Length() / 60f;
        }
        var lastSecond = body.transform.position - halfway;
        float pace = new Vector2(lastSecond.X, lastSecond.Z).Length();
        Assert.InRange(readSpeed, pace * 0.8f, pace * 1.2f);

        var moved = body.transform.position - start;
        // The rig looks along +Z on level 1, so "up" walks north, at a walking or running pace.
        Assert.True(moved.Z > 2f, $"moved {moved}");
        Assert.InRange(moved.X, -0.5f, 0.5f);
        Assert.True(body.GetComponent<ThirdPersonCharacter>()!.m_IsGrounded);
        Assert.True(poses.Count >= 4, $"the thigh took only {poses.Count} poses");
        var behind = body.transform.position - rig.position;
        Assert.True(new Vector2(behind.X, behind.Z).Length() < 4f, $"rig at {rig.position}, body at {body.transform.position}");
        // The mini-map follows the body in play: the prisoner, or the monster when the level starts in that form.
        Assert.Same(body.transform, MiniMap.For(host).center);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Walking_east_from_the_road_steps_onto_the_sidewalk_and_stops_at_the_wall(int robo)
    {
        var (host, body, _) = Play(robo);
        // The road beside a block; find the first wall to the east, past the sidewalk.
        var from = new Vector3(2f, 0f, -16.5f);
        Assert.True(host.Physics.Raycast(from + new Vector3(5.5f, 1.5f, 0), Vector3.UnitX, out var hit, 12f), "no wall east of the sidewalk");
        body.transform.position = from;
        // The walk is the motor's: the view holds still rather than swinging in behind the runner.
        host.FindObjectOfType<FreeLookCam>()!.swingIdleTime = float.PositiveInfinity;
        Frames(host, 10);

        host.Input.SetKey(KeyCode.D, true);
        Frames(host, 300);

        var at = body.transform.position;
        Assert.True(at.X < hit.point.X, $"body at {at} passed the wall at {hit.point.X}");
        Assert.True(at.X > hit.point.X - 1.5f, $"body stopped at {at}, short of the wall at {hit.point.X}");
        Assert.True(at.Y > 0.05f, $"body at {at} is not up on the sidewalk");
    }
}
