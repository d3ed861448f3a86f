using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Engine.Tests.Platform;

/// <summary>Two copies of the game on one data folder: the first owns it, the second saves nothing.</summary>
public sealed class DataFolderOwnerTests : IDisposable
{
    private readonly ScratchFolder _dir = new();

    private string StorePath => _dir.File("prefs.json");

    public void Dispose() => _dir.Dispose();

    private Host Copy() => new(new HostOptions { DataDirectory = _dir.Path });

    // Read straight from the file: a store opened here would be one more copy with its own say.
    private int CoinsOnDisk()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(StorePath));
        return doc.RootElement.GetProperty("values").GetProperty("CashPref").GetProperty("value").GetInt32();
    }

    [Fact]
    public void The_second_copy_is_told_it_saves_nothing_and_its_quit_leaves_the_first_copys_progress_alone()
    {
        var setup = Copy();
        setup.Prefs.SetInt("CashPref", 100);
        setup.Quit();

        var x = Copy();
        var y = Copy();
        Assert.False(x.Prefs.InUseByAnotherCopy);
        Assert.True(y.Prefs.InUseByAnotherCopy);
        Assert.True(y.Prefs.IsReadOnly);
        Assert.Contains(PreferenceStore.InUseNotice, y.Log.Lines);
        Assert.Equal(new[] { PreferenceStore.InUseNotice }, y.Notices.History);
        Assert.Empty(x.Notices.History);
        Assert.Equal(100, y.Prefs.GetInt("CashPref"));

        // X earns 50 coins and autosaves; Y plays a little (its own coins go nowhere) and quits.
        x.Prefs.SetInt("CashPref", x.Prefs.GetInt("CashPref") + 50);
        x.RunFor(2.1f);
        Assert.True(x.Prefs.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.Equal(150, CoinsOnDisk());
        y.Prefs.SetInt("CashPref", 999);
        y.RunFor(2.1f);
        y.Prefs.Save();
        y.Quit();
        Assert.Equal(150, CoinsOnDisk());

        x.Quit();
        Assert.Equal(150, CoinsOnDisk());
    }

    [Fact]
    public void Quitting_without_changes_writes_nothing()
    {
        var first = Copy();
        first.Prefs.SetInt("CashPref", 100);
        first.Quit();
        var bytes = File.ReadAllBytes(StorePath);
        var longAgo = File.GetLastWriteTimeUtc(StorePath).AddDays(-1);
        File.SetLastWriteTimeUtc(StorePath, longAgo);

        var idle = Copy();
        idle.RunFor(5f);
        idle.Prefs.SetInt("CashPref", 100); // the value it already holds
        idle.Quit();

        Assert.Equal(longAgo, File.GetLastWriteTimeUtc(StorePath));
        Assert.Equal(bytes, File.ReadAllBytes(StorePath));
    }

    [Fact]
    public void The_second_copy_never_touches_the_owners_files_and_the_folder_is_free_once_the_owner_quits()
    {
        var owner = Copy();
        owner.Prefs.SetInt("CashPref", 100);
        Assert.True(owner.Prefs.Flush());
        // The owner is in the middle of a save, and a damaged file waits beside the store.
        File.WriteAllText(StorePath + ".tmp", "{\"version\":1,\"val");
        File.WriteAllText(StorePath, "{\"version\":1,\"values\":{\"CashPref\":{\"type\":\"int\",\"value\":100},\"x\":{\"type\":\"int\",\"value\":\"y\"}}}");
        var files = Directory.GetFiles(_dir.Path).OrderBy(f => f, StringComparer.Ordinal).ToArray();

        var second = Copy();
        second.Prefs.SetInt("CashPref", 5);
        second.RunFor(3f);
        second.Quit();

        Assert.Equal(5, second.Prefs.GetInt("CashPref"));
        Assert.Equal(100, CoinsOnDisk());
        Assert.Equal(string.Join("\n", files), string.Join("\n", Directory.GetFiles(_dir.Path).OrderBy(f => f, StringComparer.Ordinal)));
        Assert.True(File.Exists(StorePath + ".tmp"));
        Assert.Contains(second.Notices.History, n => n.StartsWith(PreferenceStore.DamagedNoticePrefix, StringComparison.Ordinal));

        owner.Quit();
        var next = Copy();
        Assert.False(next.Prefs.InUseByAnotherCopy);
        Assert.False(File.Exists(StorePath + ".tmp"));
        next.Quit();
    }
    [Fact]
    public void A_waiting_copy_shows_it_is_not_saving_and_takes_the_folder_over_once_the_owner_quits()
    {
        var owner = Copy();
        owner.Prefs.SetInt("CashPref", 100);
        Assert.True(owner.Prefs.Flush());

        var waiting = Copy();
        Assert.Equal(PreferenceStore.InUseBadge, waiting.Prefs.NotSavingBadge);
        Assert.Null(owner.Prefs.NotSavingBadge);
        bool tookOver = false;
        waiting.Prefs.TookOverFolder += () => tookOver = true;
        // Coins the waiting copy shows but was told it will not keep.
        waiting.Prefs.SetInt("CashPref", 999);
        waiting.RunFor(3f);
        Assert.True(waiting.Prefs.InUseByAnotherCopy);
        Assert.Equal(PreferenceStore.InUseBadge, waiting.Prefs.NotSavingBadge);

        owner.Prefs.SetInt("CashPref", 150);
        owner.Prefs.SetInt("CityLevel", 4);
        owner.Quit();
        Assert.Equal(150, CoinsOnDisk());
        waiting.RunFor(PreferenceStore.TakeOverSeconds + 0.1f);

        // It owns the folder now: the saved progress read again, the badge gone, and its saves reach the disk.
        Assert.True(tookOver);
        Assert.False(waiting.Prefs.InUseByAnotherCopy);
        Assert.False(waiting.Prefs.IsReadOnly);
        Assert.Null(waiting.Prefs.NotSavingBadge);
        Assert.Equal(150, waiting.Prefs.GetInt("CashPref"));
        Assert.Equal(4, waiting.Prefs.GetInt("CityLevel"));
        Assert.True(waiting.Notices.Contains(PreferenceStore.TakenOverNotice));
        Assert.False(waiting.Notices.Contains(PreferenceStore.InUseNotice));
        waiting.Prefs.SetInt("CashPref", 200);
        Assert.True(waiting.Prefs.Flush());
        Assert.Equal(200, CoinsOnDisk());

        // And a copy started now is the one that waits.
        var third = Copy();
        Assert.True(third.Prefs.InUseByAnotherCopy);
        third.Quit();
        waiting.Quit();
        Assert.Equal(200, CoinsOnDisk());
    }
}
