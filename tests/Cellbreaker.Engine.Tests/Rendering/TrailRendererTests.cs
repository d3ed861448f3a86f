/*
 * Moves an object along +X with a small behaviour and checks how the points of its TrailRenderer
 * build up, age, stand still at time scale 0 and run out once emission stops.
 */
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.Tests.Core;

namespace Cellbreaker.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private sealed class Mover : Behaviour
    {
        public override void Update() => transform.position += new Vector3(Time.deltaTime * 6f, 0, 0);
    }

    [Fact]
    public void A_trail_drops_points_as_it_moves_forgets_old_ones_and_freezes_with_time()
    {
        var host = TestHost.Create();
        var go = new GameObject(host, "bullet");
        go.AddComponent<Mover>();
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        trail.minVertexDistance = 0.05f;

        host.RunFor(1f);
        // 0.25 s of points at 0.1 m a frame: about 15, the newest nearest the object.
        Assert.InRange(trail.positionCount, 13, 17);
        Assert.True(trail.GetPosition(trail.positionCount - 1).X > trail.GetPosition(0).X);
        // Index 0 holds the oldest point, close to the end of its 0.25 s life, and the last index
        // holds the newest.
        Assert.True(trail.GetAge01(0) > 0.8f);
        Assert.True(trail.GetAge01(trail.positionCount - 1) < 0.1f);

        host.Time.timeScale = 0f;
        int frozen = trail.positionCount;
        host.RunFor(1f);
        Assert.Equal(frozen, trail.positionCount);

        host.Time.timeScale = 1f;
        trail.emitting = false;
        // Twice the trail's lifetime, so points laid just before emission stopped have expired
        // too.
        host.RunFor(0.5f);
        Assert.Equal(0, trail.positionCount);
    }
}
