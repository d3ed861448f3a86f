using Cellbreaker.Engine.Replay;

namespace Cellbreaker.Game.Tests.replays;

/// <summary>
/// A run recorded headless and played back on a fresh host ends in the same state: the same
/// frames, the game's own log lines on the same frames, the same coins. A changed rule is caught
/// at the first checksum after it starts to matter.
/// </summary>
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

    /// <summary>The kept level 1 win, played with a rule changed from frame <paramref name="changedFrom"/> on.</summary>
    [Theory]
    [InlineData(600, 600)]
    [InlineData(601, 660)]
    [InlineData(660, 660)]
    [InlineData(661, 720)]
    public void A_changed_rule_of_the_fight_stops_the_kept_win_at_the_first_checksum_after_it(int changedFrom, int stopsAt)
    {
        var file = ReplayFile.Load(Path.Combine(RecordedReplays.Folder(), "level-01-autoplay-win" + ReplayFile.Extension));
        var (host, player, _) = ReplayRun.Open(file);
        player.RunToEnd(host, untilFrame: changedFrom - 1);
        Assert.Null(player.Mismatch);
        // From now on the prisoner's blows would weigh a little more: everyone hurt loses a point more.
        foreach (var h in host.FindObjectsOfType<HealthManager>())
            if (h.behaviour == HealthManager.BehaviourAction.enemy && h.currentHealth > 1f) h.currentHealth -= 1f;
        player.RunToEnd(host);

        Assert.False(player.Finished);
        Assert.Equal(stopsAt, player.MismatchFrame);
        Assert.StartsWith($"frame {stopsAt} no longer matches the recording: ", player.Mismatch);
        Assert.Contains("health", player.Mismatch);
        Assert.Contains(host.Log.Lines, l => l == "Replay: stopped at " + player.Mismatch);
    }

    [Fact]
    public void A_replay_from_another_version_says_so_before_it_starts()
    {
        var file = ReplayFile.Load(Path.Combine(RecordedReplays.Folder(), "level-01-autoplay-win" + ReplayFile.Extension));
        file.Header.GameVersion = "0.9-old";
        var warning = ReplayRun.Warning(file);
        Assert.StartsWith("Replay: it was recorded by game version 0.9-old, this is ", warning);
        file.Header.GameVersion = GameVersion.Current;
        Assert.Null(ReplayRun.Warning(file));
    }
}
