using System.Diagnostics;
using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Bench;

/// <summary>
/// What an autosave costs the frame that asks for it, for a player's usual progress and for a
/// 10 MB one: the disk write happens on the store's own writer, so only the snapshot counts in the
/// frame's time; the bytes count every thread, the writer's included.
/// </summary>
public static class PrefsBench
{
    public static void Run(Action<string, double, string> report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cellbreaker-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Measure(dir + "-normal", report, "normal", p =>
            {
                for (int i = 0; i < 40; i++) p.SetInt("Key" + i, i);
                p.SetString("PlayerLastPosition", "(12.3, 0.0, -4.5)");
            });
            Measure(dir + "-10mb", report, "10mb", p =>
            {
                for (int i = 0; i < 10; i++) p.SetString("Big" + i, new string((char)('a' + i), 1 << 20));
                for (int i = 0; i < 1000; i++) p.SetInt("Key" + i, i);
            });
        }
        finally
        {
            foreach (var d in new[] { dir + "-normal", dir + "-10mb" })
                try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    private static void Measure(string dir, Action<string, double, string> report, string name, Action<PreferenceStore> fill)
    {
        Directory.CreateDirectory(dir);
        var store = PreferenceStore.OpenFolder(new LogSink(false), dir);
        fill(store);
        store.Flush();
        const float frame = 1f / 60f;
        const int autosaves = 60;
        var times = new double[autosaves];
        var sw = new Stopwatch();
        long allocated = 0;
        int coins = 0;
        for (int save = -5; save < autosaves; save++)
        {
            // A change each frame; one autosave (every 2 s) falls in each stretch of 120 frames:
            // the dearest frame of the stretch is the one that took the snapshot.
            double worst = 0;
            long before = GC.GetTotalAllocatedBytes(true);
            for (int f = 0; f < 120; f++)
            {
                store.SetInt("CashPref", ++coins);
                sw.Restart();
                store.Tick(frame);
                worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds * 1000.0);
            }
            if (save >= 0)
            {
                times[save] = worst;
                allocated += GC.GetTotalAllocatedBytes(true) - before;
            }
        }
        // For comparison: the whole save, which the writer does off the frame.
        store.SetInt("CashPref", ++coins);
        sw.Restart();
        store.Flush();
        double writeMs = sw.Elapsed.TotalMilliseconds;
        store.Close();
        Array.Sort(times);
        report($"prefs.autosave.{name}.frame_median_us", times[autosaves / 2], "us");
        report($"prefs.autosave.{name}.frame_max_us", times[^1], "us");
        report($"prefs.write.{name}.writer_ms", writeMs, "ms");
        report($"prefs.autosave.{name}.alloc_bytes", (double)allocated / (autosaves * 120), "bytes");
    }
}
