namespace Cellbreaker.Engine.Platform.Promotion;

/// <summary>
/// One promotion refresh from start to end: the archive is fetched and unpacked into the
/// staging folder off the frame thread, and the frame thread then swaps it in with
/// <see cref="Install"/>. Nothing here throws; every failure comes back as a result with one line.
/// </summary>
public sealed class PromotionDownloader
{
    public PromotionDownloader(PromotionFolder folder, Uri address, PromotionLimits? limits = null, HttpClient? client = null)
    {
        Folder = folder;
        Address = address;
        Limits = limits ?? PromotionLimits.Default;
        Client = client ?? PromotionHttp.SharedClient;
    }

    public PromotionFolder Folder { get; }
    public Uri Address { get; }
    public PromotionLimits Limits { get; }
    public HttpClient Client { get; }

    /// <summary>
    /// The app identifier names a file and a part of an address, so only the characters of a
    /// package name are allowed in it.
    /// </summary>
    public static bool IsUsableBundleId(string? id)
        => !string.IsNullOrEmpty(id) && id.Length <= 150 && id[0] != '.'
           && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');

    /// <summary>The archive's address: the base address (ending in "/") + the bundle id + ".zip".</summary>
    public static bool TryMakeAddress(string? baseUrl, string bundleId, out Uri address, out string error)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(baseUrl))
        {
            error = "no promotion server is set";
            return false;
        }
        if (!WebLink.TryParse(baseUrl, out var root) || root.Query.Length > 0 || root.Fragment.Length > 0)
        {
            error = $"the promotion server address \"{baseUrl}\" is not a plain http or https address";
            return false;
        }
        if (!IsUsableBundleId(bundleId))
        {
            error = $"the bundle id \"{PromotionArchive.Printable(bundleId)}\" is not a package name";
            return false;
        }
        var text = root.AbsoluteUri;
        if (!text.EndsWith('/')) text += "/";
        address = new Uri(text + Uri.EscapeDataString(bundleId) + ".zip");
        error = "";
        return true;
    }

    /// <summary>Fetches and unpacks into the staging folder on a worker thread.</summary>
    public Task<PromotionResult> DownloadAsync(CancellationToken cancel = default) => Task.Run(() => RunAsync(cancel));

    private async Task<PromotionResult> RunAsync(CancellationToken cancel)
    {
        try
        {
            var reset = Folder.ResetStaging();
            if (reset is not null) return PromotionResult.Failure(PromotionStage.Download, reset);

            var part = Folder.StagedArchivePath + ".part";
            var error = await PromotionHttp.FetchAsync(Client, Address, part, Limits, cancel).ConfigureAwait(false);
            if (error is not null)
            {
                Folder.DiscardStaging();
                return PromotionResult.Failure(PromotionStage.Download, error);
            }
            cancel.ThrowIfCancellationRequested();
            File.Move(part, Folder.StagedArchivePath);

            var unpacked = PromotionArchive.Unpack(Folder.StagedArchivePath, Folder.StagingPath, Limits);
            if (!unpacked.Succeeded) Folder.DiscardStaging();
            return unpacked;
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            Folder.DiscardStaging();
            return PromotionResult.Failure(PromotionStage.Cancelled, "the download was stopped");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever else goes wrong on the worker comes back as a failure, never as a crash.
            Folder.DiscardStaging();
            return PromotionResult.Failure(PromotionStage.Download, $"{ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>On the frame thread: swaps a successful refresh in; any failure leaves the old pictures.</summary>
    public PromotionResult Install(PromotionResult staged)
    {
        if (!staged.Succeeded) return staged;
        var error = Folder.Install();
        if (error is null) return staged;
        Folder.DiscardStaging();
        return PromotionResult.Failure(PromotionStage.Install, error, staged.Notes);
    }
}
