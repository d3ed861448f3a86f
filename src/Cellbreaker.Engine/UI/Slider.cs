using System.Numerics;

namespace Cellbreaker.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the track. The
/// fill rectangle is stretched and the handle moved to show it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private Vector2 _grabOffset;

    public Slider()
    {
        onValueChanged = new UiEvent<float> { owner = this };
    }

    /// <summary>Stretched from the track's start to the value (its anchors are driven).</summary>
    public RectTransform? fillRect { get; set; }

    /// <summary>Placed at the value (its anchors are driven).</summary>
    public RectTransform? handleRect { get; set; }

    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    public float minValue
    {
        get => _min;
        set { _min = value; Set(_value, true); }
    }

    public float maxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); }
    }

    /// <summary>Setting it clamps, rounds for whole numbers, and raises <see cref="onValueChanged"/> when it changes.</summary>
    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public UiEvent<float> onValueChanged { get; }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Drives the anchors of the fill and handle from the value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRect is not null && !fillRect.IsDestroyed)
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            if (Reversed) SetAxis(ref aMin, axis, 1f - n);
            else SetAxis(ref aMax, axis, n);
            fillRect.anchorMin = aMin;
            fillRect.anchorMax = aMax;
        }
        if (handleRect is not null && !handleRect.IsDestroyed)
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            float at = Reversed ? 1f - n : n;
            SetAxis(ref aMin, axis, at);
            SetAxis(ref aMax, axis, at);
            handleRect.anchorMin = aMin;
            handleRect.anchorMax = aMax;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    /// <summary>The rectangle the pointer position is measured against: the handle's or fill's parent, else the slider.</summary>
    private RectTransform Track()
    {
        var parent = handleRect?.transform.parent ?? fillRect?.transform.parent;
        var rt = parent?.gameObject.GetComponent<RectTransform>();
        return rt ?? rectTransform;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        // Grabbing the handle keeps it under the finger instead of jumping to the press point.
        if (handleRect is not null && !handleRect.IsDestroyed && handleRect.GetScreenRect().Contains(eventData.position))
            _grabOffset = eventData.position - handleRect.GetScreenRect().center;
        else
            SetFromPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        SetFromPointer(eventData.position);
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        var track = Track().GetScreenRect();
        var p = screenPoint - _grabOffset;
        float n;
        if (Horizontal) n = track.width > 0 ? (p.X - track.xMin) / track.width : 0f;
        else n = track.height > 0 ? (p.Y - track.yMin) / track.height : 0f;
        n = Math.Clamp(n, 0f, 1f);
        if (Reversed) n = 1f - n;
        normalizedValue = n;
    }

    public override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }
}
