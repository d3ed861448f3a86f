namespace Cellbreaker.Engine.Animation;

public enum BlendTreeType
{
    /// <summary>Children on a line of thresholds of one parameter; neighbours blend linearly.</summary>
    Simple1D,

    /// <summary>Children at points of a plane of two parameters, blended by gradient bands.</summary>
    FreeformCartesian2D,
}
