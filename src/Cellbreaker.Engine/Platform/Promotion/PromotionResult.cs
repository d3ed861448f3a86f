namespace Cellbreaker.Engine.Platform.Promotion;

/// <summary>What one promotion refresh came to, handed back to the frame thread to log and act on.</summary>
public sealed class PromotionResult
{
    private PromotionResult(PromotionStage failedAt, string error, IReadOnlyList<string> pictures, IReadOnlyList<string> notes)
    {
        FailedAt = failedAt;
        Error = error;
        Pictures = pictures;
        Notes = notes;
    }

    public bool Succeeded => FailedAt == PromotionStage.None;

    public PromotionStage FailedAt { get; }

    /// <summary>One line saying why it failed; empty on success.</summary>
    public string Error { get; }

    /// <summary>File names of the pictures kept, in archive order.</summary>
    public IReadOnlyList<string> Pictures { get; }

    /// <summary>One line per entry that was skipped, to be logged with the result.</summary>
    public IReadOnlyList<string> Notes { get; }

    /// <summary>The archive was fetched whole (it may still have been refused afterwards).</summary>
    public bool Downloaded => FailedAt is PromotionStage.None or PromotionStage.Unpack or PromotionStage.Install;

    public static PromotionResult Success(IReadOnlyList<string> pictures, IReadOnlyList<string> notes)
        => new(PromotionStage.None, "", pictures, notes);

    public static PromotionResult Failure(PromotionStage stage, string error, IReadOnlyList<string>? notes = null)
        => new(stage, PictureDecoder.OneLine(error), Array.Empty<string>(), notes ?? Array.Empty<string>());

    public override string ToString() => Succeeded ? $"ok, {Pictures.Count} pictures" : $"{FailedAt}: {Error}";
}
