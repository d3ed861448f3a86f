namespace Cellbreaker.Engine.Kit;

/// <summary>How a path runs between its way points.</summary>
public enum SplineMode
{
    /// <summary>Straight lines from point to point.</summary>
    Linear,

    /// <summary>A smooth curve through every point.</summary>
    CatmullRom,
}
