using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Engine.Tests.Platform;

/// <summary>Saves go to disk on a background writer: the frame never waits, and a failing disk loses nothing.</summary>
public sealed class PreferenceWriterTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private readonly ScratchFolder _dir = new();
    private readonly LogSink _log = new(toConsole: false);
    private readonly PlayerNotices _notices = new();

    private string StorePath => _dir.File("prefs.json");

    public void Dispose() => _dir.Dispose();

    private PreferenceStore Open() => new(_log, StorePath, () => new DateTime(2025, 1, 2), _notices);

    [Fact]
    public void A_save_does_not_wait_for_the_disk_and_the_newest_snapshot_wins()
    {
        var store = Open();
        using var diskStuck = new ManualResetEventSlim(false);
        using var writing = new SemaphoreSlim(0);
        int writes = 0;
        store.WriteTemp = (handle, bytes) =>
        {
            Interlocked.Increment(ref writes);
            writing.Release();
            diskStuck.Wait(Wait);
            RandomAccess.Write(handle, bytes.Span, 0);
        };

        store.SetInt("CashPref", 100);
        store.Save();
        Assert.True(writing.Wait(Wait));
        // The disk is stuck in the first write; the game goes on saving.
        for (int coins = 101; coins <= 150; coins++)
        {
            store.SetInt("CashPref", coins);
            store.Save();
            store.Tick(1f / 60f);
        }
        Assert.True(store.IsDirty);
        diskStuck.Set();

        Assert.True(store.WaitForWrites(Wait));
        Assert.Equal(2, writes);
        Assert.False(store.IsDirty);
        Assert.Equal(150, new PreferenceStore(_log, StorePath).GetInt("CashPref"));
    }

    [Fact]
    public void An_unwritable_save_tells_the_player_once_retries_less_and_less_often_and_saves_everything_when_the_disk_is_back()
    {
        var store = Open();
        store.SetInt("CashPref", 100);
        Assert.True(store.Flush());
        File.Delete(StorePath);
        Directory.CreateDirectory(StorePath); // a folder where the file belongs: nothing can replace it
        int attempts = 0;
        store.WriteTemp = (handle, bytes) =>
        {
            attempts++;
            RandomAccess.Write(handle, bytes.Span, 0);
        };

        // Two minutes of play, one second a step, with progress made all along.
        for (int second = 0; second < 120; second++)
        {
            store.SetInt("CashPref", 100 + second);
            store.SetInt("Second" + second, second);
            store.Tick(1f);
            Assert.True(store.WaitForWrites(Wait));
        }

        Assert.InRange(attempts, 3, 8);
        Assert.True(store.IsDirty);
        Assert.Equal(219, store.GetInt("CashPref"));
        Assert.Single(_notices.History);
        Assert.Contains("could not be saved", _notices.History[0]);
        Assert.Single(_log.Lines, l => l.StartsWith("Preferences: could not save", StringComparison.Ordinal));

        Directory.Delete(StorePath);
        for (int second = 0; second < 61 && store.IsDirty; second++)
        {
            store.Tick(1f);
            Assert.True(store.WaitForWrites(Wait));
        }

        Assert.False(store.IsDirty);
        var back = new PreferenceStore(_log, StorePath);
        Assert.Equal(219, back.GetInt("CashPref"));
        for (int second = 0; second < 120; second++) Assert.Equal(second, back.GetInt("Second" + second, -1));
        Assert.Contains("Preferences: saved " + StorePath + " again.", _log.Lines);
        Assert.Equal(2, _notices.History.Count);
    }

    [Fact]
    public void Quitting_writes_the_last_changes_before_it_returns()
    {
        var host = new Host(new HostOptions { DataDirectory = _dir.Path });
        host.Prefs.AutosaveInterval = 1e6f;
        host.Run(3);
        host.Prefs.SetInt("DONT_SHOW_AGAIN_", 1);

        host.Quit();

        Assert.Equal(1, new PreferenceStore(_log, StorePath).GetInt("DONT_SHOW_AGAIN_"));
    }

    [Fact]
    public void Autosaves_take_no_allocation_on_the_frame_thread_once_warm()
    {
        var store = Open();
        store.AutosaveInterval = 1f / 60f;
        for (int i = 0; i < 200; i++) store.SetInt("Key" + i, i);
        // Warm up as a slow disk would: one snapshot on the disk while the next one waits.
        using (var diskStuck = new ManualResetEventSlim(false))
        using (var writing = new SemaphoreSlim(0))
        {
            store.WriteTemp = (handle, bytes) =>
            {
                writing.Release();
                diskStuck.Wait(Wait);
                RandomAccess.Write(handle, bytes.Span, 0);
            };
            store.Tick(1f / 60f);
            Assert.True(writing.Wait(Wait));
            for (int frame = 0; frame < 3; frame++)
            {
                store.SetInt("Key0", frame);
                store.Tick(1f / 60f);
            }
            diskStuck.Set();
            Assert.True(store.WaitForWrites(Wait));
        }
        store.WriteTemp = static (handle, bytes) => RandomAccess.Write(handle, bytes.Span, 0);

        // The smallest of three rounds: the thread pool's shared queue can grow a segment on
        // whichever thread posts to it while other tests crowd the pool, once; an autosave that
        // allocates does so in every round.
        long allocated = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 200; frame++)
            {
                store.SetInt("Key0", 1000 + round * 200 + frame);
                store.Tick(1f / 60f);
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(store.Flush());

        Assert.True(allocated < 1024, $"{allocated} bytes allocated on the frame thread in the quietest round of 200 autosaves");
        Assert.Equal(1599, new PreferenceStore(_log, StorePath).GetInt("Key0"));
    }
}
