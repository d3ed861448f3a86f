/*
 * Runs ffmpeg as a child process and hands its raw frames from a background reader thread to the
 * caller through a small bounded buffer. Open starts the process and the thread; ReadLoop fills
 * buffers and queues them; TryReadFrame copies one out and recycles it without waiting. A
 * semaphore counts the free places, so a slow caller stalls the reader, and through the full pipe
 * ffmpeg itself, rather than growing memory.
 */
using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;

namespace Cellbreaker.Engine.Platform.Video;

/// <summary>
/// Decodes through an ffmpeg process (when the machine has one) that writes raw RGBA frames to a
/// pipe; a reader thread keeps a few frames ahead so the frame thread never waits.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    private const int Ahead = 4;
    private readonly ConcurrentQueue<byte[]> _ready = new();
    private readonly ConcurrentBag<byte[]> _free = new();
    /// <summary>
    /// A slot is held from before a buffer is filled until its frame is copied out, so no more than
    /// four buffers get allocated.
    /// </summary>
    private readonly SemaphoreSlim _slots = new(Ahead);
    private Process? _process;
    private Thread? _reader;
    private volatile bool _ended;
    private volatile bool _disposed;
    private volatile string? _error;
    private int _frameBytes;

    /// <summary>The program to run; a setting could point elsewhere.</summary>
    public string ExecutablePath { get; init; } = "ffmpeg";

    /// <summary>
    /// The reader may finish with up to four frames still queued, so the end is reported only once
    /// those are taken.
    /// </summary>
    public bool Ended => _ended && _ready.IsEmpty;

    public string? Error => _error;

    public bool Open(string path, int width, int height, float frameRate, out string error)
    {
        if (!File.Exists(path))
        {
            error = $"movie file not found: {path}";
            return false;
        }
        // Four bytes per RGBA pixel: 640 x 360 gives 921600 bytes, the exact length ReadLoop cuts
        // the unframed stream into.
        _frameBytes = width * height * 4;
        var psi = new ProcessStartInfo(ExecutablePath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // An argument list, never a command line: the path is passed as one argument.
        foreach (var a in new[] { "-nostdin", "-v", "error", "-i", path, "-an", "-f", "rawvideo", "-pix_fmt", "rgba",
                     "-vf", $"scale={width}:{height}", "-r", frameRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "pipe:1" })
            psi.ArgumentList.Add(a);
        try
        {
            _process = Process.Start(psi);
        }
        catch (Win32Exception)
        {
            error = "ffmpeg is not installed";
            return false;
        }
        catch (Exception ex)
        {
            error = "ffmpeg could not start: " + ex.Message;
            return false;
        }
        if (_process is null)
        {
            error = "ffmpeg could not start";
            return false;
        }
        // Keeps the first non-empty stderr line; reading stderr continuously also stops ffmpeg
        // from blocking on a full pipe.
        _process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) _error ??= e.Data; };
        _process.BeginErrorReadLine();
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "video-decoder" };
        _reader.Start();
        error = "";
        return true;
    }

    private void ReadLoop()
    {
        try
        {
            var stream = _process!.StandardOutput.BaseStream;
            while (!_disposed)
            {
                _slots.Wait();
                if (_disposed) break;
                if (!_free.TryTake(out var buffer)) buffer = new byte[_frameBytes];
                int read = 0;
                // A pipe read may return only part of a frame, so reading repeats until the buffer
                // is full or the stream ends.
                while (read < _frameBytes)
                {
                    int n = stream.Read(buffer, read, _frameBytes - read);
                    if (n <= 0) break;
                    read += n;
                }
                // The stream ended, perhaps inside a frame; the incomplete picture is dropped and
                // never queued.
                if (read < _frameBytes)
                {
                    _free.Add(buffer);
                    _slots.Release();
                    break;
                }
                _ready.Enqueue(buffer);
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
            _error ??= ex.Message;
        }
        finally
        {
            _ended = true;
        }
    }

    public bool TryReadFrame(byte[] rgba)
    {
        if (!_ready.TryDequeue(out var frame)) return false;
        Buffer.BlockCopy(frame, 0, rgba, 0, Math.Min(frame.Length, rgba.Length));
        // The buffer goes back before the slot is released, so the woken reader finds it instead
        // of allocating another.
        _free.Add(frame);
        _slots.Release();
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Wakes a reader waiting for a slot; the flag is set first so that it leaves the loop.
        _slots.Release();
        try
        {
            if (_process is { HasExited: false }) _process.Kill(entireProcessTree: true);
        }
        catch (Exception) { /* already gone */ }
        _process?.Dispose();
    }
}
