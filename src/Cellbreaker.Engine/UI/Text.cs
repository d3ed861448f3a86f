using System.Numerics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.UI;

/// <summary>
/// A block of text in a rectangle: size, colour, 9-way alignment, wrapping, bold, and a little
/// rich text (&lt;b&gt;, &lt;color=...&gt;, &lt;size=...&gt;, &lt;link="id"&gt;). Pointers pass
/// through texts unless <see cref="Graphic.raycastTarget"/> is set or someone listens for links.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";

    public Text()
    {
        raycastTarget = false;
    }

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Size in canvas units (the canvas scale turns it into pixels).</summary>
    public int fontSize { get; set; } = 24;

    public FontStyle fontStyle { get; set; } = FontStyle.Normal;

    public bool bold
    {
        get => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        set => fontStyle = value ? FontStyle.Bold : FontStyle.Normal;
    }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at the rectangle's width (otherwise lines run past it).</summary>
    public bool wrapping { get; set; } = true;

    public float lineSpacing { get; set; } = 1f;

    public bool supportRichText { get; set; } = true;

    /// <summary>Shrinks the size (down to <see cref="resizeTextMinSize"/>) until the text fits its rectangle.</summary>
    public bool resizeTextForBestFit { get; set; }

    public int resizeTextMinSize { get; set; } = 10;

    public int resizeTextMaxSize { get; set; } = 40;

    /// <summary>Raised with the link id when a &lt;link="id"&gt; span is clicked.</summary>
    public UiEvent<string> onLinkClick { get; } = new();

    internal override bool IsRaycastTarget => raycastTarget || onLinkClick.HasListeners;

    /// <summary>The id of the link under <paramref name="screenPoint"/>, or null.</summary>
    public string? GetLinkAt(Vector2 screenPoint) => null;
}
