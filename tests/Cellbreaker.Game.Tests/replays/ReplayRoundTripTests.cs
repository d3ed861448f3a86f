using Cellbreaker.Engine.Replay;

namespace Cellbreaker.Game.Tests.replays;

/// <summary>
/// A run recorded headless and played back on a fresh host ends in the same state: the same
/// frames, the game's own log lines on the same frames, the same coins. A changed rule is caught
/// at the first checksum after it starts to matter.
/// </summary>
[Trait("Category", "Playthrough")]
public sealed class ReplayRoundTripTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cb-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The game's lines logged inside frames, each with the frame it came in.</summary>
    internal static List<string> FramedLog(Host host)
    {
        var lines = new List<string>();
        host.Log.AddSink(line =>
        {
            if (host.InStep) lines.Add($"{host.Time.frameCount}: {line}");
        });
        return lines;
    }

    [Fact]
    public void An_autoplayed_win_of_level_one_replays_to_the_same_win_on_the_same_frame_with_the_same_coins()
    {
        var path = Path.Combine(_dir, "win.cbreplay");
        List<string>? recordedLog = null;
        var plan = new HeadlessRecording.Plan(Seed: 1, Scene: GameScenes.CityLevels, Level: 1)
        {
            Player = host =>
            {
                recordedLog = FramedLog(host);
                return new AutoPlayer(host, 1).Drive;
            },
            Done = host => host.Log.Contains("Level Finished"),
            Tail = 120,
            MaxFrames = 60 * 60 * 8,
        };
        var recordedHost = HeadlessRecording.Record(plan, path);
        Assert.Contains(recordedLog!, l => l.EndsWith(": Level Finished"));

        var file = ReplayFile.Load(path);
        Assert.True(file.Complete);
        var (host, player, _) = ReplayRun.Open(file);
        var replayedLog = FramedLog(host);
        player.RunToEnd(host);

        Assert.Null(player.Mismatch);
        Assert.True(player.Finished);
        Assert.Equal(recordedLog, replayedLog);
        Assert.Equal(recordedHost.Prefs.GetInt(ProgressKeys.CashPref), host.Prefs.GetInt(ProgressKeys.CashPref));
        Assert.Equal(recordedHost.Time.frameCount, host.Time.frameCount);
        Assert.Equal(2, host.Prefs.GetInt(ProgressKeys.CityLevel));
    }
}
