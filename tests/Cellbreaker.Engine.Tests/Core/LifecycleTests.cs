/*
 * Pins down when the host calls a behaviour's lifecycle methods and when objects appear, vanish
 * and can be found. Small behaviours record their callbacks, and each test builds a fresh host,
 * steps it by frames and compares the record with the expected order. Awake and OnEnable run while
 * a component is being added to an active object, whereas Start waits for the next step.
 * Destruction asked for during a frame waits until that frame ends.
 */
namespace Cellbreaker.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Each entry reads the label at the moment of the callback, so the prefix also shows whether
    /// the label had been set by then.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Log = new();
        public string Label = "";
        public Action<Recorder>? OnUpdate;

        public override void Awake() => Log.Add(Label + ":Awake");
        public override void OnEnable() => Log.Add(Label + ":OnEnable");
        public override void Start() => Log.Add(Label + ":Start");
        /// <summary>
        /// Logs before running the hook, so the entry is there even when the hook destroys or
        /// spawns objects.
        /// </summary>
        public override void Update() { Log.Add(Label + ":Update"); OnUpdate?.Invoke(this); }
        public override void LateUpdate() => Log.Add(Label + ":LateUpdate");
        public override void OnDisable() => Log.Add(Label + ":OnDisable");
        public override void OnDestroy() => Log.Add(Label + ":OnDestroy");
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Count;
        public override void FixedUpdate() => Count++;
    }

    [Fact]
    public void New_object_runs_awake_enable_start_then_update_in_order()
    {
        var host = TestHost.Create();
        var r = new GameObject(host, "a").AddComponent<Recorder>();
        r.Label = "a";
        host.Step(TestHost.Frame);
        // The first two entries have no prefix because Awake and OnEnable ran inside AddComponent,
        // before the label was assigned.
        Assert.Equal(new[] { ":Awake", ":OnEnable", "a:Start", "a:Update", "a:LateUpdate" }, r.Log);
    }

    [Fact]
    public void Builder_fields_are_seen_by_awake_inside_a_construction_scope()
    {
        var host = TestHost.Create();
        Recorder r;
        // Awake is held back until the scope is disposed, which gives the builder time to fill in
        // fields that Awake reads.
        using (host.BeginConstruction())
        {
            r = new GameObject(host, "a").AddComponent<Recorder>();
            r.Label = "built";
        }
        Assert.Equal("built:Awake", r.Log[0]);
    }

    [Fact]
    public void Inactive_object_defers_awake_until_activated_and_disable_skips_updates()
    {
        var host = TestHost.Create();
        var go = new GameObject(host, "a");
        // Must come before AddComponent; on an active object Awake would run at once and the log
        // would not stay empty.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Label = "a";
        host.Step(TestHost.Frame);
        Assert.Empty(r.Log);

        go.SetActive(true);
        host.Step(TestHost.Frame);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate" }, r.Log);

        r.Log.Clear();
        r.enabled = false;
        host.Step(TestHost.Frame);
        // Disabling calls OnDisable once and the step adds nothing more, so no update reached the
        // disabled component.
        Assert.Equal(new[] { "a:OnDisable" }, r.Log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivation_does_not_start_twice()
    {
        var host = TestHost.Create();
        var parent = new GameObject(host, "p");
        var child = new GameObject(host, "c");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        r.Label = "c";
        host.Step(TestHost.Frame);
        parent.SetActive(false);
        // The child's own flag stays true while its state in the hierarchy follows the parent.
        // That is how it comes back by itself when the parent is activated.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        host.Step(TestHost.Frame);
        // Start runs once in a lifetime, but OnEnable runs again on each activation: once when
        // added and once here.
        Assert.Single(r.Log, l => l == "c:Start");
        Assert.Equal(2, r.Log.Count(l => l.EndsWith(":OnEnable")));
    }

    [Fact]
    public void Destroy_during_update_takes_effect_at_end_of_frame_and_skips_later_updates()
    {
        var host = TestHost.Create();
        var a = new GameObject(host, "a").AddComponent<Recorder>();
        var b = new GameObject(host, "b").AddComponent<Recorder>();
        a.Label = "a"; b.Label = "b";
        // Gets Awake, OnEnable and Start out of the way, so that the logs cleared below hold just
        // the frame in which the destruction happens.
        host.Step(TestHost.Frame);
        a.OnUpdate = self => host.Destroy(b.gameObject);
        a.Log.Clear(); b.Log.Clear();
        host.Step(TestHost.Frame);
        // b still updates this frame (destruction waits for the frame's end) and then goes.
        Assert.Contains("b:Update", b.Log);
        Assert.Equal("b:OnDestroy", b.Log[^1]);
        Assert.True(b.IsDestroyed);
        Assert.Null(host.Find("b"));
        b.Log.Clear();
        host.Step(TestHost.Frame);
        Assert.Empty(b.Log);
    }

    [Fact]
    public void Objects_added_during_update_start_next_frame_without_breaking_iteration()
    {
        var host = TestHost.Create();
        var spawner = new GameObject(host, "s").AddComponent<Recorder>();
        Recorder? spawned = null;
        spawner.OnUpdate = _ =>
        {
            // Spawns a single object; without this check the second step would replace the one
            // under test.
            if (spawned is not null) return;
            spawned = new GameObject(host, "n").AddComponent<Recorder>();
            spawned.Label = "n";
        };
        host.Step(TestHost.Frame);
        Assert.NotNull(spawned);
        // An object created in the middle of an update must not join the pass already running. It
        // starts and updates in the next frame.
        Assert.DoesNotContain("n:Update", spawned!.Log);
        host.Step(TestHost.Frame);
        Assert.Contains("n:Start", spawned.Log);
        Assert.Contains("n:Update", spawned.Log);
    }

    [Fact]
    public void Delayed_destroy_uses_scaled_time()
    {
        var host = TestHost.Create();
        var go = new GameObject(host, "x");
        host.Destroy(go, 1f);
        // Two seconds of frames pass with scaled time standing still, so the one-second delay has
        // not begun to run down.
        host.Time.timeScale = 0f;
        host.RunFor(2f);
        Assert.False(go.IsDestroyed);
        host.Time.timeScale = 1f;
        // Slightly over a second, so rounding in the summed frame times cannot leave the delay
        // unfinished.
        host.RunFor(1.05f);
        Assert.True(go.IsDestroyed);
    }

    [Theory]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(0f, 0.02f, 0)]
    [InlineData(1f, 0.01f, 100)]
    public void Fixed_steps_follow_time_scale_and_step_length(float scale, float step, int expected)
    {
        var host = TestHost.Create();
        var c = new GameObject(host, "f").AddComponent<FixedCounter>();
        host.Time.timeScale = scale;
        host.Time.fixedDeltaTime = step;
        // 60 frames are one second. At half speed that is 0.5 s of scaled time, or 25 steps of
        // 0.02 s. The check allows one step either way for time left over in the accumulator.
        host.Run(60, TestHost.Frame);
        Assert.InRange(c.Count, expected - 1, expected + 1);
    }

    [Fact]
    public void Find_and_tags_see_only_active_objects()
    {
        var host = TestHost.Create();
        var a = new GameObject(host, "Enemy1") { tag = "Enemy" };
        var b = new GameObject(host, "Enemy2") { tag = "Enemy" };
        b.SetActive(false);
        Assert.Single(host.FindGameObjectsWithTag("Enemy"));
        Assert.Same(a, host.FindWithTag("Enemy"));
        Assert.Null(host.Find("Enemy2"));
        // Changing the tag must also move the object out of the lookup for its old tag.
        a.tag = "Untagged";
        Assert.Empty(host.FindGameObjectsWithTag("Enemy"));
    }

    [Fact]
    public void Components_are_found_on_self_children_and_parents()
    {
        var host = TestHost.Create();
        var root = new GameObject(host, "root");
        var mid = new GameObject(host, "mid");
        var leaf = new GameObject(host, "leaf");
        mid.transform.SetParent(root.transform);
        leaf.transform.SetParent(mid.transform);
        var rec = leaf.AddComponent<Recorder>();
        var top = root.AddComponent<FixedCounter>();
        Assert.Same(rec, root.GetComponentInChildren<Recorder>());
        Assert.Same(top, leaf.GetComponentInParent<FixedCounter>());
        // Deactivating the middle object hides the leaf too, so the search has to look at the
        // state of the whole chain and not just the leaf's own flag.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Same(root.transform, leaf.transform.root);
    }
}
