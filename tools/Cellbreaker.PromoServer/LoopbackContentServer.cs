/*
 * Serves canned answers over plain sockets: the accept loop hands each connection to its own task,
 * which reads the request head, asks the route function for an answer and writes it in that
 * answer's mode. One cancellation source runs through everything, so Dispose or the end of the
 * lifetime ends the accept loop, half-read requests and answers still being sent. Reaching the
 * request limit ends only the accept loop, and connections already taken carry on. The counter and
 * the path queue are shared between threads, hence the atomic access and the concurrent queue.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Cellbreaker.PromoServer;

/// <summary>
/// A small HTTP/1.1 content server on 127.0.0.1 only, for trying the promotion download by hand
/// and in tests. Each connection carries one request and is closed after the answer. It stops on
/// Dispose, after its lifetime, or after a number of requests, whichever comes first.
/// </summary>
public sealed class LoopbackContentServer : IDisposable
{
    /// <summary>
    /// A head that fills this many bytes without its closing blank line is dropped unanswered.
    /// </summary>
    private const int MaxRequestHead = 16 * 1024;
    private static readonly TimeSpan RequestReadTimeout = TimeSpan.FromSeconds(5);

    private readonly TcpListener _listener;
    /// <summary>
    /// Runs on the connection's own task, so calls may overlap when clients connect at the same
    /// time.
    /// </summary>
    private readonly Func<string, ContentResponse> _route;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<string> _paths = new();
    private readonly Task _acceptLoop;
    private readonly int _maxRequests;
    private int _requests;

    /// <param name="route">Answers a request path (such as "/com.cellbreaker.game.zip").</param>
    /// <param name="port">0 takes any free port.</param>
    /// <param name="maxRequests">Connections served before the server stops by itself.</param>
    /// <param name="lifetime">How long the server runs at most.</param>
    public LoopbackContentServer(Func<string, ContentResponse> route, int port = 0, int maxRequests = 1000, TimeSpan? lifetime = null)
    {
        _route = route;
        _maxRequests = maxRequests;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        // With port 0 the system picks the number when the listener starts, so it can only be read
        // after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        BaseAddress = new Uri($"http://127.0.0.1:{Port}/");
        // The lifetime cancels the same source as Dispose, so it also releases answers that hang.
        _stop.CancelAfter(lifetime ?? TimeSpan.FromMinutes(10));
        _acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT/": the value for the game's promotion server setting.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Requests answered or being answered so far.</summary>
    public int RequestCount => Volatile.Read(ref _requests);

    /// <summary>The paths asked for, oldest first.</summary>
    public IReadOnlyList<string> RequestedPaths => _paths.ToArray();

    /// <summary>Ends when the server has stopped.</summary>
    public Task Stopped => _acceptLoop;

    /// <summary>
    /// Cancels before waiting, since the accept loop may be parked in an accept. The wait is
    /// bounded to 5 s and covers the accept loop, not the connection tasks.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); } catch (SocketException) { }
        try { _acceptLoop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        var token = _stop.Token;
        try
        {
            while (!token.IsCancellationRequested && Volatile.Read(ref _requests) < _maxRequests)
            {
                var client = await _listener.AcceptTcpClientAsync(token).ConfigureAwait(false);
                // Counted on accept, before anything is read, so a connection that sends no
                // request uses up one of the limit too.
                Interlocked.Increment(ref _requests);
                // Not awaited: a hanging or endless answer must not keep the next client from
                // being accepted.
                _ = Task.Run(() => Serve(client, token));
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
        finally
        {
            // Reached on the request limit as well as on cancellation, so the port is closed in
            // both cases.
            try { _listener.Stop(); } catch (SocketException) { }
        }
    }

    private async Task Serve(TcpClient client, CancellationToken stop)
    {
        using (client)
        {
            try
            {
                client.NoDelay = true;
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream, stop).ConfigureAwait(false);
                // Null means there was no complete request, so the connection closes without an
                // answer and no path is recorded.
                if (path is null) return;
                _paths.Enqueue(path);
                ContentResponse answer;
                try { answer = _route(path); }
                catch (Exception ex) { answer = ContentResponse.Text(500, "Internal Server Error", ex.Message); }
                await Answer(stream, answer, stop).ConfigureAwait(false);
            }
            catch (IOException) { }
            catch (SocketException) { }
            catch (OperationCanceledException) { }
            catch (ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// Returns the request target, "" for anything but a well-formed GET, or null when the client
    /// closes early or the head is too long. An empty string still goes to the route. Running out
    /// of time throws a cancellation, which Serve catches.
    /// </summary>
    private static async Task<string?> ReadRequestPath(NetworkStream stream, CancellationToken stop)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timeout.CancelAfter(RequestReadTimeout);
        var head = new byte[MaxRequestHead];
        int length = 0;
        while (length < head.Length)
        {
            int n = await stream.ReadAsync(head.AsMemory(length), timeout.Token).ConfigureAwait(false);
            if (n == 0) return null;
            length += n;
            // Decodes everything received so far, not just the last read, because the blank line
            // may arrive split over two reads.
            var text = Encoding.ASCII.GetString(head, 0, length);
            if (!text.Contains("\r\n\r\n", StringComparison.Ordinal)) continue;
            // "GET /a.zip HTTP/1.1" splits into three parts, and the second, "/a.zip", is the
            // path; a query string would stay attached to it.
            var first = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
            return first.Length >= 2 && first[0] == "GET" ? first[1] : "";
        }
        return null;
    }

    private static async Task Answer(NetworkStream stream, ContentResponse answer, CancellationToken stop)
    {
        var head = new StringBuilder()
            .Append("HTTP/1.1 ").Append(answer.Status).Append(' ').Append(answer.Reason).Append("\r\n")
            .Append("Content-Type: ").Append(answer.ContentType).Append("\r\n")
            .Append("Connection: close\r\n");
        if (answer.Location is { } location) head.Append("Location: ").Append(location).Append("\r\n");
        // Endless leaves the length out, so the client cannot tell where the body should stop.
        // CutOff announces the full length: of a 1000-byte body it promises 1000 and sends 500.
        if (answer.Mode != ServeMode.Endless) head.Append("Content-Length: ").Append(answer.Body.Length).Append("\r\n");
        head.Append("\r\n");

        switch (answer.Mode)
        {
            case ServeMode.Hang:
                // Say nothing at all; the client's deadline is what is being tried.
                await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(false);
                return;
            case ServeMode.CutOff:
                await Write(stream, head, answer.Body.AsMemory(0, answer.Body.Length / 2), stop).ConfigureAwait(false);
                return;
            case ServeMode.Endless:
                await Write(stream, head, answer.Body, stop).ConfigureAwait(false);
                var zeros = new byte[64 * 1024];
                // The bound is 1 GiB of zeros, 16384 writes of 64 KiB; a client that disconnects
                // sooner ends it through the IOException caught in Serve.
                for (long sent = 0; sent < 1L << 30 && !stop.IsCancellationRequested; sent += zeros.Length)
                    await stream.WriteAsync(zeros, stop).ConfigureAwait(false);
                return;
            default:
                await Write(stream, head, answer.Body, stop).ConfigureAwait(false);
                return;
        }
    }

    private static async Task Write(NetworkStream stream, StringBuilder head, ReadOnlyMemory<byte> body, CancellationToken stop)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop).ConfigureAwait(false);
        await stream.WriteAsync(body, stop).ConfigureAwait(false);
        await stream.FlushAsync(stop).ConfigureAwait(false);
    }
}
