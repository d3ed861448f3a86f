namespace Cellbreaker.Engine.Platform.Promotion;

/// <summary>
/// The promotion pictures on disk: "CP Plugin/" in the data directory holds the last complete
/// archive and its pictures. A refresh builds a sibling folder and swaps it in by renaming only
/// when it is complete, so a failed or cut-off refresh leaves the previous pictures in place.
/// </summary>
public sealed class PromotionFolder
{
    public const string FolderName = "CP Plugin";

    public PromotionFolder(string dataDirectory, string bundleId)
    {
        DataDirectory = dataDirectory;
        BundleId = bundleId;
        Path = System.IO.Path.Combine(dataDirectory, FolderName);
        ArchivePath = System.IO.Path.Combine(Path, bundleId + ".zip");
        StagingPath = System.IO.Path.Combine(dataDirectory, FolderName + ".incoming");
        DisplacedPath = System.IO.Path.Combine(dataDirectory, FolderName + ".previous");
    }

    public string DataDirectory { get; }
    public string BundleId { get; }

    /// <summary>The live folder the promotion button reads.</summary>
    public string Path { get; }

    /// <summary>The archive of the last complete download; its presence marks one.</summary>
    public string ArchivePath { get; }

    /// <summary>Where a refresh is built; never read by the button.</summary>
    public string StagingPath { get; }

    /// <summary>Where the live folder waits for a moment during a swap.</summary>
    public string DisplacedPath { get; }

    public string StagedArchivePath => System.IO.Path.Combine(StagingPath, BundleId + ".zip");

    public bool ArchivePresent => File.Exists(ArchivePath);

    /// <summary>
    /// Makes sure the live folder exists, first putting back a live folder that a swap cut short
    /// had moved aside. Null when all is well, else the reason in one line.
    /// </summary>
    public string? Prepare()
    {
        try
        {
            if (!Directory.Exists(Path) && Directory.Exists(DisplacedPath)) Directory.Move(DisplacedPath, Path);
            Directory.CreateDirectory(Path);
            return null;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            return $"cannot prepare {Path} ({PictureDecoder.OneLine(ex.Message)})";
        }
    }

    /// <summary>Empties the staging folder for a new refresh. Null when ready, else the reason.</summary>
    public string? ResetStaging()
    {
        try
        {
            DeleteIfPresent(StagingPath);
            Directory.CreateDirectory(StagingPath);
            return null;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            return $"cannot prepare {StagingPath} ({PictureDecoder.OneLine(ex.Message)})";
        }
    }

    /// <summary>Throws the staging folder away (a failed or cancelled refresh); errors are ignored.</summary>
    public void DiscardStaging()
    {
        try { DeleteIfPresent(StagingPath); }
        catch (Exception ex) when (IsFileError(ex)) { }
    }

    /// <summary>
    /// Puts the complete staging folder in place of the live one. Null on success; on failure the
    /// live folder is as it was and the reason is returned.
    /// </summary>
    public string? Install()
    {
        if (!File.Exists(StagedArchivePath)) return "the new pictures are not complete";
        bool movedAside = false;
        try
        {
            DeleteIfPresent(DisplacedPath);
            if (Directory.Exists(Path))
            {
                Directory.Move(Path, DisplacedPath);
                movedAside = true;
            }
            Directory.Move(StagingPath, Path);
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            if (movedAside && !Directory.Exists(Path))
            {
                try { Directory.Move(DisplacedPath, Path); }
                catch (Exception again) when (IsFileError(again)) { /* Prepare puts it back on the next start */ }
            }
            return $"cannot put the new pictures in place ({PictureDecoder.OneLine(ex.Message)})";
        }
        try { DeleteIfPresent(DisplacedPath); }
        catch (Exception ex) when (IsFileError(ex)) { /* the next swap clears it */ }
        return null;
    }

    /// <summary>Names of the pictures directly in the live folder, in the order the file system lists them.</summary>
    public List<string> PictureNames()
    {
        var names = new List<string>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(Path))
            {
                var name = System.IO.Path.GetFileName(file);
                if (name.EndsWith(PromotionArchive.PngExtension, StringComparison.Ordinal)
                    || name.EndsWith(PromotionArchive.JpgExtension, StringComparison.Ordinal))
                    names.Add(name);
            }
        }
        catch (Exception ex) when (IsFileError(ex)) { names.Clear(); }
        return names;
    }

    private static void DeleteIfPresent(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        else if (File.Exists(dir)) File.Delete(dir);
    }

    internal static bool IsFileError(Exception ex)
        => ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
