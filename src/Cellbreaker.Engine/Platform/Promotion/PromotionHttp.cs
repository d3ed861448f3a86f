using System.Net;
using System.Net.Http.Headers;

namespace Cellbreaker.Engine.Platform.Promotion;

/// <summary>
/// Fetches a promotion archive to a file. Only a complete, successful response that looks like a
/// zip archive counts: an error status, a web page, an oversized body or a server that stalls is
/// a failure with one line of reason.
/// </summary>
public static class PromotionHttp
{
    private static readonly Lazy<HttpClient> s_client = new(CreateClient);

    /// <summary>One client for every download of the process, as the HTTP stack wants it.</summary>
    public static HttpClient SharedClient => s_client.Value;

    public static HttpClient CreateClient() => new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(10),
        // Redirects are followed here, one by one, so that each new address is checked first.
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        // Each request carries its own deadline, which also covers reading the body.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Redirects followed for one download; a server that sends the game round further is given up on.</summary>
    public const int MaxRedirects = 3;

    /// <summary>Downloads <paramref name="address"/> into <paramref name="path"/>; null on success, else the reason.</summary>
    public static async Task<string?> FetchAsync(HttpClient client, Uri address, string path, PromotionLimits limits, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(limits.RequestTimeout);
        HttpResponseMessage? response = null;
        try
        {
            var current = address;
            for (int hops = 0; ; hops++)
            {
                using (var request = new HttpRequestMessage(HttpMethod.Get, current))
                {
                    request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/zip"));
                    response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                }
                if (!IsRedirect(response.StatusCode)) break;
                if (hops == MaxRedirects) return $"more than {MaxRedirects} redirects";
                if (!TryRedirectTarget(response, current, out var next, out var refused)) return refused;
                response.Dispose();
                response = null;
                current = next;
            }
            if (!response.IsSuccessStatusCode)
                return $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
            var type = response.Content.Headers.ContentType?.MediaType;
            if (type is not null && type.StartsWith("text/", StringComparison.OrdinalIgnoreCase))
                return $"the server sent {type}, not an archive";
            if (response.Content.Headers.ContentLength is long length && length > limits.MaxArchiveBytes)
                return $"the archive is {length} bytes, over the limit of {limits.MaxArchiveBytes}";

            await using var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            await using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true);
            var buffer = new byte[81920];
            var head = new byte[4];
            long total = 0;
            int n;
            while ((n = await body.ReadAsync(buffer, deadline.Token).ConfigureAwait(false)) > 0)
            {
                // The first bytes tell an archive from a web page or an error text sent with status 200.
                if (total < head.Length)
                {
                    int take = (int)Math.Min(head.Length - total, n);
                    buffer.AsSpan(0, take).CopyTo(head.AsSpan((int)total));
                    if (total + take == head.Length && !LooksLikeZip(head))
                        return "the server did not send a zip archive";
                }
                total += n;
                if (total > limits.MaxArchiveBytes)
                    return $"the archive is over the limit of {limits.MaxArchiveBytes} bytes";
                await file.WriteAsync(buffer.AsMemory(0, n), deadline.Token).ConfigureAwait(false);
            }
            if (total < 4) return "the server sent an empty or cut-off answer";
            if (response.Content.Headers.ContentLength is long promised && promised != total)
                return $"the answer was cut off after {total} of {promised} bytes";
            await file.FlushAsync(deadline.Token).ConfigureAwait(false);
            return null;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return $"no complete answer within {limits.RequestTimeout.TotalSeconds:0.#} seconds";
        }
        catch (HttpRequestException ex)
        {
            return PictureDecoder.OneLine(ex.InnerException is { } inner ? $"{ex.Message} ({inner.Message})" : ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return PictureDecoder.OneLine(ex.Message);
        }
        finally
        {
            response?.Dispose();
        }
    }

    private static bool IsRedirect(HttpStatusCode status)
        => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>Where a redirect points, if it is a plain http or https address the game may fetch.</summary>
    private static bool TryRedirectTarget(HttpResponseMessage response, Uri current, out Uri next, out string refused)
    {
        next = current;
        // The raw header: a value the client cannot parse must come back as a reason, not an exception.
        if (!response.Headers.NonValidated.TryGetValues("Location", out var values) || values.Count != 1)
        {
            refused = $"HTTP {(int)response.StatusCode} with no single address to go on to";
            return false;
        }
        string location = values.First();
        if (!Uri.TryCreate(current, location, out var target) || !target.IsAbsoluteUri)
        {
            refused = $"the server sent the download on to \"{PromotionArchive.Printable(location)}\", which is not an address";
            return false;
        }
        if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
        {
            refused = $"the server sent the download on to {target.Scheme}:, not to an http or https address";
            return false;
        }
        next = target;
        refused = "";
        return true;
    }

    /// <summary>A local file header, or the end record an empty archive is made of.</summary>
    private static bool LooksLikeZip(ReadOnlySpan<byte> head)
        => head.Length >= 4 && head[0] == (byte)'P' && head[1] == (byte)'K'
           && ((head[2] == 3 && head[3] == 4) || (head[2] == 5 && head[3] == 6));
}
