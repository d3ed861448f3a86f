namespace Cellbreaker.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep about the centre, starting at <see cref="Image.fillOrigin"/> (0 bottom, 1 right, 2 top, 3 left).</summary>
    Radial360,
}
