using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.UI;

/// <summary>
/// A stretch of laid-out text drawn in one style: its position from the top-left of the text's
/// rectangle in pixels (y grows downwards, as the window draws), size, weight, colour and link.
/// </summary>
public readonly struct TextRun
{
    public TextRun(string text, float x, float y, float width, float lineHeight, float pixelSize, bool bold, bool hasColor, Color color, string? link)
    {
        this.text = text;
        this.x = x;
        this.y = y;
        this.width = width;
        this.lineHeight = lineHeight;
        this.pixelSize = pixelSize;
        this.bold = bold;
        this.hasColor = hasColor;
        this.color = color;
        this.link = link;
    }

    public string text { get; }
    public float x { get; }

    /// <summary>Top of the run's glyph box, pixels below the rectangle's top.</summary>
    public float y { get; }

    public float width { get; }

    /// <summary>Height of the line the run sits on.</summary>
    public float lineHeight { get; }

    public float pixelSize { get; }
    public bool bold { get; }

    /// <summary>True when a colour tag overrides the text's own colour (alpha still multiplies).</summary>
    public bool hasColor { get; }

    public Color color { get; }
    public string? link { get; }
}
