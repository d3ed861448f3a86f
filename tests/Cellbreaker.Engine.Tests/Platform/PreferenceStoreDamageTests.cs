/*
 * Plants a damaged prefs.json, opens a PreferenceStore on it and checks which entries survive,
 * what is logged, the copy set aside and the notice to the player. Several tests then save and
 * open a second store on the same file to show that the mended form reads back cleanly. The stores
 * of one test share the log and the notices, so the log is cleared before a reopening that is
 * expected to be silent. The last test covers the case where no copy can be made and the store
 * must leave the file alone.
 */
using System.Text;
using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Engine.Tests.Platform;

/// <summary>One damaged entry in a progress file costs that entry only.</summary>
public sealed class PreferenceStoreDamageTests : IDisposable
{
    /// <summary>
    /// The store stamps the copy it sets aside with this time, so a fixed clock makes the path in
    /// Aside predictable.
    /// </summary>
    private static readonly DateTime FixedNow = new(2025, 1, 2, 3, 4, 5);

    private readonly ScratchFolder _dir = new();
    private readonly LogSink _log = new(toConsole: false);
    private readonly PlayerNotices _notices = new();

    private string StorePath => _dir.File("prefs.json");
    private string Aside => StorePath + ".corrupt-20250102-030405";

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Reads the file afresh, as a new start of the game would. Nothing carries over from an
    /// earlier store except the shared log and notices.
    /// </summary>
    private PreferenceStore Open() => new(_log, StorePath, () => FixedNow, _notices);

    // A player some way into the game: coins, levels, a character, consent given.
    private const string GoodEntries =
        "\"CashPref\":{\"type\":\"int\",\"value\":1450}," +
        "\"CityLevel\":{\"type\":\"int\",\"value\":6}," +
        "\"Player3Buy\":{\"type\":\"int\",\"value\":1}," +
        "\"TermsShown\":{\"type\":\"int\",\"value\":1}," +
        "\"userConsent\":{\"type\":\"int\",\"value\":1}," +
        "\"PlayerLastPosition\":{\"type\":\"string\",\"value\":\"(12.3, 0.0, -4.5)\"}," +
        "\"slowMo\":{\"type\":\"float\",\"value\":0.25}";

    private static void AssertGoodEntries(PreferenceStore p)
    {
        Assert.Equal(1450, p.GetInt("CashPref"));
        Assert.Equal(6, p.GetInt("CityLevel"));
        Assert.Equal(1, p.GetInt("Player3Buy"));
        Assert.Equal(1, p.GetInt("TermsShown"));
        Assert.Equal(1, p.GetInt("userConsent"));
        Assert.Equal("(12.3, 0.0, -4.5)", p.GetString("PlayerLastPosition"));
        Assert.Equal(0.25f, p.GetFloat("slowMo"));
    }

    /// <summary>
    /// Each value is well-formed JSON, so the damage lies in the entry and not in the file's
    /// syntax. The float rows cross two limits: 1e39 is past float (about 3.4e38) but fits a
    /// double, while -1e400 fits neither. Ten thousand levels go far beyond the 64 that
    /// System.Text.Json reads by default.
    /// </summary>
    public static TheoryData<string, string> DamagedEntries => new()
    {
        { "int written as text", "{\"type\":\"int\",\"value\":\"1450\"}" },
        { "int with a fraction", "{\"type\":\"int\",\"value\":1.5}" },
        { "int out of range", "{\"type\":\"int\",\"value\":99999999999}" },
        { "int with four hundred digits", "{\"type\":\"int\",\"value\":1" + new string('0', 400) + "}" },
        { "float out of range", "{\"type\":\"float\",\"value\":1e39}" },
        { "float far out of range", "{\"type\":\"float\",\"value\":-1e400}" },
        { "float as text out of range", "{\"type\":\"float\",\"value\":\"1e39\"}" },
        { "float as other text", "{\"type\":\"float\",\"value\":\"fast\"}" },
        { "string written as a number", "{\"type\":\"string\",\"value\":3}" },
        { "huge string", "{\"type\":\"string\",\"value\":\"" + new string('x', PreferenceStore.MaxStringLength + 1) + "\"}" },
        { "unknown type", "{\"type\":\"bool\",\"value\":true}" },
        { "no type", "{\"value\":3}" },
        { "no value", "{\"type\":\"int\"}" },
        { "a bare number instead of an entry", "150" },
        { "nested object", "{\"type\":\"int\",\"value\":{\"coins\":150}}" },
        { "nested array", "{\"type\":\"string\",\"value\":[\"a\",\"b\"]}" },
        { "nested ten thousand deep", "{\"type\":\"int\",\"value\":" + new string('[', 10000) + new string(']', 10000) + "}" },
    };

    /// <summary>
    /// The file holds CashPref, Broken, then the other six good entries: the slice starts after the
    /// first "}," of GoodEntries, which cuts off CashPref so that it is not written twice. CashPref
    /// must therefore stay first in GoodEntries.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void A_damaged_entry_is_dropped_alone_logged_with_its_key_and_the_player_told_once(string what, string damaged)
    {
        // The damaged entry sits in the middle, as a hand edit or a bad disk sector would leave it.
        var json = "{\"version\":1,\"values\":{\"CashPref\":{\"type\":\"int\",\"value\":1450},\"Broken\":" + damaged + "," + GoodEntries[(GoodEntries.IndexOf("},", StringComparison.Ordinal) + 2)..] + "}}";
        var original = Encoding.UTF8.GetBytes(json);
        File.WriteAllBytes(StorePath, original);

        var store = Open();

        AssertGoodEntries(store);
        Assert.False(store.HasKey("Broken"), what);
        Assert.Single(_log.Lines, l => l.Contains("\"Broken\"", StringComparison.Ordinal));
        // The copy holds the file byte for byte as it was found, dropped entry included, so
        // nothing the player had is lost by the repair.
        Assert.Equal(original, File.ReadAllBytes(Aside));
        Assert.Equal(new[] { PreferenceStore.DamagedNoticePrefix + Aside }, _notices.History);

        // The mended file is written soon by itself, so the next start finds nothing wrong.
        store.Tick(store.AutosaveInterval);
        // The save may still be running when Tick returns, so the file is read only after this
        // wait. Ten seconds is an upper bound, not a pause. No setter was called, so it is the
        // repair itself that triggers the save.
        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.False(store.IsDirty);
        var onDisk = File.ReadAllText(StorePath);
        Assert.DoesNotContain("Broken", onDisk);
        // Guards the out-of-range float rows: 1e39 converted to a float would become infinity and
        // could be saved as that text.
        Assert.DoesNotContain("Infinity", onDisk);
        _log.Clear();
        var next = Open();
        Assert.True(next.GetInt("CashPref") == 1450, onDisk + string.Join("\n", _log.Lines));
        AssertGoodEntries(next);
        Assert.Empty(_log.Lines);
        // The notices were not cleared, so this one is from the first opening and the second added
        // none.
        Assert.Single(_notices.History);
        Assert.Equal(original, File.ReadAllBytes(Aside));
    }

    /// <summary>Entries whose text is not text: the bytes go into the file as they are, around one good key.</summary>
    public static TheoryData<string, byte[], string> DamagedTexts => new()
    {
        { "half a surrogate pair", Bytes("\"Broken\":{\"type\":\"string\",\"value\":\"\\ud800\"}"), "\"Broken\"" },
        { "a low surrogate first", Bytes("\"Broken\":{\"type\":\"string\",\"value\":\"ab\\udc00\\ud800\"}"), "\"Broken\"" },
        { "bytes that are not UTF-8", [.. Bytes("\"Broken\":{\"type\":\"string\",\"value\":\"caf"), 0xC3, 0x28, 0xFF, .. Bytes("\"}")], "\"Broken\"" },
        { "a key that is not UTF-8", [.. Bytes("\"Bro"), 0xFF, 0xFE, .. Bytes("ken\":{\"type\":\"int\",\"value\":3}")], "\"Bro" },
        { "a key with half a surrogate pair", Bytes("\"Broken\\ud800\":{\"type\":\"int\",\"value\":3}"), "\"Broken\\ud800\"" },
        { "a type that is not UTF-8", [.. Bytes("\"Broken\":{\"type\":\"str"), 0xFF, .. Bytes("\",\"value\":\"x\"}")], "\"Broken\"" },
    };

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The logged column is how the entry's key must begin in the log line. For the key with broken
    /// bytes that is just the part before the damage, and half a surrogate pair appears in its
    /// escaped form.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void An_entry_whose_text_is_not_text_is_dropped_alone_and_kept_aside(string what, byte[] damaged, string logged)
    {
        byte[] original = [.. Bytes("{\"version\":1,\"values\":{\"CashPref\":{\"type\":\"int\",\"value\":1450},"), .. damaged,
            .. Bytes("," + GoodEntries[(GoodEntries.IndexOf("},", StringComparison.Ordinal) + 2)..] + "}}")];
        File.WriteAllBytes(StorePath, original);

        var store = Open();

        AssertGoodEntries(store);
        // Such a line would mean that the file as a whole had been rejected, not one entry.
        Assert.DoesNotContain(_log.Lines, l => l.Contains("could not read", StringComparison.Ordinal));
        Assert.Single(_log.Lines, l => l.Contains("dropped the entry " + logged, StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(Aside));
        Assert.Equal(new[] { PreferenceStore.DamagedNoticePrefix + Aside }, _notices.History);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)), what);
        _log.Clear();
        AssertGoodEntries(Open());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_file_over_the_size_cap_is_kept_aside_as_damaged_without_being_trusted()
    {
        // Good progress padded with blanks past the cap: valid JSON, just far larger than the game ever writes.
        var head = Bytes("{\"version\":1,\"values\":{" + GoodEntries + "}}");
        using (var file = File.Create(StorePath))
        {
            file.Write(head);
            // Blanks are added 1048576 bytes at a time until the length passes the cap, so the
            // file overshoots by up to that much and its real size is read back for the log check.
            var blanks = new byte[1 << 20];
            Array.Fill(blanks, (byte)' ');
            while (file.Length <= PreferenceStore.MaxFileBytes) file.Write(blanks);
        }
        long length = new FileInfo(StorePath).Length;

        var store = Open();

        Assert.False(store.HasKey("CashPref"));
        Assert.Single(_log.Lines, l => l.Contains($"the file is {length} bytes, over the limit of {PreferenceStore.MaxFileBytes}", StringComparison.Ordinal));
        Assert.Equal(length, new FileInfo(Aside).Length);
        Assert.Equal(new[] { PreferenceStore.DamagedNoticePrefix + Aside }, _notices.History);
        // The copy aside exists, so the store may write to the old path again.
        Assert.False(store.IsReadOnly);
    }

    [Fact]
    public void Half_a_surrogate_pair_is_refused_on_write_and_the_old_value_kept()
    {
        var store = Open();
        store.SetString("name", "Max");

        // A lone surrogate has no UTF-8 form, so neither a value nor a key holding one could be
        // saved and read back unchanged. Each of these two calls logs its own line.
        store.SetString("name", "M\ud800x");
        store.SetString("\udfffkey", "x");

        Assert.Equal("Max", store.GetString("name"));
        Assert.False(store.HasKey("\udfffkey"));
        Assert.Equal(2, _log.Lines.Count(l => l.Contains("half a surrogate pair", StringComparison.Ordinal)));
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal("Max", Open().GetString("name"));
    }

    [Fact]
    public void A_damaged_coin_balance_costs_the_coins_only_not_the_levels_or_the_consent()
    {
        File.WriteAllText(StorePath, "{\"version\":1,\"values\":{" + GoodEntries.Replace("\"value\":1450", "\"value\":\"lots\"") + "}}");

        var store = Open();

        Assert.False(store.HasKey("CashPref"));
        Assert.Equal(6, store.GetInt("CityLevel"));
        Assert.Equal(1, store.GetInt("TermsShown"));
        Assert.Equal(1, store.GetInt("userConsent"));
        Assert.Single(_log.Lines, l => l.Contains("\"CashPref\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_flood_of_damaged_entries_is_logged_in_a_bounded_number_of_lines()
    {
        var sb = new StringBuilder("{\"version\":1,\"values\":{" + GoodEntries);
        for (int i = 0; i < 5000; i++) sb.Append(",\"junk").Append(i).Append("\":[1]");
        File.WriteAllText(StorePath, sb.Append("}}").ToString());

        var store = Open();

        AssertGoodEntries(store);
        // One line for each entry would make 5000. The lower bound still demands more than a
        // single line.
        Assert.InRange(_log.Lines.Count, 2, 30);
        Assert.Single(_notices.History);
    }

    [Fact]
    public void A_key_that_would_not_read_back_is_refused_on_write_and_the_old_value_kept()
    {
        var store = Open();
        store.SetString("PlayerLastPosition", "(1.0, 2.0, 3.0)");

        // Both writes are one character over their limit. A string this long is dropped on
        // reading, as the huge string row above shows, so accepting it here would lose the old
        // value at the next start.
        store.SetString("PlayerLastPosition", new string('x', PreferenceStore.MaxStringLength + 1));
        store.SetInt(new string('k', PreferenceStore.MaxKeyLength + 1), 1);

        Assert.Equal("(1.0, 2.0, 3.0)", store.GetString("PlayerLastPosition"));
        Assert.Single(_log.Lines, l => l.Contains("refused", StringComparison.Ordinal));
        Assert.True(store.Flush());
        Assert.Equal("(1.0, 2.0, 3.0)", Open().GetString("PlayerLastPosition"));
    }

    [Fact]
    public void A_store_that_cannot_copy_the_damaged_file_aside_never_overwrites_it()
    {
        var original = "{\"version\":1,\"values\":{" + GoodEntries + ",\"Broken\":{\"type\":\"int\",\"value\":\"x\"}}}";
        File.WriteAllText(StorePath, original);
        // Every name the copy could take is already in use.
        File.WriteAllText(Aside, "older");
        // The plain name and the suffixes -1 to -99 make 100 names. If the store is changed to try
        // more, this loop must grow with it.
        for (int n = 1; n < 100; n++) File.WriteAllText(Aside + "-" + n, "older");

        var store = Open();
        AssertGoodEntries(store);
        // Changes the value in memory; Close must not save it, since that would destroy the sole
        // copy of the damaged entry.
        store.SetInt("CashPref", 2000);
        store.Close();

        Assert.True(store.IsReadOnly);
        Assert.Equal(original, File.ReadAllText(StorePath));
        // No copy was made, so the notice points to the progress file itself.
        Assert.Equal(new[] { PreferenceStore.DamagedNoticePrefix + StorePath }, _notices.History);
    }
}
