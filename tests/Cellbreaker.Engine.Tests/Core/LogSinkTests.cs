/*
 * Checks that the log's bounded history and its attached listeners work independently of each
 * other.
 */
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Tests.Core;

public class LogSinkTests
{
    [Fact]
    public void History_keeps_the_latest_lines_oldest_first_and_sinks_hear_only_while_attached()
    {
        var log = new LogSink(toConsole: false) { HistoryLimit = 3 };
        var heard = new List<string>();
        Action<string> sink = heard.Add;

        log.Log("a");
        log.AddSink(sink);
        log.Log("b");
        log.Log("c");
        log.RemoveSink(sink);
        log.Log("d");
        log.Log("e");

        // Five lines with a limit of 3 leave the last three. The sink heard "b", although history
        // has since dropped it.
        Assert.Equal(new[] { "c", "d", "e" }, log.Lines);
        Assert.Equal(new[] { "b", "c" }, heard);
        Assert.False(log.Contains("b"));
        Assert.True(log.Contains("d"));
    }
}
