/*
 * Measures what the game thread allocates over 3600 recorded frames of a level 10 brawl and
 * requires exactly zero bytes.
 */
using Cellbreaker.Engine.Replay;
using Cellbreaker.Game.Tests.level;

namespace Cellbreaker.Game.Tests.replays;

/// <summary>Recording costs the busiest level's frame nothing on the heap: its input, its checksums every second, its chunks handed to the writer.</summary>
public sealed class ReplayFrameCostTests
{
    [Fact]
    public void A_settled_brawl_on_level_10_recorded_allocates_nothing_per_frame()
    {
        var (host, _) = LevelHost.Playing(10);
        Assert.True(SettledBrawl.Rouse(host) > 10);
        WorldChecksum.InstallProbe(host, GameProbe.Instance);
        var path = Path.Combine(Path.GetTempPath(), $"cb-brawl-{Guid.NewGuid():N}{ReplayFile.Extension}");
        try
        {
            // Declared inside the try, so the recorder is disposed before the finally block
            // deletes its file.
            using var recorder = ReplayRecorder.Start(host, ReplayRun.Header(host, 1, GameScenes.CityLevels, 10, 1280, 720,
                Array.Empty<string>(), Array.Empty<string>(), DateTimeOffset.UnixEpoch), path);
            // These 1200 frames are left unmeasured, so that one-time allocations fall before the
            // count starts.
            LevelHost.Frames(host, 1200);
            // The counter covers this thread only; work done on another thread does not show in
            // it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            LevelHost.Frames(host, 3600);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0L, bytes);
            // 1200 warm-up frames plus 3600 measured ones: recording ran throughout.
            Assert.Equal(4800, recorder.Frames);
        }
        finally { File.Delete(path); }
    }
}
