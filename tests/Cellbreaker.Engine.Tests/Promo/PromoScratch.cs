using Cellbreaker.Engine.Platform.Promotion;

namespace Cellbreaker.Engine.Tests.Promo;

/// <summary>
/// A fresh folder with the game's data directory inside it, so anything an archive writes
/// outside the promotion folder still lands here where the test can see it.
/// </summary>
internal sealed class PromoScratch : IDisposable
{
    public const string BundleId = "com.cellbreaker.game";

    public PromoScratch()
    {
        Root = Path.Combine(Path.GetTempPath(), "cellbreaker-tests", "promo-" + Guid.NewGuid().ToString("N"));
        Data = Path.Combine(Root, "data");
        Directory.CreateDirectory(Data);
        Folder = new PromotionFolder(Data, BundleId);
    }

    public string Root { get; }
    public string Data { get; }
    public PromotionFolder Folder { get; }

    /// <summary>Every file under the scratch folder, as paths relative to it with '/' separators.</summary>
    public SortedSet<string> AllFiles()
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
            set.Add(Path.GetRelativePath(Root, f).Replace('\\', '/'));
        return set;
    }

    /// <summary>The live promotion folder's files with their bytes.</summary>
    public Dictionary<string, byte[]> LivePictures()
    {
        var d = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (!Directory.Exists(Folder.Path)) return d;
        foreach (var f in Directory.EnumerateFiles(Folder.Path)) d[Path.GetFileName(f)] = File.ReadAllBytes(f);
        return d;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
