/*
 * Records scripted input from a live host, loads the bytes back and plays them into a fresh host.
 * InputProbe writes down what rules see in Update on both sides, so the two lists can be compared
 * entry by entry. The other tests hold the recorder to a size limit, to no allocation on the frame
 * thread, and to a file that still plays after its end is lost. A recording must be finished
 * before its stream is read, and the replaying host takes the seed of the recorded one.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Replay;

namespace Cellbreaker.Engine.Tests.Replay;

/// <summary>What a recording takes down comes back frame for frame, small, and costs the frame nothing.</summary>
public sealed class ReplayRecordingTests
{
    /// <summary>The input a frame's rules see, as text, so two runs can be compared frame by frame.</summary>
    private sealed class InputProbe : Behaviour
    {
        public readonly List<string> Seen = new();

        public override void Update()
        {
            var input = Host.Input;
            var sb = new System.Text.StringBuilder();
            // Only keys that are held or have just changed are written. Down is tested before up,
            // so a key that reports both shows as 'd'.
            for (int k = 0; k < (int)KeyCode.Count; k++)
                if (input.GetKey((KeyCode)k) || input.GetKeyDown((KeyCode)k) || input.GetKeyUp((KeyCode)k)) sb.Append(k).Append(input.GetKeyDown((KeyCode)k) ? 'd' : input.GetKeyUp((KeyCode)k) ? 'u' : 'h').Append(',');
            sb.Append($"|{input.mousePosition}|{input.mouseDelta}|{input.mouseScrollDelta}|{input.GetAxis("Mouse X")}|{input.ScreenSize}|");
            for (int i = 0; i < input.touchCount; i++) sb.Append(input.GetTouch(i).position).Append(input.GetTouch(i).phase);
            // Pause state and frame time are in the text too, so a replay that gets only the keys
            // and pointer right still fails.
            sb.Append($"|{input.Virtual.moveStick}|{input.Virtual.GetButton("Jump")}{input.Virtual.GetButtonDown("Jump")}{input.Virtual.GetButtonUp("Jump")}|{Host.IsPaused}|{Time.unscaledDeltaTime}");
            Seen.Add(sb.ToString());
        }
    }

    private static InputProbe Probe(Host host)
    {
        return new GameObject(host, "probe").AddComponent<InputProbe>();
    }

    [Fact]
    public void A_replay_feeds_every_frame_the_same_input_the_recorded_frame_saw()
    {
        var host = new Host(new HostOptions { Seed = 3 });
        var recordedProbe = Probe(host);
        var stream = new MemoryStream();
        var recorder = new ReplayRecorder(host, ReplayFixture.Header(3), new ReplayFixture.KeepOpen(stream));
        var rng = new Random(3);
        // Input is set before each Step, so the frame that follows sees it. Every seventh frame
        // lasts twice as long, which shows that each frame's own time is recorded.
        for (int i = 0; i < 1500; i++)
        {
            ReplayFixture.Fiddle(host, rng, i);
            // Frame times as a window's vary.
            host.Step(i % 7 == 0 ? 1f / 30f : ReplayFixture.Dt);
        }
        recorder.Finish();

        var file = ReplayFixture.Load(stream.ToArray());
        Assert.Equal(1500, file.FrameCount);
        Assert.True(file.Complete);
        var replayHost = new Host(new HostOptions { Seed = 3 });
        var replayedProbe = Probe(replayHost);
        var player = new ReplayPlayer(file);
        player.RunToEnd(replayHost);

        // Finished is checked first, so that a run that stopped early reports the player's own
        // reason and not just a differing count.
        Assert.True(player.Finished, player.Mismatch);
        Assert.Equal(recordedProbe.Seen.Count, replayedProbe.Seen.Count);
        for (int i = 0; i < recordedProbe.Seen.Count; i++) Assert.True(recordedProbe.Seen[i] == replayedProbe.Seen[i], $"frame {i + 1}: recorded {recordedProbe.Seen[i]}\nreplayed {replayedProbe.Seen[i]}");
    }

    [Fact]
    public void Ten_minutes_of_input_far_busier_than_a_player_s_stay_under_two_hundred_kilobytes()
    {
        // Ten minutes at 60 frames a second is 36,000 frames, so the limit allows about 5.5 bytes
        // a frame, header and checksums included.
        var bytes = ReplayFixture.Record(10 * 60 * 60);
        Assert.True(bytes.Length < 200_000, $"{bytes.Length} bytes");
        Assert.Equal(36_000, ReplayFixture.Load(bytes).FrameCount);
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing_on_the_frame_thread()
    {
        var host = new Host(new HostOptions { Seed = 5 });
        var recorder = new ReplayRecorder(host, ReplayFixture.Header(5), new ReplayFixture.KeepOpen(new MemoryStream()));
        // One array is reused and changed in place, because a new one each frame would be counted
        // against the recorder.
        var touch = new[] { new Touch { fingerId = 0, position = new Vector2(10, 10), phase = TouchPhase.Moved } };
        void Frame(int i)
        {
            host.Input.SetKey(KeyCode.W, i % 3 == 0);
            host.Input.SetMouse(new Vector2(i % 1280, i % 720));
            host.Input.SetAxis("Mouse X", i % 5);
            touch[0].position = new Vector2(i % 100, 5);
            host.Input.SetTouches(touch);
            host.Input.Virtual.moveStick = new Vector2(i % 2, 0);
            if (i % 10 == 0) host.Input.Virtual.SetButtonDown("Jump");
            if (i % 10 == 5) host.Input.Virtual.SetButtonUp("Jump");
            host.Step(ReplayFixture.Dt);
        }
        // These uncounted frames let buffers grow and one-off costs fall before measuring starts.
        for (int i = 0; i < 600; i++) Frame(i);
        // The quietest of three rounds: the writer thread's hand-over can grow a queue once.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // The counter covers this thread only, so what the writer thread allocates does not
            // show. 600 is a multiple of 3 and of 10, so each round repeats the same key and
            // button pattern.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) Frame(i);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        recorder.Finish();
        Assert.True(least == 0, $"{least} bytes allocated over 600 recorded frames");
    }

    [Fact]
    public void A_recording_cut_off_by_a_kill_plays_up_to_its_last_whole_second()
    {
        // 400 frames are six whole seconds and 40 frames more. The cut spoils the tail, so 360
        // frames remain and the file loads as incomplete instead of being refused.
        var bytes = ReplayFixture.Record(400);
        // As if the game died while the last chunk was being written.
        var cut = bytes.AsSpan(0, bytes.Length - 10).ToArray();
        var file = ReplayFixture.Load(cut);
        Assert.False(file.Complete);
        Assert.Equal(360, file.FrameCount);
        var player = new ReplayPlayer(file);
        // Seed 7 is the default that Record used; the host must start from the same one to match.
        var host = new Host(new HostOptions { Seed = 7 });
        player.RunToEnd(host);
        // Finished means that the player reached the end of the frames it has, even in an
        // incomplete file.
        Assert.True(player.Finished, player.Mismatch);
    }
}
