namespace Cellbreaker.Engine.UI;

/// <summary>How a control shows its state.</summary>
public enum Transition
{
    None,

    /// <summary>Tints its target graphic with the matching colour of its colour block.</summary>
    ColorTint,
}
