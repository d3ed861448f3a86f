namespace Cellbreaker.Engine.UI;

/// <summary>Where a canvas is laid out and drawn.</summary>
public enum RenderMode
{
    /// <summary>Covers the screen, drawn over everything.</summary>
    ScreenSpaceOverlay,

    /// <summary>Covers the screen, drawn before overlay canvases (laid out like an overlay).</summary>
    ScreenSpaceCamera,

    /// <summary>Placed in the 3D world and drawn at its projected screen position.</summary>
    WorldSpace,
}
