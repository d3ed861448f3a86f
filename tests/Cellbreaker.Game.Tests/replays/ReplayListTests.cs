/*
 * Checks the text made from a kept file's name, and then the list itself on a loaded main menu.
 * The second test opens the list over an empty folder, adds files, and opens it again to see them.
 */
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests.replays;

/// <summary>The main menu's REPLAYS list: the kept files, newest first, each named for what it holds.</summary>
public sealed class ReplayListTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("cb-list-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The level loses its leading zero and the time its seconds, so 20270104-101500 becomes
    /// 2027-01-04 10:15. A name of another form is shown as it is, without the extension.
    /// </summary>
    [Theory]
    [InlineData("level-03-won-20270104-101500.cbreplay", "Level 3 won, 2027-01-04 10:15")]
    [InlineData("level-10-lost-20261231-235959.cbreplay", "Level 10 lost, 2026-12-31 23:59")]
    [InlineData("saved-level-07-20270104-080000.cbreplay", "Level 7 saved, 2027-01-04 08:00")]
    [InlineData("someone-elses.cbreplay", "someone-elses")]
    public void A_kept_file_is_named_for_its_level_its_end_and_its_time(string file, string shown)
        => Assert.Equal(shown, ReplayList.Describe(file));

    [Fact]
    public void The_list_shows_the_kept_replays_newest_first_and_says_so_when_there_are_none()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_data, ReplayKeeper.FolderName)).FullName;
        var host = new Host(new HostOptions { Seed = 1, DataDirectory = _data });
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene("MainMenu");
        host.Run(3);
        var list = host.FindObjectOfType<ReplayList>()!;

        list.Open();
        Assert.True(list.panel!.activeSelf);
        Assert.True(list.emptyText!.gameObject.activeSelf);
        // The entries exist even when there is nothing to list; unused ones are hidden, not
        // removed.
        Assert.All(list.entries, e => Assert.False(e!.gameObject.activeSelf));

        // Empty files will do, because the text shown comes from the name.
        File.WriteAllText(Path.Combine(folder, "level-01-won-20270104-100000.cbreplay"), "");
        File.WriteAllText(Path.Combine(folder, "level-02-lost-20270104-110000.cbreplay"), "");
        // The name of a run still being recorded; the two lines expected below leave it out.
        File.WriteAllText(Path.Combine(folder, "current.cbreplay"), "");
        // Set back an hour so that write times and names agree on the order: level 2 is the
        // newest.
        File.SetLastWriteTimeUtc(Path.Combine(folder, "level-01-won-20270104-100000.cbreplay"), DateTime.UtcNow.AddHours(-1));
        list.Close();
        // Opening is what refreshes the entries, so the list is closed and opened again after the
        // files are added.
        list.Open();
        Assert.False(list.emptyText.gameObject.activeSelf);
        var shown = list.entries.Where(e => e!.gameObject.activeSelf).Select(e => e!.GetComponentInChildren<Text>()!.text).ToList();
        Assert.Equal(new[] { "Level 2 lost, 2027-01-04 11:00", "Level 1 won, 2027-01-04 10:00" }, shown);
        host.Quit();
    }
}
