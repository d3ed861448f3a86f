/*
 * Proves that SoakWatch and HeapTrend notice faults and stay quiet when there are none. One theory
 * registers a scene named "fixture", lets Build plant a Fault in it, plays it through SoakRun and
 * compares the first failure with the expected text and frame. Of the two memory tests, one plays
 * a leaking and a steady scene and hands their heap samples to HeapTrend, the other feeds it fixed
 * series. The leaking scene stores its blocks in a static list, which the test empties at the end.
 */
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests.soak;

/// <summary>
/// The soak's eyes: small scenes with a fault planted after a number of frames, played by the
/// same seeded player, must be caught at the frame the fault happens (and steady ones not at all).
/// </summary>
[Collection(ProcessHeapCollection.Name)]
public sealed class SoakWatchTests
{
    private const int FaultFrame = 90;
    private const int Seed = 7;

    /// <summary>Does something bad on its <see cref="after"/>th frame.</summary>
    private sealed class Fault : Behaviour
    {
        public int after;
        public Action<Fault> act = static _ => { };
        private int _frames;

        public override void Update()
        {
            // Equality makes the act run once: the counter matches on the 90th Update, which the
            // expected texts take to be frame 90 of the run.
            if (++_frames == after) act(this);
        }
    }

    /// <summary>
    /// Static so that the blocks stay reachable after the scene that made them is gone; without
    /// such a root the collector could free them and the leak would not show.
    /// </summary>
    private static readonly List<byte[]> s_leaked = new();

    /// <summary>A screen canvas with one button, and over it (when asked) a dimmed full-screen blocker.</summary>
    private static void Screen(Host host, bool dimmedPanel, bool backgroundUnderButton = false)
    {
        var canvas = new GameObject(host, "Canvas");
        canvas.AddComponent<Canvas>();
        // Added before the button, so it lies behind it and is opaque, while the dim image is
        // added last and has alpha 0.5. The stopped-time cases rely on this difference: only the
        // dim one counts as an open panel.
        if (backgroundUnderButton) Stretched(host, canvas.transform, "Background", new Color(0.1f, 0.1f, 0.2f, 1f));
        var button = new GameObject(host, "Button");
        button.transform.SetParent(canvas.transform, false);
        RectTransform.Of(button).Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        if (dimmedPanel) Stretched(host, canvas.transform, "Dim", new Color(0f, 0f, 0f, 0.5f));
    }

    private static void Stretched(Host host, Transform parent, string name, Color colour)
    {
        var go = new GameObject(host, name);
        go.transform.SetParent(parent, false);
        RectTransform.Of(go).StretchToParent();
        go.AddComponent<Image>().color = colour;
    }

    private static void Plant(Host host, Action<Fault> act)
    {
        var fault = new GameObject(host, "Faulty").AddComponent<Fault>();
        fault.after = FaultFrame;
        fault.act = act;
    }

    /// <summary>
    /// Pairs each case with text the first failure must contain; null means the run must end
    /// without any failure. The names are keys: Build switches on them and has no default branch,
    /// so a misspelt one plants nothing, and the frame check expects a late report for names
    /// beginning with "time".
    /// </summary>
    public static TheoryData<string, string?> Faults => new()
    {
        { "throw", $"frame {FaultFrame} " },
        { "nan position", $"frame {FaultFrame} " },
        { "nan rotation", $"frame {FaultFrame} " },
        { "time stopped", $"since frame {FaultFrame} with no panel open" },
        { "time stopped over a menu background", $"since frame {FaultFrame} with no panel open" },
        { "time stopped under a panel", null },
        { "nothing wrong", null },
    };

    private static void Build(Host host, string fault)
    {
        switch (fault)
        {
            case "throw":
                Plant(host, _ => throw new InvalidOperationException("planted"));
                break;
            case "nan position":
                Plant(host, f => f.transform.position = new Vector3(float.NaN, 0, 0));
                break;
            case "nan rotation":
                Plant(host, f => f.transform.localRotation = new Quaternion(0, float.NaN, 0, 1));
                break;
            case "time stopped":
                Screen(host, dimmedPanel: false);
                Plant(host, f => f.Host.Time.timeScale = 0f);
                break;
            case "time stopped over a menu background":
                Screen(host, dimmedPanel: false, backgroundUnderButton: true);
                Plant(host, f => f.Host.Time.timeScale = 0f);
                break;
            case "time stopped under a panel":
                Screen(host, dimmedPanel: true);
                Plant(host, f => f.Host.Time.timeScale = 0f);
                break;
            case "nothing wrong":
                Screen(host, dimmedPanel: false);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_planted_fault_is_reported_with_seed_and_frame(string fault, string? expected)
    {
        using var run = new SoakRun(Seed, null, host =>
        {
            host.Scenes.Register("fixture", h => Build(h, fault));
            return null;
        });
        // Long enough for the slowest report: time stops at frame 90, the grace of 360 frames is
        // used up at 449, and the segment lasts 480.
        run.Play(new[] { new SoakSegment("fixture", 0, FaultFrame + SoakWatch.StoppedGraceFrames + 30) });

        if (expected is null)
        {
            Assert.True(run.FailureCount == 0, run.Describe());
            return;
        }
        Assert.True(run.FailureCount >= 1, $"{fault} went unnoticed");
        Assert.Contains(expected, run.Failures[0]);
        // Exceptions and NaNs are reported in the frame they happen, 90. A stopped clock counts 1
        // in the frame it stops, so it reaches 360 at 90 + 360 - 1 = 449, while the message still
        // names 90 as the start.
        Assert.StartsWith($"frame {(fault.StartsWith("time") ? FaultFrame + SoakWatch.StoppedGraceFrames - 1 : FaultFrame)} ", run.Failures[0]);
        Assert.Contains($"CELLBREAKER_SOAK_SEED={Seed}", run.Describe());
    }

    [Fact]
    public void A_scene_that_leaves_memory_behind_on_each_load_is_caught_and_a_steady_one_is_not()
    {
        try
        {
            // The 16 MB leaked here (8 loads of 2 MB) stay held during the steady runs, but as a
            // constant base, not as a rise from entry to entry.
            Assert.NotNull(Growth(leaks: true));
            // The process heap is shared: workers of the tests that ran before (save writers, ad
            // network threads) can still be winding down during the first steady run, so a steady
            // scene gets a second run; a real leak grows in every run.
            var steady = Growth(leaks: false);
            if (steady is not null) steady = Growth(leaks: false);
            Assert.Null(steady);
        }
        finally
        {
            s_leaked.Clear();
        }
    }

    private static string? Growth(bool leaks)
    {
        using var run = new SoakRun(Seed, null, host =>
        {
            host.Scenes.Register("fixture", h =>
            {
                Screen(h, dimmedPanel: false);
                // Each load keeps 2 MB alive, as a static list of handlers holding old scenes would.
                if (leaks) s_leaked.Add(GC.AllocateArray<byte>(2 << 20));
            });
            return null;
        });
        // Enters the same scene eight times so that the samples can be compared; the four-entry
        // series in HeapSeries must give no verdict, so a much shorter plan could hide the leak.
        run.Play(Enumerable.Range(0, 8).Select(_ => new SoakSegment("fixture", 0, 10)));
        return HeapTrend.Growth(run.HeapSamples.Select(s => s.Bytes).ToList());
    }

    /// <summary>
    /// The flag says whether growth must be found. The rows mark the limits: 2 MB over ten entries
    /// is tolerated, as is a single jump at the start or end, but 6 MB spread over twelve entries
    /// is a leak.
    /// </summary>
    public static TheoryData<string, long[], bool> HeapSeries => new()
    {
        // Megabytes at each entry of the same scene.
        { "steady with bounded histories filling", new long[] { 16, 16, 16, 17, 17, 17, 17, 17, 17, 18 }, false },
        { "a whole scene kept per load", new long[] { 16, 24, 32, 40, 48, 56 }, true },
        { "half a megabyte kept per load", new long[] { 16, 16, 17, 17, 18, 18, 19, 19, 20, 21, 21, 22 }, true },
        { "caches filled on the first load only", new long[] { 8, 16, 16, 16, 16, 16 }, false },
        { "one late spike", new long[] { 16, 16, 16, 16, 16, 16, 30 }, false },
        { "too few entries to tell", new long[] { 16, 30, 44, 58 }, false },
    };

    [Theory]
    [MemberData(nameof(HeapSeries))]
    public void Heap_growth_is_read_from_the_entries_of_one_scene(string series, long[] megabytes, bool leaks)
    {
        var growth = HeapTrend.Growth(megabytes.Select(m => m << 20).ToList());
        Assert.True(leaks == growth is not null, $"{series}: {growth ?? "no growth"}");
    }
}
