/*
 * Records 1000 frames of a host with one moving object, then replays the file on a newly built
 * host whose rules are the same, changed from a given frame, or joined by an extra log line.
 * Recording and replay build their hosts through HostWithMover with the same seed, so a mismatch
 * can come only from the difference a test puts in.
 */
using Cellbreaker.Engine.Replay;

namespace Cellbreaker.Engine.Tests.Replay;

/// <summary>A replay that no longer matches the game stops at the first checksum that differs and says what differs.</summary>
public sealed class ReplayChecksumTests
{
    /// <summary>A rule: the mover walks right each frame; from <see cref="ChangeAt"/> on a changed rule walks it faster.</summary>
    private sealed class Mover : Behaviour
    {
        public int ChangeAt = int.MaxValue;

        public override void Update()
        {
            float speed = Time.frameCount >= ChangeAt ? 1.5f : 1f;
            transform.position += new Vector3(speed * Time.deltaTime, 0, 0);
            // Gives the recording a log line of its own, so the matching replay compares a log
            // that isn't empty.
            if (Time.frameCount == 500) Host.Log.Log("the mover is half-way");
        }
    }

    private static Host HostWithMover(int changeAt = int.MaxValue)
    {
        var host = new Host(new HostOptions { Seed = 7 });
        new GameObject(host, "mover").AddComponent<Mover>().ChangeAt = changeAt;
        return host;
    }

    private static ReplayFile RecordMover()
    {
        var host = HostWithMover();
        var stream = new MemoryStream();
        var recorder = new ReplayRecorder(host, ReplayFixture.Header(), new ReplayFixture.KeepOpen(stream));
        host.Run(1000, ReplayFixture.Dt);
        recorder.Finish();
        return ReplayFixture.Load(stream.ToArray());
    }

    [Fact]
    public void The_same_rules_replay_to_the_end_and_every_checksum_matches()
    {
        var file = RecordMover();
        // One checksum per full interval, plus a closing one at frame 1000, which isn't a multiple
        // of the interval.
        Assert.Equal(1000 / ReplayRecorder.ChecksumEvery + 1, file.Checksums.Count);
        var host = HostWithMover();
        var player = new ReplayPlayer(file);
        player.RunToEnd(host);
        Assert.True(player.Finished, player.Mismatch);
        Assert.Equal(1000, player.LastChecked!.Value.Frame);
    }

    /// <summary>
    /// Checksums fall 60 frames apart here. A change at 360 is caught at 360, since that frame's
    /// movement is already in its checksum; one at 361 waits until 420. From 990 the next multiple
    /// would be 1020, so the closing checksum at 1000 catches it.
    /// </summary>
    [Theory]
    [InlineData(1, 60)]
    [InlineData(301, 360)]
    [InlineData(360, 360)]
    [InlineData(361, 420)]
    [InlineData(990, 1000)]
    public void A_changed_rule_stops_the_replay_at_the_first_checksum_after_it_and_names_the_frame(int changedFrom, int stopsAt)
    {
        var file = RecordMover();
        var host = HostWithMover(changeAt: changedFrom);
        var player = new ReplayPlayer(file);
        player.RunToEnd(host);
        Assert.False(player.Finished);
        Assert.Equal(stopsAt, player.MismatchFrame);
        Assert.Equal(stopsAt, player.Frame);
        Assert.Contains($"frame {stopsAt} no longer matches the recording: positions", player.Mismatch);
        Assert.Contains("Replay: stopped at " + player.Mismatch, host.Log.Lines);
    }

    [Fact]
    public void A_log_line_the_recording_did_not_have_is_named_as_the_difference()
    {
        var file = RecordMover();
        var host = HostWithMover();
        var player = new ReplayPlayer(file);
        player.RunToEnd(host, untilFrame: 100);
        // A rule that now says something more in frame 101.
        new GameObject(host, "chatty").AddComponent<Chatty>();
        // Carries on from frame 100 with the same player. The recorded count is still 0 at frame
        // 120 because the mover first logs at 500.
        player.RunToEnd(host);
        Assert.Equal(120, player.MismatchFrame);
        Assert.Contains("log lines 1 (recorded 0)", player.Mismatch);
    }

    private sealed class Chatty : Behaviour
    {
        public override void Start() => Host.Log.Log("a new rule speaks");
    }
}
