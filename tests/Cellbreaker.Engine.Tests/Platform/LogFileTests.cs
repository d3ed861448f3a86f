using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Engine.Tests.Platform;

public sealed class LogFileTests
{
    [Fact]
    public void Lines_reach_the_file_as_they_are_logged_and_the_previous_run_is_kept()
    {
        using var scratch = new ScratchFolder();
        var firstRun = new LogSink(false);
        using (LogFile.Attach(firstRun, scratch.Path))
        {
            firstRun.Log("first run");
            // Readable before any flush or close: a crash right now keeps the line.
            Assert.Equal(new[] { "first run" }, ReadLines(scratch.File("cellbreaker.log")));
        }
        firstRun.Log("after detach");

        var secondRun = new LogSink(false);
        using (LogFile.Attach(secondRun, scratch.Path))
        {
            secondRun.Log("second run");
            secondRun.Log("************* CP Plugin: Downloading");
        }

        Assert.Equal(new[] { "first run" }, ReadLines(scratch.File("cellbreaker.log.1")));
        Assert.Equal(new[] { "second run", "************* CP Plugin: Downloading" }, ReadLines(scratch.File("cellbreaker.log")));
    }

    [Fact]
    public void Lines_logged_while_the_host_started_can_be_brought_into_the_file()
    {
        using var scratch = new ScratchFolder();
        File.WriteAllText(scratch.File("prefs.json"), "garbage");
        var host = new Host(new HostOptions { DataDirectory = scratch.Path });

        using (LogFile.Attach(host.Log, scratch.Path, includeEarlierLines: true))
            host.Log.Log("window opened");

        var lines = ReadLines(scratch.File("cellbreaker.log"));
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("Preferences: could not read", lines[0]);
        Assert.Equal("window opened", lines[1]);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_never_stops_the_log()
    {
        using var scratch = new ScratchFolder();
        Directory.CreateDirectory(scratch.File("cellbreaker.log.1"));
        Directory.CreateDirectory(scratch.File("cellbreaker.log"));
        var log = new LogSink(false);

        using var file = LogFile.Attach(log, scratch.Path);
        log.Log("still logged");

        Assert.False(file.IsWriting);
        Assert.Equal(new[] { "still logged" }, log.Lines);
    }

    private static string[] ReadLines(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }
}
