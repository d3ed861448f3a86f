using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Engine.Replay;

/// <summary>
/// Plays a recording back into a host set up as the recorded run was: before each frame it puts
/// the recorded input and frame time in place, after it compares the world with the recorded
/// checksum, and at the first difference it stops and says which frame and what differs.
/// </summary>
public sealed class ReplayPlayer : IFrameTap
{
    private readonly ReplayFile _file;
    private readonly InputFrame _frame = new();
    private readonly FrameCodec.Names _names = new();
    private readonly Action<string> _logTap;
    private readonly int _thread;
    private Host? _host;
    private int _pos;
    private bool _inFrame;
    private int _logLines;
    private uint _logHash = StateHash.Seed;

    public ReplayPlayer(ReplayFile file, FrameAdScheduler? ads = null)
    {
        _file = file;
        Ads = ads;
        _thread = Environment.CurrentManagedThreadId;
        _logTap = NoteLogLine;
    }

    public FrameAdScheduler? Ads { get; }

    public ReplayFile File => _file;

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Every recorded frame has been played (and the world matched throughout).</summary>
    public bool Finished => Mismatch is null && Frame >= _file.FrameCount;

    /// <summary>Playback ended: finished, or stopped at a difference.</summary>
    public bool Done => Mismatch is not null || Frame >= _file.FrameCount;

    /// <summary>The first frame whose world differs from the recording's and what differs; null while all matched.</summary>
    public string? Mismatch { get; private set; }

    public int? MismatchFrame { get; private set; }

    /// <summary>The last checksum compared, measured on this host.</summary>
    public WorldChecksum? LastChecked { get; private set; }

    /// <summary>Puts this player on the host: from the next step on, the host runs the recording.</summary>
    public void Attach(Host host)
    {
        _host = host;
        host.Log.AddSink(_logTap);
        host.FrameTap = this;
    }

    public float BeforeFrame(Host host, float dt)
    {
        Ads?.RunPending();
        if (Done)
        {
            // Nothing more to feed: the game stands where the recording ended.
            host.Input.ReleaseAll();
            return 0f;
        }
        var cursor = new ByteCursor(_file.FrameBytes, _pos, _file.FrameByteCount);
        while (true)
        {
            byte tag = cursor.Byte();
            if (tag == FrameCodec.FrameTag) break;
            if (tag == FrameCodec.ChecksumTag) FrameCodec.ReadChecksum(ref cursor);
            else throw new ReplayFormatException($"unexpected record {tag} before frame {Frame + 1}");
        }
        FrameCodec.ReadFrame(ref cursor, _frame, _names);
        _pos = cursor.Pos;
        for (int i = 0; i < _frame.Events.Count; i++) Apply(host, _frame.Events[i].Kind);
        host.Input.ApplyFrom(_frame);
        _inFrame = true;
        return _frame.Dt;
    }

    public void AfterFrame(Host host)
    {
        if (!_inFrame) return;
        _inFrame = false;
        Frame++;
        if (!_file.Checksums.TryGetValue(Frame, out var recorded)) return;
        var now = WorldChecksum.Measure(host, Frame, _logLines, _logHash);
        LastChecked = now;
        var differs = now.Differences(recorded, host.Scenes.NameOf);
        if (differs.Length == 0) return;
        MismatchFrame = Frame;
        Mismatch = $"frame {Frame} no longer matches the recording: {differs}";
        host.Log.Log("Replay: stopped at " + Mismatch);
    }

    public void Paused(Host host, bool paused) { }

    /// <summary>Runs the whole recording headless, frame after frame, until it ends or stops at a difference.</summary>
    public void RunToEnd(Host host, int untilFrame = int.MaxValue)
    {
        if (!ReferenceEquals(host.FrameTap, this)) Attach(host);
        while (!Done && Frame < untilFrame) host.Step(0f);
    }

    private static void Apply(Host host, FrameEventKind kind)
    {
        switch (kind)
        {
            case FrameEventKind.FocusLost: host.Pause(true); break;
            case FrameEventKind.FocusBack: host.Pause(false); break;
            case FrameEventKind.AdClosed: host.Resources.Load<AdNetwork>(AdNetwork.ResourceName)?.RequestClose(); break;
            case FrameEventKind.AdDismissed: host.Resources.Load<AdNetwork>(AdNetwork.ResourceName)?.Dismiss(); break;
        }
    }

    private void NoteLogLine(string line)
    {
        if (!_inFrame || Environment.CurrentManagedThreadId != _thread) return;
        _logLines++;
        _logHash = StateHash.Add(_logHash, line);
    }
}
