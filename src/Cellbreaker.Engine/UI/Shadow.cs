using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.UI;

/// <summary>Draws a copy of the element's text or image offset behind it.</summary>
public class Shadow : Behaviour
{
    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in canvas units (x right, y up).</summary>
    public Vector2 effectDistance { get; set; } = new(1f, -1f);

    /// <summary>Multiplies the effect's alpha by the element's own.</summary>
    public bool useGraphicAlpha { get; set; } = true;
}
