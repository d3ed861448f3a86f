using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.Tests.Core;

namespace Cellbreaker.Engine.Tests.Physics;

/// <summary>
/// A level keeps people asleep until play calls them (officers waiting in a car, a gun's pool of
/// rounds): the scene's load makes room for them in the physics and render worlds and the drawing's
/// tracker, so their waking
/// grows no list, grid or contact pool in the frame (unreserved, the crowd below costs megabytes).
/// </summary>
public sealed class WakingCrowdTests
{
    private const int Sleepers = 300;

    private static List<GameObject> Level(Host host)
    {
        var sleepers = new List<GameObject>();
        host.Scenes.Register("street", h =>
        {
            var ground = new GameObject(h, "Ground");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
            // A few awake from the start, the rest waiting.
            for (int i = 0; i < Sleepers + 4; i++)
            {
                var go = new GameObject(h, "Officer" + i);
                go.transform.position = new Vector3(i % 20 * 3f - 30f, 1f, i / 20 * 3f - 30f);
                go.AddComponent<Rigidbody>();
                go.AddComponent<BoxCollider>();
                go.AddComponent<MeshRenderer>();
                var hand = new GameObject(h, "Hand");
                hand.transform.SetParent(go.transform, false);
                hand.AddComponent<SphereCollider>().isTrigger = true;
                if (i >= 4)
                {
                    go.SetActive(false);
                    sleepers.Add(go);
                }
            }
        });
        host.Scenes.LoadScene("street");
        host.Step(TestHost.Frame);
        return sleepers;
    }

    [Fact]
    public void Sleepers_waking_in_play_join_the_physics_the_render_world_and_its_drawing_without_growing_them()
    {
        var host = TestHost.Create();
        var sleepers = Level(host);
        // The window's renderer keeps its own entry for each renderer it draws.
        var world = RenderWorld.Of(host);
        var tracker = new DrawTracker();
        void Frame()
        {
            host.Step(TestHost.Frame);
            tracker.Sync(world);
            tracker.ChunksRebuilt();
        }
        for (int i = 0; i < 60; i++) Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var go in sleepers) go.SetActive(true);
        for (int i = 0; i < 30; i++) Frame();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(Sleepers + 4, RenderWorld.Of(host).Renderers.Count);
        Assert.All(sleepers, go => Assert.InRange(go.transform.position.Y, 0f, 0.9f));
        // What is left is a few bytes of each sleeper's own first waking, nothing that grows with the crowd.
        Assert.InRange(made, 0, Sleepers * 64L);
    }
}
