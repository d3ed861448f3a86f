using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.Replay;

namespace Cellbreaker.Game.Replays;

/// <summary>
/// Records a run without a window, as the window would: the kept test replays are made this
/// way (and made again after the rules change), with the autoplayer or a scripted player at the
/// controls.
/// </summary>
public static class HeadlessRecording
{
    public const float Dt = 1f / 60f;

    /// <summary>What to record: where the run starts, who plays it, when it ends.</summary>
    public sealed record Plan(int Seed, string? Scene, int? Level)
    {
        /// <summary>Stored progress the run begins with (a first-time player when null).</summary>
        public Action<PreferenceStore>? Progress { get; init; }

        /// <summary>Makes the player for the started host; it runs before each frame, as the window's devices do.</summary>
        public Func<Host, Action>? Player { get; init; }

        /// <summary>True once the run has reached its end.</summary>
        public Func<Host, bool> Done { get; init; } = _ => false;

        /// <summary>Frames to run on after <see cref="Done"/> (the end dialogue settling).</summary>
        public int Tail { get; init; }

        public int MaxFrames { get; init; } = 60 * 60 * 10;
    }

    /// <summary>Records the plan into <paramref name="path"/>; returns the host as the run left it.</summary>
    public static Host Record(Plan plan, string path, LogSink? log = null)
    {
        var host = new Host(new HostOptions { Seed = plan.Seed, Log = log ?? new LogSink(toConsole: false) });
        plan.Progress?.Invoke(host.Prefs);
        var header = ReplayRun.Header(host, plan.Seed, plan.Scene, plan.Level, 1280, 720,
            Array.Empty<string>(), Array.Empty<string>(), new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        var (network, ads, _) = ReplayRun.Install(host, header, replaying: false);
        ReplayRun.Begin(host, header, network);
        var before = plan.Player?.Invoke(host);
        using var recorder = ReplayRecorder.Start(host, header, path, ads);
        recorder.Watch(network);
        int tail = -1;
        for (int frame = 0; frame < plan.MaxFrames && tail != 0; frame++)
        {
            before?.Invoke();
            host.Step(Dt);
            if (tail > 0) tail--;
            else if (tail < 0 && plan.Done(host)) tail = plan.Tail;
        }
        recorder.Finish();
        if (recorder.Problem is { } problem) throw new IOException("Recording failed: " + problem);
        return host;
    }
}
