/*
 * Covers scene loading and the host's object lookups. Scenes are registered as builder functions
 * that fill the host with objects. Loading one removes the objects of the old scene, except those
 * marked to survive, and then builds the new one. A load asked for inside a frame waits for that
 * frame's end, and an asynchronous one waits until activation is allowed.
 */
namespace Cellbreaker.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        public static int Destroyed;
        public override void OnDestroy() => Destroyed++;
    }

    private static Host WithScenes()
    {
        var host = TestHost.Create();
        // The order of registration sets the build index: "First" is 0 and "Second" is 1, which
        // the load by number relies on.
        host.Scenes.Register("First", h => new GameObject(h, "InFirst").AddComponent<Marker>());
        host.Scenes.Register("Second", h => new GameObject(h, "InSecond"));
        return host;
    }

    [Fact]
    public void Loading_replaces_the_scene_but_keeps_survivors()
    {
        var host = WithScenes();
        host.Scenes.LoadScene("First");
        var keeper = new GameObject(host, "Keeper");
        // Without this mark the keeper would go with the old scene, like "InFirst".
        host.DontDestroyOnLoad(keeper);
        Assert.Equal(0, host.Scenes.activeScene.buildIndex);

        host.Scenes.LoadScene(1);
        Assert.Equal("Second", host.Scenes.activeScene.name);
        Assert.Null(host.Find("InFirst"));
        Assert.NotNull(host.Find("InSecond"));
        Assert.Same(keeper, host.Find("Keeper"));
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void Load_requested_inside_a_frame_happens_at_its_end()
    {
        var host = WithScenes();
        host.Scenes.LoadScene("First");
        var loader = new GameObject(host, "loader").AddComponent<LoadOnUpdate>();
        loader.Target = "Second";
        host.Step(TestHost.Frame);
        Assert.Equal("Second", host.Scenes.activeScene.name);
    }

    private sealed class LoadOnUpdate : Behaviour
    {
        public string Target = "";
        public override void Update()
        {
            Scenes.LoadScene(Target);
            // Still the old scene until the frame ends.
            if (Scenes.activeScene.name == Target) throw new InvalidOperationException("loaded too early");
        }
    }

    [Fact]
    public void Async_load_reports_rising_progress_and_waits_for_activation()
    {
        var host = WithScenes();
        host.Scenes.LoadScene("First");
        host.Scenes.SimulatedLoadSeconds = 0.5f;
        var op = host.Scenes.LoadSceneAsync("Second")!;
        // Must be set before stepping, or the load would activate by itself once its simulated
        // time is over.
        op.allowSceneActivation = false;
        var seen = new List<float>();
        // 60 frames are 1 s, twice the simulated load time, so the load is by then held back by
        // the activation flag alone and its progress rests at 0.9.
        for (int i = 0; i < 60; i++)
        {
            host.Step(TestHost.Frame);
            seen.Add(op.progress);
        }
        // Equal to its own sorted copy means that progress never fell from one frame to the next.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Equal("First", host.Scenes.activeScene.name);

        op.allowSceneActivation = true;
        host.Step(TestHost.Frame);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Second", host.Scenes.activeScene.name);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_nothing_changes()
    {
        var host = WithScenes();
        host.Scenes.LoadScene("First");
        host.Scenes.LoadScene("Nowhere");
        // An index with no registered scene gives null instead of an operation, so callers have to
        // check the result.
        Assert.Null(host.Scenes.LoadSceneAsync(7));
        Assert.Equal("First", host.Scenes.activeScene.name);
        Assert.Contains(host.Log.Lines, l => l.Contains("Nowhere"));
    }

    [Fact]
    public void Finds_by_tag_and_name_keep_the_order_objects_came_in_through_many_removals_and_retags()
    {
        var host = TestHost.Create();
        var made = new List<GameObject>();
        for (int i = 0; i < 300; i++) made.Add(new GameObject(host, "Guard" + (i % 3)) { tag = "Enemy" });
        // Most leave, some change side: enough gaps for the lists to close them.
        for (int i = 0; i < 300; i++)
        {
            // Multiples of 5 stay enemies (60), other multiples of 7 become civilians (34), and
            // the remaining 206 are destroyed at once.
            if (i % 5 == 0) continue;
            if (i % 7 == 0) made[i].tag = "civilian";
            else host.DestroyImmediate(made[i]);
        }
        // Added after the removals, so it must come last, not fill a gap left by an earlier
        // object.
        var late = new GameObject(host, "Guard0") { tag = "Enemy" };

        var enemies = new List<GameObject>();
        host.FindGameObjectsWithTag("Enemy", enemies);
        var expected = made.Where((_, i) => i % 5 == 0).Append(late).ToList();
        Assert.Equal(expected, enemies);
        var civilians = made.Where((_, i) => i % 5 != 0 && i % 7 == 0).ToList();
        Assert.Equal(civilians, host.FindGameObjectsWithTag("civilian"));

        // The first of each, as before: the earliest live one.
        Assert.Same(made[0], host.FindWithTag("Enemy"));
        Assert.Same(made[0], host.Find("Guard0"));
        made[0].SetActive(false);
        Assert.Same(made[5], host.FindWithTag("Enemy"));
        // Guard0 is the name at multiples of 3. Of those, 3, 6, 9 and 12 were destroyed, so 15 is
        // the next one alive.
        Assert.Same(made[15], host.Find("Guard0"));
        // 61 enemies and 34 civilians make 95. The deactivated first object still counts, since it
        // is hidden from the finds but not removed.
        Assert.Equal(expected.Count + civilians.Count, host.AllObjects.Count);
        Assert.DoesNotContain(host.AllObjects, go => go is null || go.IsDestroyed);
    }
}
