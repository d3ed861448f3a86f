namespace Cellbreaker.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted,

    /// <summary>The content always covers the viewport (or starts at its top-left when smaller).</summary>
    Clamped,
}
