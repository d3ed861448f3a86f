using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.UI;

/// <summary>Something a canvas draws: an image or a text, with a colour and a pointer-target flag.</summary>
public abstract class Graphic : Behaviour
{
    private Color _tint = Color.white;

    public Color color { get; set; } = Color.white;

    /// <summary>True when pointers stop at this element (and go to it or its parents' handlers).</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>The canvas this element belongs to (nearest above it).</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Colour set by a control's state (normal, hover, pressed, disabled), multiplied into <see cref="color"/>.</summary>
    public Color tintColor => _tint;

    /// <summary>Alpha inherited from canvas groups above, as of the last layout pass.</summary>
    public float inheritedAlpha { get; internal set; } = 1f;

    /// <summary>Screen rectangle (pixels, origin bottom-left) as of the last layout pass.</summary>
    public Rect layoutRect => RectTransformOrNull?.LayoutRect ?? default;

    /// <summary>Screen pixels per canvas unit as of the last layout pass (fonts and corners scale by it).</summary>
    public Vector2 layoutScale => RectTransformOrNull?.LayoutScale ?? Vector2.One;

    /// <summary>What to draw with: colour × state tint × inherited alpha.</summary>
    public Color drawColor
    {
        get
        {
            var c = color * _tint;
            c.a *= inheritedAlpha;
            return c;
        }
    }

    /// <summary>Shadow or outline drawn under this element, as of the last layout pass.</summary>
    public Shadow? effect { get; internal set; }

    internal RectTransform? RectTransformOrNull { get; set; }

    /// <summary>True when a <see cref="RectMask2D"/> above clips this element to <see cref="clipRect"/> (last layout pass).</summary>
    public bool isClipped => LayoutClipped;

    /// <summary>The screen rectangle this element is clipped to, when <see cref="isClipped"/>.</summary>
    public Rect clipRect => LayoutClip;

    internal bool LayoutClipped;
    internal Rect LayoutClip;

    // Effective pointer blocking from canvas groups, as of the last layout pass.
    internal bool LayoutBlocks = true;
    internal Canvas? LayoutCanvas;

    /// <summary>True for an element of a world-space canvas (a floating bar), as of the last layout pass.</summary>
    public bool inWorldSpace => LayoutCanvas is { renderMode: RenderMode.WorldSpace };

    internal void SetTint(Color tint) => _tint = tint;

    /// <summary>Whether this element stops a pointer at all (texts with link listeners always do).</summary>
    internal virtual bool IsRaycastTarget => raycastTarget;

    public override void Awake() => RectTransformOrNull = RectTransform.Of(gameObject);

    /// <summary>Does the element cover <paramref name="screenPoint"/> (as last laid out)?</summary>
    public virtual bool ContainsScreenPoint(Vector2 screenPoint) => layoutRect.Contains(screenPoint);
}
