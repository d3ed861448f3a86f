namespace Cellbreaker.Engine.Platform.Promotion;

/// <summary>Where a promotion refresh stopped.</summary>
public enum PromotionStage
{
    /// <summary>Nothing went wrong.</summary>
    None,
    /// <summary>The archive did not arrive whole from the server.</summary>
    Download,
    /// <summary>The archive arrived but was refused or held no usable picture.</summary>
    Unpack,
    /// <summary>The new pictures could not be put in place of the old ones.</summary>
    Install,
    /// <summary>The game stopped the refresh (it is closing or the downloader went away).</summary>
    Cancelled,
}
