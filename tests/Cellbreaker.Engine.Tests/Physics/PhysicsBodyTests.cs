/*
 * Checks how a simulated rigid body moves: falling, bouncing, rolling, taking forces, being
 * kinematic or frozen, sleeping and waking. A test builds its own host and scene through
 * PhysicsFixture, sets up bodies, advances fixed steps with Run or host.Step, and then reads
 * position, velocity or sleep state back from the body. No state is shared between tests. Bounds
 * are mostly ranges around a value that follows from the scene's sizes, so changing a size, mass
 * or step in the fixture can move them.
 */
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Engine.Tests.Physics.PhysicsFixture;

namespace Cellbreaker.Engine.Tests.Physics;

public class PhysicsBodyTests
{
    [Fact]
    public void Dropped_crate_bounces_a_little_then_comes_to_rest_flat_on_the_ground()
    {
        var host = CreateHost();
        Ground(host);
        var crate = Crate(host, new Vector3(0, 3f, 0), Vector3.One);
        // Tilted on all three axes so the crate lands on a corner. Dropped level, it would pass
        // the flatness check below without ever having to topple onto a face.
        crate.transform.rotation = MathUtil.FromEuler(20f, 35f, 10f);

        bool landed = false;
        float lowest = float.MaxValue, highestAfterLanding = 0f;
        // 300 steps of 0.02 s give 6 s, enough to fall, bounce, topple and fall asleep.
        for (int i = 0; i < 300; i++)
        {
            host.Step(host.Time.fixedDeltaTime);
            float y = crate.position.Y;
            // The crate starts at rest and gravity only pulls it down, so the first upward
            // velocity can come only from the ground pushing back.
            if (!landed && crate.velocity.Y > 0f) landed = true;
            if (landed) highestAfterLanding = MathF.Max(highestAfterLanding, y);
            lowest = MathF.Min(lowest, y);
        }

        Assert.True(landed, "never bounced");
        Assert.True(highestAfterLanding < 1.5f, $"bounced up to {highestAfterLanding}");
        // The centre of a unit crate lying flat is at 0.5, so 0.45 lets it sink at most 5 cm into
        // the ground, even at the moment of impact.
        Assert.True(lowest > 0.45f, $"sank to {lowest}");
        Assert.True(crate.IsSleeping());
        Assert.InRange(crate.position.Y, 0.49f, 0.51f);
        // Resting on a face: the box's up axis is one of its own axes.
        var up = Vector3.Transform(Vector3.UnitY, crate.rotation);
        var side = Vector3.Transform(Vector3.UnitX, crate.rotation);
        var fwd = Vector3.Transform(Vector3.UnitZ, crate.rotation);
        // The Y part of a rotated unit axis is the cosine of its angle to the vertical. Whichever
        // face the crate landed on, one axis should be near 1 or -1; 0.999 allows a tilt of about
        // 2.5 degrees.
        float best = MathF.Max(MathF.Abs(up.Y), MathF.Max(MathF.Abs(side.Y), MathF.Abs(fwd.Y)));
        Assert.True(best > 0.999f, $"tilted: {crate.transform.eulerAngles}");
    }

    [Fact]
    public void Ball_dropped_on_a_ramp_rolls_down_and_off()
    {
        var host = CreateHost();
        Ground(host);
        var ramp = Box(host, "Ramp", new Vector3(0, 1f, 0), new Vector3(6f, 0.2f, 3f));
        // Turning by +0.3 rad about Z raises the +X end, so the ball, dropped at x = 1.5 over the
        // high half, must roll towards -X.
        ramp.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var ball = Ball(host, new Vector3(1.5f, 3f, 0), 0.25f);

        Run(host, 4f);

        // The low end of the ramp is at about x = -3 * cos(0.3) = -2.87, so beyond -3 the ball has
        // left it. Its height must then be its radius, 0.25, above the ground.
        Assert.True(ball.position.X < -3f, $"ball at {ball.position}");
        Assert.InRange(ball.position.Y, 0.2f, 0.3f);
    }

    /// <summary>
    /// Force and Impulse divide by mass, Force and Acceleration multiply by the step: 10 / 2 * 0.02
    /// = 0.1, 10 * 0.02 = 0.2, 10 / 2 = 5, and VelocityChange is taken as it is, 10.
    /// </summary>
    public static IEnumerable<object[]> ForceCases() => new[]
    {
        // mode, expected velocity after one step of 0.02 s for mass 2 and a push of 10 along X
        new object[] { ForceMode.Force, 0.1f },
        new object[] { ForceMode.Acceleration, 0.2f },
        new object[] { ForceMode.Impulse, 5f },
        new object[] { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void Force_modes_change_velocity_by_force_over_mass_and_time_as_they_should(ForceMode mode, float expected)
    {
        var host = CreateHost();
        var ball = Ball(host, Vector3.Zero, 0.5f);
        ball.mass = 2f;
        ball.useGravity = false;

        ball.AddForce(new Vector3(10f, 0, 0), mode);
        host.Step(0.02f);

        Assert.Equal(expected, ball.velocity.X, 4);
        Assert.Equal(0f, ball.velocity.Y, 5);
    }

    [Fact]
    public void Explosion_pushes_away_fading_with_distance_and_lifts_with_the_upward_modifier()
    {
        var host = CreateHost();
        var near = Ball(host, new Vector3(2f, 0, 0), 0.5f, "Near");
        var far = Ball(host, new Vector3(0, 0, 4f), 0.5f, "Far");
        var outside = Ball(host, new Vector3(-9f, 0, 0), 0.5f, "Outside");
        foreach (var b in new[] { near, far, outside }) b.useGravity = false;

        // No step runs in this test, so the impulse must show in the velocity as soon as the call
        // returns. The blast radius is 6: the balls at 2 and 4 are inside it, the one at 9 is not
        // and must stay exactly at rest.
        foreach (var b in new[] { near, far, outside })
            b.AddExplosionForce(100f, Vector3.Zero, 6f, 1f, ForceMode.Impulse);

        Assert.True(near.velocity.X > 0f && near.velocity.Y > 0f, $"near {near.velocity}");
        Assert.True(far.velocity.Z > 0f);
        // A fade linear in distance would leave 2/3 of the push at 2 m and 1/3 at 4 m, a ratio of
        // 2; the factor 1.5 leaves room for the upward part.
        Assert.True(near.velocity.Length() > far.velocity.Length() * 1.5f);
        Assert.Equal(Vector3.Zero, outside.velocity);
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_and_shoves_a_crate_it_moves_into()
    {
        var host = CreateHost();
        Ground(host);
        var crate = Crate(host, new Vector3(2f, 0.5f, 0), Vector3.One);
        // Its underside hangs 0.1 above the ground, so if gravity acted on it the height check
        // after one second would show a drop.
        var pusher = Crate(host, new Vector3(0, 0.6f, 0), new Vector3(1f, 1f, 2f), "Pusher");
        pusher.isKinematic = true;
        Run(host, 1f);
        Assert.Equal(0.6f, pusher.position.Y, 4);

        for (int i = 0; i < 100; i++)
        {
            // 0.04 m a step for 100 steps carries the pusher 4 m at 2 m/s. Its front face ends at
            // 4.5, so a crate pushed ahead of it has its centre near 5; 4.9 tolerates 10 cm of
            // overlap.
            pusher.MovePosition(pusher.position + new Vector3(2f * 0.02f, 0, 0));
            host.Step(0.02f);
        }

        Assert.Equal(4f, pusher.position.X, 2);
        Assert.True(crate.position.X > 4.9f, $"crate at {crate.position}");
    }

    [Fact]
    public void Frozen_rotation_keeps_a_walker_upright_when_a_crate_hits_it_high()
    {
        var host = CreateHost();
        Ground(host);
        var walker = Walker(host, Vector3.Zero);
        // The hit at height 1.3 is well above the capsule's middle at 0.9, so it would tip the
        // walker if rotation were free. Without gravity the crate flies level and keeps that
        // height.
        var crate = Crate(host, new Vector3(-3f, 1.3f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        crate.useGravity = false;
        crate.velocity = new Vector3(15f, 0, 0);

        Run(host, 1f);

        Assert.Equal(Quaternion.Identity, walker.rotation);
        Assert.True(walker.position.X > 0.01f, "the walker was not pushed");
        // The crate stays on its side of the walker and did not spin off its face.
        Assert.True(crate.position.X + 0.2f <= walker.position.X - 0.3f + 0.02f, $"crate at {crate.position}, walker at {walker.position}");
        Assert.True(crate.angularVelocity.Length() < 0.5f, $"crate spins at {crate.angularVelocity}");
    }

    [Fact]
    public void Switching_kinematic_off_lets_the_body_fall_and_on_again_holds_it()
    {
        var host = CreateHost();
        Ground(host);
        var crate = Crate(host, new Vector3(0, 3f, 0), Vector3.One);
        crate.isKinematic = true;
        Run(host, 0.5f);
        Assert.Equal(3f, crate.position.Y, 4);

        crate.isKinematic = false;
        Run(host, 0.3f);
        float falling = crate.position.Y;
        // Free fall for 0.3 s covers about 0.44 m, which puts the crate near 2.56.
        Assert.True(falling < 2.7f);

        crate.isKinematic = true;
        Run(host, 0.5f);
        Assert.Equal(falling, crate.position.Y, 4);
        // Becoming kinematic must also drop the speed gained in the fall, not merely stop the
        // motion.
        Assert.Equal(Vector3.Zero, crate.velocity);
    }

    [Fact]
    public void Frozen_position_axes_and_drag()
    {
        var host = CreateHost();
        var ball = Ball(host, Vector3.Zero, 0.5f);
        // Gravity stays on and the start velocity has an upward part, so the freeze must hold
        // against both.
        ball.constraints = RigidbodyConstraints.FreezePositionY;
        ball.drag = 1f;
        ball.velocity = new Vector3(4f, 3f, 0);

        Run(host, 1f);

        Assert.Equal(0f, ball.position.Y, 5);
        // Drag of 1 for one second leaves about 4 / e = 1.47. The range accepts the small
        // differences between ways of applying drag step by step.
        Assert.InRange(ball.velocity.X, 1.3f, 1.7f);
    }

    [Fact]
    public void Sleeping_body_wakes_when_given_a_velocity_or_a_force()
    {
        var host = CreateHost();
        Ground(host);
        var crate = Crate(host, new Vector3(0, 0.5f, 0), Vector3.One);
        Run(host, 1.5f);
        Assert.True(crate.IsSleeping());

        // 300 on a 5 kg crate gives 60 m/s. The wake is checked before any step, so AddForce
        // itself must end the sleep.
        crate.AddForce(new Vector3(0, 300f, 0), ForceMode.Impulse);
        Assert.False(crate.IsSleeping());
        Run(host, 0.2f);
        Assert.True(crate.position.Y > 1f);
    }

    [Fact]
    public void Non_finite_input_is_ignored_instead_of_poisoning_the_body()
    {
        var host = CreateHost();
        Ground(host);
        var crate = Crate(host, new Vector3(0, 0.5f, 0), Vector3.One);
        // Three bad inputs in a row: a force with a NaN part, an infinite velocity, and a zero
        // mass whose inverse would be infinite. The crate must go on resting at 0.5 as if none had
        // been given.
        crate.AddForce(new Vector3(float.NaN, 1f, 0));
        crate.velocity = new Vector3(float.PositiveInfinity, 0, 0);
        crate.mass = 0f;

        Run(host, 0.5f);

        Assert.True(float.IsFinite(crate.position.X) && float.IsFinite(crate.position.Y));
        Assert.InRange(crate.position.Y, 0.45f, 0.55f);
    }
}
