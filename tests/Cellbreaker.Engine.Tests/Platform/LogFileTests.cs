/*
 * Attaches a LogFile to a LogSink in a scratch folder, logs through the sink and reads the files
 * back. Attach moves the log of an earlier run to cellbreaker.log.1 and copies lines into
 * cellbreaker.log until the returned object is disposed. The second class covers the sink's
 * console side, where a failing write must leave both the file and the lines kept in memory going.
 */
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
        // Logged after the attachment ended, so it must not turn up in cellbreaker.log.1 below.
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

    /// <summary>
    /// The Host constructor meets the garbage preferences and logs about them before a file is
    /// attached. With includeEarlierLines the lines the sink already holds are written first, hence
    /// the order checked below.
    /// </summary>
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
        // Directories hold both names, so cellbreaker.log cannot be opened as a file. Attach must
        // still return an object, with IsWriting false, instead of throwing.
        Directory.CreateDirectory(scratch.File("cellbreaker.log.1"));
        Directory.CreateDirectory(scratch.File("cellbreaker.log"));
        var log = new LogSink(false);

        using var file = LogFile.Attach(log, scratch.Path);
        log.Log("still logged");

        Assert.False(file.IsWriting);
        Assert.Equal(new[] { "still logged" }, log.Lines);
    }

    [Fact]
    public void A_long_run_moves_on_to_a_new_file_at_the_cap_and_keeps_the_two_before_it()
    {
        using var scratch = new ScratchFolder();
        File.WriteAllText(scratch.File("cellbreaker.log"), "last run" + Environment.NewLine);
        var log = new LogSink(false);
        const int cap = 2048;

        using (LogFile.Attach(log, scratch.Path, maxBytes: cap))
        {
            Assert.Equal(new[] { "last run" }, ReadLines(scratch.File("cellbreaker.log.1")));
            // A line is 32 characters but 36 bytes in UTF-8, plus the line end, so a cap counted
            // in characters would be overshot. The 400 lines come to over 14,000 bytes, about
            // seven times the cap, which pushes the last run's file out of the three names kept.
            for (int i = 0; i < 400; i++) log.Log($"line {i:000} ünïcødé padding padding");
        }

        var files = new[] { "cellbreaker.log.2", "cellbreaker.log.1", "cellbreaker.log" };
        var kept = new List<string>();
        foreach (var name in files)
        {
            Assert.True(new FileInfo(scratch.File(name)).Length <= cap, name);
            kept.AddRange(ReadLines(scratch.File(name)));
        }
        Assert.False(File.Exists(scratch.File("cellbreaker.log.3")));
        // The newest lines, whole and in order, with nothing missing between the files.
        Assert.Equal("line 399 ünïcødé padding padding", kept[^1]);
        // How many lines survive depends on the length of the system's line end, so the first
        // number is read from the text, where it takes characters 5 to 7.
        int first = int.Parse(kept[0].Substring(5, 3));
        for (int i = 0; i < kept.Count; i++) Assert.Equal($"line {first + i:000} ünïcødé padding padding", kept[i]);
    }

    [Fact]
    public void Debug_lines_are_dropped_unless_asked_for()
    {
        using var scratch = new ScratchFolder();
        var log = new LogSink(false);
        using (LogFile.Attach(log, scratch.Path))
        {
            log.LogDebug("aWESSSOmmmEEE");
            log.Log("Level Finished");
            log.DebugEnabled = true;
            log.LogDebug("Hitting Enemy : False");
        }

        Assert.Equal(new[] { "Level Finished", "Hitting Enemy : False" }, ReadLines(scratch.File("cellbreaker.log")));
        Assert.Equal(new[] { "Level Finished", "Hitting Enemy : False" }, log.Lines);
    }

    /// <summary>
    /// Shares write and delete access so that a file can be read while LogFile still has it open.
    /// Empty entries are removed, so the final line end adds no extra line.
    /// </summary>
    private static string[] ReadLines(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }
}

/// <summary>Output sent where it cannot be written (a full disk, a closed pipe) must never stop the game.</summary>
public sealed class ConsoleLogTests
{
    /// <summary>The console of `game > /dev/full`: every write fails with "no space left".</summary>
    private static TextWriter FullDisk()
    {
        // The one-byte buffer and AutoFlush make the failure come out of the write call itself,
        // not of a later flush. Systems without the device get a writer that throws.
        if (File.Exists("/dev/full"))
            return new StreamWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1)) { AutoFlush = true };
        return new FailingWriter();
    }

    /// <summary>
    /// Overriding Write(char) is enough, because the base TextWriter passes its other synchronous
    /// Write and WriteLine overloads down to it.
    /// </summary>
    private sealed class FailingWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_console_that_cannot_be_written_is_given_up_on_and_the_log_goes_on()
    {
        using var scratch = new ScratchFolder();
        var log = new LogSink(toConsole: true) { ConsoleWriter = FullDisk() };
        using var file = LogFile.Attach(log, scratch.Path);

        log.Log("first line");
        log.Log("second line");

        // The first failed write turns the console off. The sink then logs one notice, which lands
        // between the two lines; the second line causes no further notice, so there are three in
        // all.
        Assert.False(log.ToConsole);
        var lines = File.ReadAllLines(file.FilePath);
        Assert.Equal("first line", lines[0]);
        Assert.StartsWith("Log: the console cannot be written (", lines[1]);
        Assert.Equal("second line", lines[2]);
        Assert.Equal(3, lines.Length);
        Assert.Equal(lines, log.Lines);
    }
}
