namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>The looks a menu button can have.</summary>
public enum MenuButtonStyle
{
    /// <summary>The main action of a screen: bright orange.</summary>
    Primary,
    Secondary,
    Danger,
    Good,

    /// <summary>Almost flat, for small links and icon buttons.</summary>
    Quiet,
}
