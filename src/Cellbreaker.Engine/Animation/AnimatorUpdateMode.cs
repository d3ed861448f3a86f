namespace Cellbreaker.Engine.Animation;

/// <summary>Which clock advances an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time, after Update: stops while the time scale is 0.</summary>
    Normal,

    /// <summary>Once per physics step with the fixed step.</summary>
    AnimatePhysics,

    /// <summary>Real frame time: keeps playing while the world stands still (cut scenes, menus).</summary>
    UnscaledTime,
}
