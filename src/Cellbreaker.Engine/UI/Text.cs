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

    private TextLayout? _layout;
    private string? _kText;
    private float _kW, _kH, _kScale, _kSpacing, _kTextScale;
    private int _kSize, _kMin, _kMax;
    private FontStyle _kStyle;
    private TextAnchor _kAlign;
    private bool _kWrap, _kRich, _kFit;
    private ITextMeasurer? _kMeasurer;

    /// <summary>
    /// The text laid out for a <paramref name="width"/> × <paramref name="height"/> pixel box at
    /// <paramref name="pixelsPerUnit"/>; rebuilt only when something it depends on changed.
    /// </summary>
    public TextLayout GetLayout(float width, float height, float pixelsPerUnit, ITextMeasurer measurer)
    {
        float textScale = EventSystem.For(Host).TextScale;
        if (_layout is not null && _kTextScale == textScale && ReferenceEquals(_kText, _text) && _kW == width && _kH == height && _kScale == pixelsPerUnit
            && _kSize == fontSize && _kStyle == fontStyle && _kAlign == alignment && _kWrap == wrapping && _kRich == supportRichText
            && _kSpacing == lineSpacing && _kFit == resizeTextForBestFit && _kMin == resizeTextMinSize && _kMax == resizeTextMaxSize
            && ReferenceEquals(_kMeasurer, measurer))
            return _layout;
        // The same layout is filled again, so a text that keeps changing allocates no new one.
        _layout ??= new TextLayout();
        _layout.Rebuild(this, width, height, pixelsPerUnit, measurer, textScale);
        _kTextScale = textScale;
        _kText = _text; _kW = width; _kH = height; _kScale = pixelsPerUnit; _kSize = fontSize; _kStyle = fontStyle;
        _kAlign = alignment; _kWrap = wrapping; _kRich = supportRichText; _kSpacing = lineSpacing; _kFit = resizeTextForBestFit;
        _kMin = resizeTextMinSize; _kMax = resizeTextMaxSize; _kMeasurer = measurer;
        return _layout;
    }

    /// <summary>The layout for the rectangle of the last layout pass, measured as the window measures.</summary>
    public TextLayout GetLayout()
    {
        var r = layoutRect;
        return GetLayout(r.width, r.height, layoutScale.Y, EventSystem.For(Host).TextMeasurer);
    }

    /// <summary>The id of the &lt;link&gt; span under <paramref name="screenPoint"/>, or null.</summary>
    public string? GetLinkAt(Vector2 screenPoint)
    {
        var r = layoutRect;
        var layout = GetLayout();
        float x = screenPoint.X - r.x;
        float y = r.yMax - screenPoint.Y;
        var runs = layout.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.link is null) continue;
            if (x >= run.x && x < run.x + run.width && y >= run.y && y < run.y + run.lineHeight) return run.link;
        }
        return null;
    }

    /// <summary>Height the text needs at its current width (canvas units).</summary>
    public float preferredHeight
    {
        get
        {
            var s = layoutScale.Y > 0 ? layoutScale.Y : 1f;
            return GetLayout().ContentHeight / s;
        }
    }
}
