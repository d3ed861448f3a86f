namespace Cellbreaker.Engine.Platform.Promotion;

/// <summary>
/// How much a promotion download may cost. The archive comes from a server the game does not
/// control, so every size it could inflate is bounded before anything is kept.
/// </summary>
public sealed record PromotionLimits
{
    public static PromotionLimits Default { get; } = new();

    /// <summary>The archive as sent over the wire.</summary>
    public long MaxArchiveBytes { get; init; } = 16L * 1024 * 1024;

    /// <summary>All pictures of one archive once inflated.</summary>
    public long MaxUnpackedBytes { get; init; } = 32L * 1024 * 1024;

    /// <summary>One picture once inflated (it is held in memory while it is checked).</summary>
    public long MaxPictureBytes { get; init; } = 8L * 1024 * 1024;

    /// <summary>Entries of every kind, kept or ignored.</summary>
    public int MaxEntries { get; init; } = 256;

    /// <summary>Either side of a picture; a small file can claim a huge picture and make the decoder allocate it.</summary>
    public int MaxPictureSide { get; init; } = 4096;

    /// <summary>
    /// Pixels of all the pictures of one archive together: a few kilobytes of blank PNG inflate to
    /// a full-size picture, so an archive of many is refused picture by picture past this.
    /// </summary>
    public long MaxArchivePixels { get; init; } = 4L * 4096 * 4096;

    /// <summary>Longest picture file name, extension included.</summary>
    public int MaxNameLength { get; init; } = 150;

    /// <summary>The whole request, from connecting to the last byte; a server that stalls is given up on.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(30);
}
