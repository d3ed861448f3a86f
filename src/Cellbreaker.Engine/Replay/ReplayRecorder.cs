using System.Buffers.Binary;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Engine.Replay;

/// <summary>
/// Records what a host's frames take in from outside (see <see cref="InputFrame"/>) and, every
/// <see cref="ChecksumEvery"/> frames, a checksum of its world. Frames go into a buffer made at
/// the start and leave it a chunk at a time for the writer's thread: a frame allocates nothing.
/// </summary>
public sealed class ReplayRecorder : IFrameTap, IDisposable
{
    public const int ChecksumEvery = 60;
    private const int BufferSize = 64 << 10;
    private const int RoomPerFrame = 16 << 10;

    private readonly Host _host;
    private readonly ChunkWriter _writer;
    private readonly ByteBuffer _buffer = new(BufferSize);
    private readonly InputFrame _cur = new(), _prev = new();
    private readonly FrameCodec.Names _names = new();
    private readonly List<FrameEvent> _events = new(InputFrame.MaxEvents);
    private readonly Action<string> _logTap;
    private readonly int _thread;
    private AdNetwork? _network;
    private bool _inFrame;
    private int _logLines;
    private uint _logHash = StateHash.Seed;

    public ReplayRecorder(Host host, ReplayHeader header, Stream output, FrameAdScheduler? ads = null)
    {
        _host = host;
        Ads = ads;
        var headerBytes = header.ToBytes();
        if (headerBytes.Length > ReplayHeader.MaxBytes) throw new ArgumentException("The run's preferences and settings are too large to record.");
        Span<byte> head = stackalloc byte[14];
        ReplayFile.Magic.CopyTo(head);
        BinaryPrimitives.WriteUInt16LittleEndian(head[8..], ReplayFile.FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(head[10..], (uint)headerBytes.Length);
        output.Write(head);
        output.Write(headerBytes);
        Span<byte> hash = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(hash, StateHash.Of(headerBytes));
        output.Write(hash);
        output.Flush();
        _writer = new ChunkWriter(output, BufferSize);
        _thread = Environment.CurrentManagedThreadId;
        _logTap = NoteLogLine;
        host.Log.AddSink(_logTap);
        host.Input.CollectOutsidePresses = true;
        _cur.Screen = _prev.Screen = new System.Numerics.Vector2(-1, -1);
        host.FrameTap = this;
    }

    /// <summary>Opens <paramref name="path"/> (making its folder) and starts recording the host.</summary>
    public static ReplayRecorder Start(Host host, ReplayHeader header, string path, FrameAdScheduler? ads = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        try { return new ReplayRecorder(host, header, stream, ads) { _path = Path.GetFullPath(path) }; }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>The scheduler whose ad callbacks run between frames (null: the network reports on its own threads).</summary>
    public FrameAdScheduler? Ads { get; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>Why the recording stopped early (the disk, a name table overflow), or null.</summary>
    public string? Problem => _problem ?? (_writer.Failure is { } ex ? $"the file could not be written ({ex.Message})" : null);
    private string? _problem;

    /// <summary>Takes down the player's closing of full-screen ads (the window's overlay, the autoplayer).</summary>
    public void Watch(AdNetwork network)
    {
        _network = network;
        network.Closed = dismissed =>
        {
            if (_inFrame || Finished) return;
            if (_events.Count < InputFrame.MaxEvents) _events.Add(new FrameEvent(dismissed ? FrameEventKind.AdDismissed : FrameEventKind.AdClosed));
        };
    }

    public float BeforeFrame(Host host, float dt)
    {
        Ads?.RunPending();
        if (Finished) return dt;
        host.Input.CaptureInto(_cur);
        _cur.Dt = dt;
        _cur.Events.Clear();
        _cur.Events.AddRange(_events);
        _events.Clear();
        try { FrameCodec.WriteFrame(_buffer, _cur, _prev, _names); }
        catch (InvalidOperationException ex)
        {
            _problem = ex.Message;
            Finish();
            return dt;
        }
        _prev.CopyFrom(_cur);
        _inFrame = true;
        return dt;
    }

    public void AfterFrame(Host host)
    {
        _inFrame = false;
        if (Finished) return;
        Frames++;
        if (Frames % ChecksumEvery == 0)
        {
            FrameCodec.WriteChecksum(_buffer, WorldChecksum.Measure(host, Frames, _logLines, _logHash));
            Submit();
        }
        else if (_buffer.Room < RoomPerFrame) Submit();
        if (_copies.Count == 0) return;
        for (int i = 0; i < _copies.Count; i++)
        {
            bool ok = SaveCopyNow(_copies[i].Path, out var problem);
            _copies[i].Done?.Invoke(ok ? null : problem ?? "unknown");
        }
        _copies.Clear();
    }

    public void Paused(Host host, bool paused)
    {
        if (Finished || _events.Count >= InputFrame.MaxEvents) return;
        _events.Add(new FrameEvent(paused ? FrameEventKind.FocusLost : FrameEventKind.FocusBack));
    }

    /// <summary>The state the run ends in, and the end mark; the file is complete once this returns.</summary>
    public void Finish()
    {
        if (Finished) return;
        Finished = true;
        if (Frames % ChecksumEvery != 0 || Frames == 0) FrameCodec.WriteChecksum(_buffer, WorldChecksum.Measure(_host, Frames, _logLines, _logHash));
        _buffer.Byte(FrameCodec.EndTag);
        _buffer.Var((uint)Frames);
        Submit();
        _writer.Close();
        _host.Log.RemoveSink(_logTap);
        _host.Input.CollectOutsidePresses = false;
        if (_network is not null) _network.Closed = null;
    }

    public void Dispose() => Finish();

    /// <summary>
    /// Writes the recording so far into <paramref name="path"/> as a complete replay of its own,
    /// ending in the state of now (a level just ended, the player asked to save it). The
    /// recording goes on. Returns false with a reason when it could not be written.
    /// </summary>
    /// <remarks>Asked inside a frame, the copy is made once the frame has ended (its state is the end of a frame); <paramref name="done"/> is told the problem, or null.</remarks>
    public void SaveCopy(string path, Action<string?>? done = null)
    {
        if (_inFrame)
        {
            _copies.Add((path, done));
            return;
        }
        bool ok = SaveCopyNow(path, out var problem);
        done?.Invoke(ok ? null : problem ?? "unknown");
    }

    private readonly List<(string Path, Action<string?>? Done)> _copies = new();

    private bool SaveCopyNow(string path, out string? problem)
    {
        problem = Problem;
        if (problem is not null) return false;
        var tail = new ByteBuffer(_buffer.Length + 64);
        Array.Copy(_buffer.Data, tail.Data, _buffer.Length);
        tail.Length = _buffer.Length;
        FrameCodec.WriteChecksum(tail, WorldChecksum.Measure(_host, Frames, _logLines, _logHash));
        tail.Byte(FrameCodec.EndTag);
        tail.Var((uint)Frames);
        try
        {
            _writer.WaitUntilWritten();
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var to = new FileStream(path, FileMode.Create, FileAccess.Write);
            using (var from = new FileStream(_path ?? throw new IOException("the recording has no file"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
                from.CopyTo(to);
            ChunkWriter.WriteChunk(to, tail.Data, tail.Length);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = ex.Message;
            return false;
        }
    }

    private string? _path;

    private void Submit()
    {
        if (_buffer.Length == 0) return;
        _buffer.Data = _writer.Submit(_buffer.Data, _buffer.Length);
        _buffer.Length = 0;
    }

    // The game's own lines, logged inside a frame on the frame thread; the window's timings are not among them.
    private void NoteLogLine(string line)
    {
        if (!_inFrame || Environment.CurrentManagedThreadId != _thread) return;
        _logLines++;
        _logHash = StateHash.Add(_logHash, line);
    }
}
