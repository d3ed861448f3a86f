using System.Buffers.Binary;
using System.IO.Compression;

namespace Cellbreaker.Engine.Replay;

/// <summary>
/// Packs and writes the recorder's chunks on a thread of its own: the frame thread only swaps
/// a full buffer for an empty one from a pool made at the start. Each chunk is flushed as it
/// is written, so a killed game leaves a file readable to its last whole chunk.
/// </summary>
internal sealed class ChunkWriter : IDisposable
{
    private const int PoolSize = 4;

    private readonly Stream _out;
    private readonly object _gate = new();
    private readonly Queue<(byte[] Data, int Length)> _ready = new(PoolSize * 2);
    private readonly Stack<byte[]> _free = new(PoolSize * 2);
    private readonly Thread _thread;
    private readonly int _bufferSize;
    private bool _closing;
    private Exception? _failure;

    public ChunkWriter(Stream output, int bufferSize)
    {
        _out = output;
        _bufferSize = bufferSize;
        for (int i = 0; i < PoolSize; i++) _free.Push(new byte[bufferSize]);
        _thread = new Thread(Run) { IsBackground = true, Name = "Replay writer" };
        _thread.Start();
    }

    /// <summary>Set once writing failed (disk full, folder gone); later chunks are dropped.</summary>
    public Exception? Failure
    {
        get { lock (_gate) return _failure; }
    }

    /// <summary>Hands a filled buffer over and returns an empty one to go on with.</summary>
    public byte[] Submit(byte[] data, int length)
    {
        lock (_gate)
        {
            _ready.Enqueue((data, length));
            Monitor.PulseAll(_gate);
            // Only a writer seconds behind the game makes the pool run dry: then the frame waits for
            // a buffer rather than make one. A writer that failed hands its buffers back unwritten.
            while (_free.Count == 0) Monitor.Wait(_gate);
            return _free.Pop();
        }
    }

    /// <summary>Writes what is queued, then the file is complete.</summary>
    public void Close()
    {
        lock (_gate)
        {
            if (_closing) return;
            _closing = true;
            Monitor.Pulse(_gate);
        }
        _thread.Join();
        _out.Dispose();
    }

    public void Dispose() => Close();

    /// <summary>Waits until every chunk handed over so far is in the file.</summary>
    public void WaitUntilWritten()
    {
        lock (_gate)
            while (_ready.Count > 0 || _writing) Monitor.Wait(_gate);
    }

    private bool _writing;

    /// <summary>Packs and writes one chunk (on the calling thread).</summary>
    public static void WriteChunk(Stream to, byte[] data, int length)
    {
        var packed = new MemoryStream();
        WriteChunk(to, data, length, packed);
    }

    private static void WriteChunk(Stream to, byte[] data, int length, MemoryStream packed)
    {
        Span<byte> head = stackalloc byte[13];
        packed.SetLength(0);
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(data, 0, length);
        head[0] = ReplayFile.ChunkTag;
        BinaryPrimitives.WriteUInt32LittleEndian(head[1..], (uint)length);
        BinaryPrimitives.WriteUInt32LittleEndian(head[5..], (uint)packed.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(head[9..], StateHash.Of(packed.GetBuffer().AsSpan(0, (int)packed.Length)));
        to.Write(head);
        to.Write(packed.GetBuffer(), 0, (int)packed.Length);
        to.Flush();
    }

    private void Run()
    {
        var packed = new MemoryStream();
        while (true)
        {
            (byte[] Data, int Length) item;
            lock (_gate)
            {
                while (_ready.Count == 0 && !_closing) Monitor.Wait(_gate);
                if (_ready.Count == 0) return;
                item = _ready.Dequeue();
                _writing = true;
            }
            try
            {
                if (Failure is null) WriteChunk(_out, item.Data, item.Length, packed);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                lock (_gate) _failure = ex;
            }
            lock (_gate)
            {
                _writing = false;
                _free.Push(item.Data);
                Monitor.PulseAll(_gate);
            }
        }
    }
}
