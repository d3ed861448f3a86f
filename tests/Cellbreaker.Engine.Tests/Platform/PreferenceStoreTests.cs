using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private static readonly DateTime FixedNow = new(2025, 1, 2, 3, 4, 5);

    private readonly ScratchFolder _dir = new();
    private readonly LogSink _log = new(toConsole: false);

    private string StorePath => _dir.File("prefs.json");

    public void Dispose() => _dir.Dispose();

    private PreferenceStore Open() => new(_log, StorePath, () => FixedNow);

    /// <summary>Hands the changes to the writer and waits until they are on disk.</summary>
    private static void Written(PreferenceStore store) => Assert.True(store.Flush(), "the save did not reach the disk");

    [Fact]
    public void Every_type_survives_a_save_and_a_fresh_load()
    {
        var ints = new[] { 0, 1, -1, int.MaxValue, int.MinValue, 100 };
        var floats = new[] { 0.1f, -4.5f, float.MaxValue, float.Epsilon, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 16777217f };
        var strings = new[] { "", "plain", "quote \" back\\slash", "line\nbreak\ttab", "ünïcødé ✓ 🚓", "(12.3, 0.0, -4.5)" };

        var store = Open();
        for (int i = 0; i < ints.Length; i++) store.SetInt("i" + i, ints[i]);
        for (int i = 0; i < floats.Length; i++) store.SetFloat("f" + i, floats[i]);
        for (int i = 0; i < strings.Length; i++) store.SetString("s" + i, strings[i]);
        store.SetInt("Case", 1);
        store.SetInt("case", 2);
        store.SetInt("gone", 9);
        store.DeleteKey("gone");
        Written(store);

        var reloaded = Open();
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], reloaded.GetInt("i" + i, 12345));
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reloaded.GetFloat("f" + i, 12345f)));
        for (int i = 0; i < strings.Length; i++) Assert.Equal(strings[i], reloaded.GetString("s" + i, "absent"));
        Assert.Equal(1, reloaded.GetInt("Case"));
        Assert.Equal(2, reloaded.GetInt("case"));
        Assert.False(reloaded.HasKey("gone"));
        Assert.False(reloaded.IsDirty);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Delete_all_is_saved_too()
    {
        var store = Open();
        store.SetInt("CashPref", 500);
        Written(store);
        store.DeleteAll();
        Written(store);

        Assert.False(Open().HasKey("CashPref"));
    }

    [Fact]
    public void A_crash_halfway_through_the_temp_file_leaves_the_old_store_whole()
    {
        var store = Open();
        store.SetInt("CashPref", 100);
        store.SetString("PlayerLastPosition", "(1.0, 2.0, 3.0)");
        Written(store);
        var before = File.ReadAllBytes(StorePath);

        store.SetInt("CashPref", 996);
        store.WriteTemp = static (handle, bytes) =>
        {
            RandomAccess.Write(handle, bytes.Span[..(bytes.Length / 2)], 0);
            throw new IOException("power lost");
        };
        Assert.False(store.Flush());

        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.True(store.IsDirty);
        Assert.Single(_log.Lines, l => l.Contains("could not save", StringComparison.Ordinal));
        Assert.False(File.Exists(StorePath + ".tmp"));

        var survivor = Open();
        Assert.Equal(100, survivor.GetInt("CashPref"));
        Assert.Equal("(1.0, 2.0, 3.0)", survivor.GetString("PlayerLastPosition"));

        // The pending change is written by the next save that succeeds.
        store.WriteTemp = static (handle, bytes) => RandomAccess.Write(handle, bytes.Span, 0);
        Written(store);
        Assert.False(store.IsDirty);
        Assert.Equal(996, Open().GetInt("CashPref"));
    }

    [Fact]
    public void A_torn_temp_file_left_by_a_killed_process_is_ignored_and_removed()
    {
        var store = Open();
        store.SetInt("CityLevel", 4);
        Written(store);
        File.WriteAllText(StorePath + ".tmp", "{\"version\":1,\"values\":{\"CityLevel\":{\"type\":\"int\",\"va");

        var reloaded = Open();

        Assert.Equal(4, reloaded.GetInt("CityLevel"));
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_whole_temp_file_with_no_store_beside_it_is_the_first_save_and_is_kept()
    {
        var first = Open();
        first.SetInt("CashPref", 150);
        Written(first);
        File.Move(StorePath, StorePath + ".tmp");

        var reloaded = Open();

        Assert.Equal(150, reloaded.GetInt("CashPref"));
        Written(reloaded);
        Assert.True(File.Exists(StorePath));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void A_first_save_cut_at_any_byte_is_either_recovered_whole_or_ignored()
    {
        var first = Open();
        first.SetInt("CashPref", 150);
        first.SetInt("CityLevel", 3);
        first.SetString("PlayerLastPosition", "(12.3, 0.0, -4.5)");
        first.SetFloat("f", 0.5f);
        Written(first);
        var whole = File.ReadAllBytes(StorePath);
        File.Delete(StorePath);

        for (int cut = 0; cut < whole.Length; cut++)
        {
            File.WriteAllBytes(StorePath + ".tmp", whole[..cut]);
            var store = Open();
            Assert.False(store.HasKey("CashPref") || store.HasKey("CityLevel") || store.HasKey("PlayerLastPosition") || store.HasKey("f"), $"cut at {cut}");
            Assert.False(File.Exists(StorePath + ".tmp"));
            Assert.False(File.Exists(StorePath));
        }
        File.WriteAllBytes(StorePath + ".tmp", whole);
        var recovered = Open();
        Assert.Equal(150, recovered.GetInt("CashPref"));
        Assert.Equal(3, recovered.GetInt("CityLevel"));
    }

    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "cut short", "{\"version\":1,\"values\":{"u8.ToArray() },
        { "cut inside an entry", "{\"version\":1,\"values\":{\"a\":{\"type\":\"int\",\"va"u8.ToArray() },
        { "not json", "CashPref=100"u8.ToArray() },
        { "array", "[1,2,3]"u8.ToArray() },
        { "binary", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x88, 0xC3, 0x28 } },
        { "unknown version", "{\"version\":7,\"values\":{}}"u8.ToArray() },
        { "no values", "{\"version\":1}"u8.ToArray() },
        { "something after the object", "{\"version\":1,\"values\":{}} {}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_file_that_cannot_be_read_at_all_is_moved_aside_the_player_told_and_the_game_starts_from_defaults(string what, byte[] content)
    {
        File.WriteAllBytes(StorePath, content);
        var notices = new PlayerNotices();

        var store = new PreferenceStore(_log, StorePath, () => FixedNow, notices);

        var aside = StorePath + ".corrupt-20250102-030405";
        Assert.True(File.Exists(aside), what);
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(StorePath));
        Assert.Equal(0, store.GetInt("CashPref"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("prefs.json.corrupt-20250102-030405", line);
        Assert.Equal(new[] { PreferenceStore.DamagedNoticePrefix + aside }, notices.History);

        // New progress goes to a new file; the copy of the old one is left alone.
        store.SetInt("CashPref", 100);
        Written(store);
        Assert.Equal(100, Open().GetInt("CashPref"));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_never_overwrites_the_first_copy()
    {
        var aside = StorePath + ".corrupt-20250102-030405";
        File.WriteAllText(aside, "first");
        File.WriteAllText(StorePath, "second");

        Open();

        Assert.Equal("first", File.ReadAllText(aside));
        Assert.Equal("second", File.ReadAllText(aside + "-1"));
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_still_loads()
    {
        File.WriteAllText(StorePath, "{\"version\":1,\"values\":{\"CashPref\":{\"type\":\"int\",\"value\":42}}}", new System.Text.UTF8Encoding(true));

        Assert.Equal(42, Open().GetInt("CashPref"));
        Assert.Empty(_log.Lines);
    }

    public static TheoryData<string, Action<PreferenceStore>, Func<PreferenceStore, object>, object> CrossTypeReads => new()
    {
        { "int read as float converts", p => p.SetInt("k", 7), p => p.GetFloat("k", -1f), 7f },
        { "float read as int gives the default", p => p.SetFloat("k", 2.5f), p => p.GetInt("k", -1), -1 },
        { "whole float read as int gives the default", p => p.SetFloat("k", 3f), p => p.GetInt("k", -1), -1 },
        { "numeric text read as int gives the default", p => p.SetString("k", "5"), p => p.GetInt("k", -1), -1 },
        { "numeric text read as float gives the default", p => p.SetString("k", "5"), p => p.GetFloat("k", -1f), -1f },
        { "int read as string gives the default", p => p.SetInt("k", 5), p => p.GetString("k", "d"), "d" },
        { "float read as string gives the default", p => p.SetFloat("k", 5f), p => p.GetString("k", "d"), "d" },
        { "a new type replaces the old", p => { p.SetInt("k", 5); p.SetString("k", "x"); }, p => p.GetInt("k", -1), -1 },
    };

    [Theory]
    [MemberData(nameof(CrossTypeReads))]
    public void A_key_read_with_another_type_follows_one_rule_before_and_after_a_reload(
        string what, Action<PreferenceStore> write, Func<PreferenceStore, object> read, object expected)
    {
        var store = Open();
        write(store);
        Assert.True(store.HasKey("k"), what);
        Assert.Equal(expected, read(store));

        Written(store);
        Assert.Equal(expected, read(Open()));
    }

    [Fact]
    public void Unsaved_changes_are_written_on_the_autosave_interval_of_real_time()
    {
        var store = Open();
        store.SetInt("CashPref", 250);

        store.Tick(1.9f);
        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.False(File.Exists(StorePath));
        store.Tick(0f);
        store.Tick(-5f);
        store.Tick(0.1f);
        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.True(File.Exists(StorePath));
        Assert.False(store.IsDirty);
        Assert.Equal(250, Open().GetInt("CashPref"));

        // Nothing pending: the interval passes, and the game quits, without touching the file.
        File.Delete(StorePath);
        store.Tick(5f);
        store.Close();
        Assert.False(File.Exists(StorePath));

        // Writing the value it already holds is no change either.
        store.SetInt("CashPref", 250);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void The_host_frame_drives_the_autosave_even_while_time_is_stopped()
    {
        var host = new Host(new HostOptions { DataDirectory = _dir.Path });
        host.Time.timeScale = 0f;
        host.Prefs.SetInt("Continue", 1);

        host.RunFor(1.5f, 0.02f);
        Assert.True(host.Prefs.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.False(File.Exists(StorePath));
        host.RunFor(0.6f, 0.02f);
        Assert.True(host.Prefs.WaitForWrites(TimeSpan.FromSeconds(10)));

        Assert.Equal(1, Open().GetInt("Continue"));
        host.Quit();
    }

    [Fact]
    public void Writers_on_other_threads_lose_nothing()
    {
        var store = Open();
        var threads = new Thread[4];
        for (int t = 0; t < threads.Length; t++)
        {
            int id = t;
            threads[t] = new Thread(() =>
            {
                for (int i = 0; i < 500; i++) store.SetInt($"t{id}-{i}", i);
            });
        }
        foreach (var th in threads) th.Start();
        for (int i = 0; i < 20; i++) store.Save();
        foreach (var th in threads) th.Join();
        Written(store);

        var reloaded = Open();
        for (int t = 0; t < threads.Length; t++)
            for (int i = 0; i < 500; i++)
                Assert.Equal(i, reloaded.GetInt($"t{t}-{i}", -1));
    }
}
