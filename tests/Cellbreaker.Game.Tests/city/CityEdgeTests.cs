/*
 * Sets a capsule body running outward three metres from each side of the ground in turn, and
 * checks after three seconds that it has neither fallen nor got past the edge.
 */
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.city;

/// <summary>The ground's edge holds everyone in: no body walks or is knocked off into the void.</summary>
public sealed class CityEdgeTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void A_body_running_at_the_edge_of_the_ground_is_stopped_on_it(float x, float z)
    {
        var (host, _) = Playing(10);
        float half = CityStreets.GroundSize / 2f;
        var way = new Vector3(x, 0f, z);
        var body = new GameObject(host, "Runner");
        body.transform.position = way * (half - 3f) + new Vector3(0f, 0.1f, 0f);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        var rb = body.AddComponent<Rigidbody>();
        rb.mass = 70f;
        rb.constraints = RigidbodyConstraints.FreezeRotation;

        for (int i = 0; i < 3 * 60; i++)
        {
            // Set afresh each step, so being stopped once does not use up the push. Y is left to
            // physics, so a fall would still show. Unhindered, 3 s at 8 m/s would carry the body
            // 24 m, far beyond the 3 m it has left.
            rb.velocity = new Vector3(way.X * 8f, rb.velocity.Y, way.Z * 8f);
            host.Step(Dt);
        }

        var at = body.transform.position;
        Assert.True(at.Y > -0.5f, $"the runner fell off the world, down to {at}");
        Assert.True(Vector3.Dot(at, way) < half, $"the runner got past the ground's edge to {at}");
    }
}
