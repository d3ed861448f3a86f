namespace Cellbreaker.Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool is true, or trigger is set (and is consumed when the transition fires).</summary>
    If = 1,
    /// <summary>Bool is false.</summary>
    IfNot = 2,
    /// <summary>Float or int is above the threshold.</summary>
    Greater = 3,
    /// <summary>Float or int is below the threshold.</summary>
    Less = 4,
    /// <summary>Int equals the threshold.</summary>
    Equals = 6,
    /// <summary>Int differs from the threshold.</summary>
    NotEqual = 7,
}
