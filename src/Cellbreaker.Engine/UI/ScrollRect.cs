using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.UI;

/// <summary>
/// A viewport over larger content, moved by dragging (with a little glide afterwards) or by the
/// mouse wheel. Put a <see cref="RectMask2D"/> on the viewport to clip what lies outside it.
/// Buttons inside still click; a press that turns into a drag scrolls instead.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartContent;
    private Vector2 _lastDragPosition;
    private bool _dragging;

    public ScrollRect()
    {
        onValueChanged = new UiEvent<Vector2> { owner = this };
    }

    public RectTransform? content { get; set; }

    /// <summary>The visible area; defaults to this element's own rectangle.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;

    public ScrollMovement movementType { get; set; } = ScrollMovement.Clamped;

    public bool inertia { get; set; } = true;

    /// <summary>Share of the glide speed kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 40f;

    /// <summary>Glide speed in screen pixels per second.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public UiEvent<Vector2> onValueChanged { get; }

    private RectTransform View => viewport ?? RectTransform.Of(gameObject);

    /// <summary>0 = left edge shown, 1 = right edge shown.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            if (content is null) return 0f;
            var v = View.GetScreenRect();
            var c = content.GetScreenRect();
            float span = c.width - v.width;
            return span <= 0 ? 0f : Math.Clamp((v.xMin - c.xMin) / span, 0f, 1f);
        }
        set
        {
            if (content is null) return;
            var v = View.GetScreenRect();
            var c = content.GetScreenRect();
            float span = c.width - v.width;
            if (span <= 0) return;
            float targetMin = v.xMin - Math.Clamp(value, 0f, 1f) * span;
            MoveContent(new Vector2(targetMin - c.xMin, 0));
        }
    }

    /// <summary>1 = top shown, 0 = bottom shown.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (content is null) return 1f;
            var v = View.GetScreenRect();
            var c = content.GetScreenRect();
            float span = c.height - v.height;
            return span <= 0 ? 1f : Math.Clamp((v.yMin - c.yMin) / span, 0f, 1f);
        }
        set
        {
            if (content is null) return;
            var v = View.GetScreenRect();
            var c = content.GetScreenRect();
            float span = c.height - v.height;
            if (span <= 0) return;
            float targetMin = v.yMin - Math.Clamp(value, 0f, 1f) * span;
            MoveContent(new Vector2(0, targetMin - c.yMin));
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null) return;
        _dragging = true;
        // From the press point, so the content stays under the finger across the drag threshold.
        _dragStartPointer = eventData.pressPosition;
        _dragStartContent = content.position;
        _lastDragPosition = eventData.position;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        var d = eventData.position - _dragStartPointer;
        if (!horizontal) d.X = 0;
        if (!vertical) d.Y = 0;
        var before = content.position;
        content.position = _dragStartContent + d;
        Clamp();
        float dt = Host.Time.unscaledDeltaTime;
        if (dt > 0)
        {
            var step = (eventData.position - _lastDragPosition) / dt;
            if (!horizontal) step.X = 0;
            if (!vertical) step.Y = 0;
            velocity = Vector2.Lerp(velocity, step, 0.5f);
        }
        _lastDragPosition = eventData.position;
        if (content.position != before) onValueChanged.Invoke(normalizedPosition);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _dragging = false;
        if (!inertia) velocity = Vector2.Zero;
    }

    public override void LateUpdate()
    {
        if (content is null) return;
        float dt = Host.Time.unscaledDeltaTime;
        var input = Host.Input;
        float wheel = input.mouseScrollDelta;
        if (wheel != 0 && View.GetScreenRect().Contains(input.mousePosition))
        {
            float px = wheel * scrollSensitivity * View.GetScreenScale().Y;
            // The wheel scrolls vertically, or sideways when that is all the view does.
            MoveContent(vertical ? new Vector2(0, -px) : new Vector2(px, 0));
            velocity = Vector2.Zero;
            return;
        }
        if (_dragging || velocity == Vector2.Zero || dt <= 0) return;
        var before = content.position;
        MoveContent(velocity * dt, notify: false);
        velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
        if (velocity.LengthSquared() < 1f || content.position == before) velocity = Vector2.Zero;
        onValueChanged.Invoke(normalizedPosition);
    }

    private void MoveContent(Vector2 pixels, bool notify = true)
    {
        if (content is null) return;
        content.position += pixels;
        Clamp();
        if (notify) onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Keeps the content over the viewport.</summary>
    private void Clamp()
    {
        if (content is null || movementType == ScrollMovement.Unrestricted) return;
        var v = View.GetScreenRect();
        var c = content.GetScreenRect();
        float dx = 0, dy = 0;
        if (c.width <= v.width) dx = v.xMin - c.xMin;
        else if (c.xMin > v.xMin) dx = v.xMin - c.xMin;
        else if (c.xMax < v.xMax) dx = v.xMax - c.xMax;
        if (c.height <= v.height) dy = v.yMax - c.yMax;
        else if (c.yMax < v.yMax) dy = v.yMax - c.yMax;
        else if (c.yMin > v.yMin) dy = v.yMin - c.yMin;
        if (dx != 0 || dy != 0) content.position += new Vector2(dx, dy);
    }
}
