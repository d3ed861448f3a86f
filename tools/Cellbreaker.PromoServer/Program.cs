/*
 * Turns the command line into a port, an archive of sample pictures and a lifetime, then serves
 * that archive under one path and answers 404 to others. Main starts the server, prints the
 * address and waits until Ctrl+C or the server's own end. It returns 0 after a normal run or help,
 * 1 when the port cannot be opened and 2 for arguments it cannot use.
 */
using System.Globalization;

namespace Cellbreaker.PromoServer;

/// <summary>
/// Serves a generated promotion archive on 127.0.0.1 so the game's promotion button can be tried
/// by hand: point "promotionBaseUrl" in settings.json at the address it prints.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: dotnet run --project tools/Cellbreaker.PromoServer -- [--port N] [--app-id ID] [--pictures N] [--seconds N]\n" +
        "  --port N      port on 127.0.0.1 (default 8765; 0 takes a free one)\n" +
        "  --app-id ID   the game's identifier: the archive is served as /ID.zip (default com.cellbreaker.game)\n" +
        "  --pictures N  pictures in the archive, 1 to 8 (default 4)\n" +
        "  --seconds N   stop after N seconds, 1 to 86400 (default 3600)";

    public static int Main(string[] args)
    {
        int port = 8765, pictures = 4, seconds = 3600;
        string appId = "com.cellbreaker.game";
        for (int i = 0; i < args.Length; i++)
        {
            // Null after the last argument, so an option without its value fails its guard and
            // falls to default.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when Int(value, 0, 65535, out port): i++; break;
                case "--pictures" when Int(value, 1, 8, out pictures): i++; break;
                case "--seconds" when Int(value, 1, 86400, out seconds): i++; break;
                // Refusing a leading "--" keeps "--app-id --port 80" from taking "--port" as the
                // identifier.
                case "--app-id" when !string.IsNullOrWhiteSpace(value) && !value.StartsWith("--", StringComparison.Ordinal):
                    appId = value;
                    i++;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"promo server: cannot use \"{args[i]}\" {value}".TrimEnd());
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        var archive = PromoPictures.Archive(PromoPictures.Samples(pictures));
        // The server passes paths on still escaped, so the comparison needs the escaped form: "my
        // game" is matched as "/my%20game.zip".
        var path = "/" + Uri.EscapeDataString(appId) + ".zip";
        using var stopped = new ManualResetEventSlim();
        LoopbackContentServer server;
        try
        {
            server = new LoopbackContentServer(p => p == path ? ContentResponse.Zip(archive) : ContentResponse.NotFound(),
                port, maxRequests: 100_000, lifetime: TimeSpan.FromSeconds(seconds));
        }
        catch (System.Net.Sockets.SocketException ex)
        {
            Console.Error.WriteLine($"promo server: cannot listen on 127.0.0.1:{port} ({ex.Message})");
            return 1;
        }
        using (server)
        {
            // Cancel = true keeps the process alive, so the wait below returns, the count is
            // printed and the server is disposed.
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; stopped.Set(); };
            Console.WriteLine($"Serving {pictures} pictures ({archive.Length} bytes) at {new Uri(server.BaseAddress, path)}");
            Console.WriteLine($"In settings.json: {{ \"promotionBaseUrl\": \"{server.BaseAddress}\" }}");
            Console.WriteLine($"Stops after {seconds} s or on Ctrl+C.");
            // The second handle covers the server stopping by itself, by lifetime or request
            // limit.
            WaitHandle.WaitAny(new[] { stopped.WaitHandle, ((IAsyncResult)server.Stopped).AsyncWaitHandle });
            Console.WriteLine($"Stopped after {server.RequestCount} requests.");
        }
        return 0;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "+80", "-1" and " 80" are refused. An out-of-range
    /// number is still written to value, but Main then exits with 2.
    /// </summary>
    private static bool Int(string? text, int min, int max, out int value)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
