namespace Cellbreaker.Engine.Input;

/// <summary>How the window holds the pointer.</summary>
public enum CursorLockMode
{
    None,

    /// <summary>Held at the centre of the window; only its movement counts.</summary>
    Locked,

    /// <summary>Kept inside the window.</summary>
    Confined,
}
