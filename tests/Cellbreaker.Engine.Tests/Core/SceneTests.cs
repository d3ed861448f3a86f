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
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            host.Step(TestHost.Frame);
            seen.Add(op.progress);
        }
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
        Assert.Null(host.Scenes.LoadSceneAsync(7));
        Assert.Equal("First", host.Scenes.activeScene.name);
        Assert.Contains(host.Log.Lines, l => l.Contains("Nowhere"));
    }
}
