using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.Platform.Promotion;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Promo;

/// <summary>
/// The promotion button of a menu screen: shows one of the downloaded pictures, picks the next
/// one (in order or at random) each time it is enabled, and opens the promoted app's store page
/// when tapped. The button stays hidden until a picture has been loaded.
/// </summary>
public sealed class CPPlugin : Behaviour
{
    private PromoState? _promoState;
    private PromoState PromoState => _promoState ??= PromoState.Of(Host);

    /// <summary>The visible button: the first child object.</summary>
    public GameObject? adButton;

    /// <summary>Where the picture is drawn.</summary>
    public RawImage? adImage;

    public List<string> fileNames = new();

    /// <summary>Index into <see cref="fileNames"/> of the picture on show.</summary>
    public int random_;

    public bool filesLoadedAndReady;

    public UpdateManager? updateManager;

    private bool _showWanted;

    public override void Awake()
    {
        if (IsAlive(PromoState.Promotion) && PromoState.Promotion != this && PromoState.Promotion!.Host == Host)
        {
            Destroy(gameObject);
            return;
        }
        PromoState.Promotion = this;
        updateManager = PromoState.PromotionInitializer?.updateManager;
        adButton = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        adButton?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (PromoState.Promotion == this) PromoState.Promotion = null;
    }

    public override void OnEnable()
    {
        if (PromoState.Promotion != this) return;
        var init = PromoState.PromotionInitializer;
        if (IsAlive(init) && (init!.downloadedSuccessfully || init.ArchivePresent)) InitializeImages();
        else Debug.LogError("CP Plugin Not Initialized");
    }

    public void ShowAdButton()
    {
        // Asked before any picture is there: the first download of this run may still bring one.
        _showWanted = true;
        if (filesLoadedAndReady) adButton?.SetActive(true);
    }

    public void HideAdButton()
    {
        _showWanted = false;
        if (filesLoadedAndReady) adButton?.SetActive(false);
    }

    public override void Update()
    {
        // On a first install the pictures arrive while the menu is up: show them then, once.
        if (filesLoadedAndReady || !_showWanted || PromoState.Promotion != this) return;
        var init = PromoState.PromotionInitializer;
        if (!IsAlive(init) || !init!.downloadedSuccessfully) return;
        InitializeImages();
        if (filesLoadedAndReady) adButton?.SetActive(true);
        else _showWanted = false;
    }

    public void InitializeImages()
    {
        GetFileNames();
        int count = fileNames.Count;
        int k;
        if (PromoState.PromotionInitializer?.loadInSequence == true)
        {
            k = Prefs.GetInt(ProgressKeys.AdImageLoadSequence) + 1;
            if (k >= count || k < 0) k = 0;
        }
        else
        {
            k = count > 0 ? Random.Next(count) : 0;
        }
        random_ = k;
        Prefs.SetInt(ProgressKeys.AdImageLoadSequence, k);
        LoadImage();
    }

    public void GetFileNames()
    {
        Debug.Log("************* CP Plugin: Getting File Names");
        fileNames.Clear();
        var folder = PromoState.PromotionInitializer?.Folder;
        if (folder is null) return;
        var names = folder.PictureNames();
        // Sorted, so the order a player cycles through is the same on every file system.
        names.Sort(StringComparer.Ordinal);
        foreach (var name in names)
        {
            fileNames.Add(name);
            Debug.Log("****** CP Plugin: Loaded File: " + name);
        }
    }

    public void LoadImage()
    {
        if (fileNames.Count == 0) return;
        Debug.Log("Loading Images");
        var init = PromoState.PromotionInitializer;
        var path = (init?.downloadDirectoryPath ?? "") + fileNames[random_];
        var picture = IsAlive(init) ? init!.Picture(path, LoadTexture) : LoadTexture(path);
        if (adImage is not null) adImage.texture = picture;
        filesLoadedAndReady = true;
        Debug.Log("****** CP Plugin: Files Loaded And Ready: True");
    }

    public Texture2D? LoadTexture(string FilePath)
    {
        bool exists = File.Exists(FilePath);
        Debug.Log("file exists: " + (exists ? "True" : "False"));
        if (!exists) return null;
        var limits = PromoState.PromotionInitializer?.Limits ?? PromotionLimits.Default;
        var picture = PictureDecoder.LoadFile(FilePath, limits.MaxPictureSide, limits.MaxPictureBytes, out var reason);
        if (picture is null) Debug.Log($"************* CP Plugin: cannot show {Path.GetFileName(FilePath)}: {reason}");
        return picture;
    }

    /// <summary>Opens the store page of the app whose picture is on show.</summary>
    public void OpenURL()
    {
        if ((uint)random_ >= (uint)fileNames.Count)
        {
            Debug.Log("************* CP Plugin: no picture on show; nothing to open");
            return;
        }
        var url = StoreLink(GameSettings.For(Host).PromotionStoreUrl, fileNames[random_]);
        if (url is null)
        {
            Debug.Log($"************* CP Plugin: no store page for {fileNames[random_]}");
            return;
        }
        Application.OpenURL(url);
    }

    /// <summary>The store page address for a picture file, or null when it would not be a plain web address.</summary>
    public static string? StoreLink(string storeBase, string fileName)
    {
        string id = fileName.EndsWith(PromotionArchive.PngExtension, StringComparison.Ordinal)
            || fileName.EndsWith(PromotionArchive.JpgExtension, StringComparison.Ordinal)
            ? fileName[..^4]
            : "";
        if (!PromotionDownloader.IsUsableBundleId(id)) return null;
        var url = storeBase + Uri.EscapeDataString(id);
        return WebLink.TryParse(url, out _) ? url : null;
    }
}
