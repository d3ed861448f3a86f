using System.Collections;
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.Platform.Promotion;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Promo;

/// <summary>
/// Keeps the promotion pictures on disk: fetches the archive once per install, retries a failed
/// download after a delay, and refreshes when <see cref="UpdateManager"/> says a week has passed.
/// The download and unpacking run on a worker; a timed routine polls for the result and swaps the
/// new pictures in on the frame thread, so a failed or partial refresh keeps the old ones.
/// </summary>
public sealed class CPPluginInitializer : Behaviour
{
    public const string ObjectName = "CPPluginInitializer";

    public UpdateManager? updateManager;
    public string bundleID = "";
    public string downloadDirectoryPath = "";
    public string fileToDownLoadPath = "";
    public string downloadedFilePath = "";

    /// <summary>The promotion button cycles through the pictures in order instead of at random.</summary>
    public bool loadInSequence;

    public float timeToRecheckInSecondsIfDownloadFails = 60f;

    /// <summary>A download in this run has been saved and unpacked.</summary>
    public bool downloadedSuccessfully;

    /// <summary>Caps and the request deadline (tests shorten them).</summary>
    public PromotionLimits Limits = PromotionLimits.Default;

    /// <summary>The HTTP client; the process-wide one when null.</summary>
    public HttpClient? Client;

    private readonly WaitUntil _downloadEnded;
    private readonly Dictionary<string, Texture2D?> _pictures = new(StringComparer.Ordinal);
    private PromotionFolder? _folder;
    private PromotionDownloader? _downloader;
    private Task<PromotionResult>? _pending;
    private CancellationTokenSource? _cancel;
    private Routine? _routine;
    private bool _off = true;

    public CPPluginInitializer() => _downloadEnded = new WaitUntil(() => _pending is null || _pending.IsCompleted);

    /// <summary>The promotion folder's paths and files; null while the promotion is off.</summary>
    public PromotionFolder? Folder => _folder;

    /// <summary>The archive of a complete download is on disk.</summary>
    public bool ArchivePresent => _folder is not null && _folder.ArchivePresent;

    /// <summary>The worker of the latest download, until its result has been taken (tests wait on it before removing folders).</summary>
    internal Task? PendingWork => _pending;

    /// <summary>
    /// The decoded picture of a file in the promotion folder, decoded once per download: the
    /// buttons of every screen share it, so showing a picture again makes no new copy (nor a new
    /// one on the graphics card).
    /// </summary>
    internal Texture2D? Picture(string path, Func<string, Texture2D?> decode)
    {
        if (_pictures.TryGetValue(path, out var known)) return known;
        var picture = decode(path);
        _pictures[path] = picture;
        return picture;
    }

    /// <summary>A download is waiting or running.</summary>
    public bool IsDownloading => _routine is { IsDone: false };

    /// <summary>The single initializer of the host, made with its calendar keeper on first call.</summary>
    public static CPPluginInitializer Ensure(Host host)
    {
        if (IsAlive(PromoState.Of(host).PromotionInitializer) && PromoState.Of(host).PromotionInitializer!.Host == host) return PromoState.Of(host).PromotionInitializer!;
        using var scope = host.BeginConstruction();
        var go = new GameObject(host, ObjectName);
        go.AddComponent<UpdateManager>();
        return go.AddComponent<CPPluginInitializer>();
    }

    public override void Awake()
    {
        bundleID = Application.identifier ?? "";
        updateManager = GetComponent<UpdateManager>();
        if (IsAlive(PromoState.Of(Host).PromotionInitializer) && PromoState.Of(Host).PromotionInitializer != this)
        {
            Destroy(gameObject);
            return;
        }
        // Even a switched-off initializer stays the one instance, so later scenes do not make and log another.
        PromoState.Of(Host).PromotionInitializer = this;
        Host.DontDestroyOnLoad(gameObject);
        if (bundleID.Length == 0)
        {
            Debug.Log("Please provice bundle id");
            return;
        }
        if (Host.Options.DataDirectory is null)
        {
            Debug.Log("************* CP Plugin: no data folder; promotions are off");
            return;
        }
        if (!PromotionDownloader.TryMakeAddress(GameSettings.For(Host).PromotionBaseUrl, bundleID, out var address, out var error))
        {
            Debug.Log($"************* CP Plugin: {error}; promotions are off");
            return;
        }
        _off = false;
        _folder = new PromotionFolder(Application.persistentDataPath, bundleID);
        _downloader = new PromotionDownloader(_folder, address, Limits, Client);
        InitiaLizeDirectories();
    }

    public override void OnEnable()
    {
        if (_off || PromoState.Of(Host).PromotionInitializer != this) return;
        InitiaLizeDirectories();
        if (ArchivePresent) updateManager?.CheckForDayUpdate();
        else StartDownload(0f);
    }

    public override void OnDisable()
    {
        // The routine ends with the object; the worker is told to stop and tidies up after itself.
        _cancel?.Cancel();
        StopCoroutine(_routine);
        _routine = null;
    }

    public override void OnApplicationQuit() => _cancel?.Cancel();

    public override void OnDestroy()
    {
        _cancel?.Cancel();
        if (PromoState.Of(Host).PromotionInitializer == this) PromoState.Of(Host).PromotionInitializer = null;
    }

    public void InitiaLizeDirectories()
    {
        if (_folder is null || _downloader is null) return;
        // While a worker is busy the folders are its business; the live one is only ever swapped whole.
        if (_pending is null || _pending.IsCompleted)
        {
            var error = _folder.Prepare();
            if (error is not null) Debug.LogError("************* CP Plugin: " + error);
        }
        downloadDirectoryPath = _folder.Path + "/";
        fileToDownLoadPath = _downloader.Address.AbsoluteUri;
        downloadedFilePath = _folder.ArchivePath;
    }

    /// <summary>
    /// The refresh. The old pictures stay until new ones are complete, so nothing is deleted
    /// here; a download already under way will bring the fresh archive.
    /// </summary>
    public void DeleteAndRedownload()
    {
        if (_off || PromoState.Of(Host).PromotionInitializer != this) return;
        StartDownload(0f);
    }

    private void StartDownload(float loadTime)
    {
        if (IsDownloading || !isActiveAndEnabled) return;
        _routine = StartCoroutine(DownloadAndSaveZip(loadTime));
    }

    /// <summary>Waits <paramref name="loadTime"/> scaled seconds, then fetches, unpacks and swaps in the pictures.</summary>
    public IEnumerator DownloadAndSaveZip(float loadTime)
    {
        if (_downloader is null) yield break;
        if (loadTime > 0f) yield return new WaitForSeconds(loadTime);
        // A refresh stopped earlier may still be tidying the staging folder.
        if (_pending is not null) yield return _downloadEnded;

        Debug.Log("************* CP Plugin: Downloading");
        _cancel?.Dispose();
        _cancel = new CancellationTokenSource();
        _pending = _downloader.DownloadAsync(_cancel.Token);
        yield return _downloadEnded;

        var task = _pending;
        _pending = null;
        var result = task.IsCompletedSuccessfully
            ? task.Result
            : PromotionResult.Failure(PromotionStage.Download, task.Exception?.GetBaseException().Message ?? "the download stopped");
        if (result.FailedAt == PromotionStage.Cancelled) yield break;

        if (result.Downloaded) Debug.Log("************* CP Plugin: Download Complete");
        foreach (var note in result.Notes) Debug.Log(note);
        result = _downloader.Install(result);
        if (result.Succeeded)
        {
            _pictures.Clear();
            downloadedSuccessfully = true;
            Debug.Log($"************* CP Plugin: {result.Pictures.Count} pictures ready");
            _routine = null;
            yield break;
        }

        Debug.LogError("************* CP Plugin: " + result.Error);
        _routine = StartCoroutine(DownloadAndSaveZip(timeToRecheckInSecondsIfDownloadFails));
        Debug.Log("************* CP Plugin: Retrying in 10 seconds");
    }
}
