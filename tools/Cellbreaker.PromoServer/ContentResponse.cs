using System.Text;

namespace Cellbreaker.PromoServer;

/// <summary>How the server sends an answer: whole, cut off half-way, never, or without end.</summary>
public enum ServeMode
{
    Normal,
    /// <summary>Promises the whole body, sends half of it and closes.</summary>
    CutOff,
    /// <summary>Reads the request and then says nothing until the server stops.</summary>
    Hang,
    /// <summary>Sends the body and then zeros until the client gives up (or a bound is reached).</summary>
    Endless,
}

/// <summary>One answer of the loopback content server.</summary>
public sealed record ContentResponse(int Status, string Reason, string ContentType, byte[] Body)
{
    public ServeMode Mode { get; init; } = ServeMode.Normal;

    /// <summary>Sent as the Location header when set: with a 3xx status, where the client is sent on to.</summary>
    public string? Location { get; init; }

    public static ContentResponse Redirect(string location) => new ContentResponse(302, "Found", "text/plain", Array.Empty<byte>()) with { Location = location };

    public static ContentResponse Zip(byte[] archive) => new(200, "OK", "application/zip", archive);

    public static ContentResponse NotFound() => Text(404, "Not Found", "not found");

    public static ContentResponse Text(int status, string reason, string text)
        => new(status, reason, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));

    public static ContentResponse Html(string html, int status = 200)
        => new(status, status == 200 ? "OK" : "Error", "text/html; charset=utf-8", Encoding.UTF8.GetBytes(html));
}
