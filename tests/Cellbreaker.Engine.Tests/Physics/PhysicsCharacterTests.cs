/*
 * Checks how a walker capsule and a fast ball meet walls, seams and kerbs. Walkers are steered by
 * the fixture's Drive, which writes their horizontal velocity again in each FixedUpdate, so a
 * contact has to win against a push that never lets up. The wall tests run at 30 and 144 steps a
 * second, because a coarse step is where a body could skip through thin geometry.
 */
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Engine.Tests.Physics.PhysicsFixture;

namespace Cellbreaker.Engine.Tests.Physics;

public class PhysicsCharacterTests
{
    [Theory]
    [InlineData(30, 5f)]
    [InlineData(144, 5f)]
    [InlineData(30, 9f)]
    public void Walker_running_into_a_thin_wall_stops_at_its_face(int stepsPerSecond, float speed)
    {
        var host = CreateHost(1f / stepsPerSecond);
        Ground(host);
        // 20 cm wall, face at x = 3.
        Box(host, "Wall", new Vector3(3.1f, 1.5f, 0), new Vector3(0.2f, 3f, 10f));
        var walker = Walker(host, Vector3.Zero);
        // At 9 m/s and 30 steps a second the walker advances 0.3 m a step, more than the wall's
        // 0.2 m thickness, so checking overlaps at step ends alone could miss the wall.
        walker.gameObject.AddComponent<Drive>().Velocity = new Vector3(speed, 0, 0);

        Run(host, 2f);

        // The capsule's radius is 0.3, so this is its leading edge. It may stop up to 10 cm short
        // of the face at 3 or sink 2 cm into it.
        float front = walker.position.X + 0.3f;
        Assert.InRange(front, 2.9f, 3.02f);
        Assert.InRange(walker.position.Y, -0.02f, 0.05f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void Thrown_ball_at_20_metres_a_second_bounces_off_a_thin_wall(int stepsPerSecond)
    {
        var host = CreateHost(1f / stepsPerSecond);
        Ground(host);
        Box(host, "Wall", new Vector3(5.05f, 2f, 0), new Vector3(0.1f, 4f, 10f));
        var ball = Ball(host, new Vector3(0, 1.5f, 0), 0.1f);
        // At 30 steps a second this is 0.67 m a step against a wall 0.1 m thick.
        ball.velocity = new Vector3(20f, 2f, 0);

        float maxX = 0f;
        for (int i = 0; i < stepsPerSecond * 2; i++)
        {
            host.Step(host.Time.fixedDeltaTime);
            maxX = MathF.Max(maxX, ball.position.X);
        }

        // The wall's face is at x = 5. Positions are sampled after whole steps, so the turning
        // point near 4.9 can fall between two samples; hence the loose lower bound.
        Assert.InRange(maxX, 4.5f, 5.0f + 0.02f);
        Assert.True(ball.position.X < 5f, $"ball ended at {ball.position}");
    }

    [Fact]
    public void Walker_pushing_diagonally_into_a_wall_slides_along_it()
    {
        var host = CreateHost();
        Ground(host);
        Box(host, "Wall", new Vector3(2.5f, 1.5f, 0), new Vector3(1f, 3f, 40f));
        var walker = Walker(host, Vector3.Zero);
        walker.gameObject.AddComponent<Drive>().Velocity = new Vector3(4f, 0, 4f);

        Run(host, 1.5f);

        // The face is at x = 2, less the 0.3 radius gives 1.7. Unhindered, the walker would cover
        // 4 * 1.5 = 6 m along Z.
        Assert.InRange(walker.position.X, 1.6f, 1.72f);
        // Almost the full along-wall speed survives the contact.
        Assert.True(walker.position.Z > 5.5f, $"walker at {walker.position}");
    }

    [Fact]
    public void Idle_walker_stands_on_the_ground_and_falls_asleep()
    {
        var host = CreateHost();
        Ground(host);
        var walker = Walker(host, new Vector3(0, 0.5f, 0));

        Run(host, 3f);

        Assert.InRange(walker.position.Y, -0.02f, 0.01f);
        Assert.True(walker.IsSleeping());
    }

    [Fact]
    public void Walker_walks_up_a_low_step_and_across_flush_tiles_without_hopping()
    {
        var host = CreateHost();
        // Two flush tiles meeting at x = 2, then a 15 cm kerb at x = 5.
        Box(host, "TileA", new Vector3(-3f, -0.5f, 0), new Vector3(10f, 1f, 10f));
        Box(host, "TileB", new Vector3(4.5f, -0.5f, 0), new Vector3(5f, 1f, 10f));
        Box(host, "Kerb", new Vector3(10f, 0.075f, 0), new Vector3(10f, 0.15f, 10f));
        var walker = Walker(host, new Vector3(0, 0, 0));
        walker.gameObject.AddComponent<Drive>().Velocity = new Vector3(3f, 0, 0);

        float maxYBeforeKerb = 0f;
        for (int i = 0; i < 150; i++)
        {
            host.Step(host.Time.fixedDeltaTime);
            // The capsule's front reaches the kerb when its centre is at 4.7, so stopping at 4.5
            // keeps the climb out of the seam's measurement.
            if (walker.position.X < 4.5f) maxYBeforeKerb = MathF.Max(maxYBeforeKerb, walker.position.Y);
        }

        Assert.True(maxYBeforeKerb < 0.02f, $"hopped to {maxYBeforeKerb} on the seam");
        // 150 steps at 3 m/s cover 9 m, so 7 leaves room for a slowdown at the kerb but not for a
        // stop.
        Assert.True(walker.position.X > 7f, $"stuck at {walker.position}");
        Assert.InRange(walker.position.Y, 0.1f, 0.2f);
    }
}
