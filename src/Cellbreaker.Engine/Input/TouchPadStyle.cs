namespace Cellbreaker.Engine.Input;

/// <summary>How a look pad reads a drag.</summary>
public enum TouchPadStyle
{
    /// <summary>Direction from where the finger went down: holding off to one side keeps turning.</summary>
    Absolute,

    /// <summary>Direction of the finger's movement since the last frame: turning stops when the finger rests.</summary>
    Swipe,
}
