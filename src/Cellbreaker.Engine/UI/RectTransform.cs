using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle: anchors (fractions of the parent), a pivot,
/// an offset from the anchors and a size on top of the anchor span, in the parent's canvas units.
/// The object's transform scale applies about the pivot; its position and rotation are not used.
/// Screen rectangles are in pixels with the origin at the bottom-left, as pointer positions are.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public enum Axis { Horizontal, Vertical }

    public Vector2 anchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 anchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 pivot { get => _pivot; set => _pivot = value; }

    /// <summary>Pivot offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    /// <summary>Size added to the anchor span (equal to the size when both anchors coincide).</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The element's rectangle in its own units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            ComputeLocalSize(out var size);
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot in screen pixels; setting it moves the element there.</summary>
    public Vector2 position
    {
        get
        {
            Compute(out _, out _, out var pivotScreen);
            return pivotScreen;
        }
        set
        {
            Compute(out _, out var scale, out var pivotScreen, parentScaleOnly: true);
            var d = value - pivotScreen;
            _anchoredPosition += new Vector2(scale.X != 0 ? d.X / scale.X : 0, scale.Y != 0 ? d.Y / scale.Y : 0);
        }
    }

    /// <summary>Anchors, pivot, position and size in one call.</summary>
    public void Set(Vector2 anchor, Vector2 anchoredPos, Vector2 size, Vector2? pivotPoint = null)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivotPoint ?? new Vector2(0.5f, 0.5f);
        _anchoredPosition = anchoredPos;
        _sizeDelta = size;
    }

    /// <summary>Fills the parent, less <paramref name="inset"/> on every side.</summary>
    public void StretchToParent(float inset = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentLocalSize();
        int i = (int)axis;
        var d = _sizeDelta;
        if (i == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        _sizeDelta = d;
    }

    /// <summary>The element's rectangle on screen, in pixels (origin bottom-left), computed now.</summary>
    public Rect GetScreenRect()
    {
        Compute(out var r, out _, out _);
        return r;
    }

    /// <summary>Screen pixels per local unit (canvas scale times every transform scale on the way).</summary>
    public Vector2 GetScreenScale()
    {
        Compute(out _, out var s, out _);
        return s;
    }

    /// <summary>Corners on screen: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        var r = GetScreenRect();
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The rectangle transform of <paramref name="go"/>, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    // Results of the UI system's last layout pass (what was drawn and what pointers were tested against).
    internal Rect LayoutRect;
    internal Vector2 LayoutScale;

    internal override void InternalAwake()
    {
        // Counted in place: a panel built hidden wakes when first shown, in the middle of play.
        var comps = gameObject.Components;
        int count = 0;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform && !comps[i].IsDestroyed) count++;
        if (count > 1)
            Host.Log.Log($"{name} has more than one RectTransform; the first one is used.");
    }

    /// <summary>Places a child rectangle inside <paramref name="parentRect"/> (pixels) at <paramref name="parentScale"/>.</summary>
    internal void Place(in Rect parentRect, Vector2 parentScale, out Rect screen, out Vector2 scale, out Vector2 pivotScreen)
    {
        float ax0 = parentRect.x + parentRect.width * _anchorMin.X;
        float ax1 = parentRect.x + parentRect.width * _anchorMax.X;
        float ay0 = parentRect.y + parentRect.height * _anchorMin.Y;
        float ay1 = parentRect.y + parentRect.height * _anchorMax.Y;
        float w = (ax1 - ax0) + _sizeDelta.X * parentScale.X;
        float h = (ay1 - ay0) + _sizeDelta.Y * parentScale.Y;
        float px = ax0 + (ax1 - ax0) * _pivot.X + _anchoredPosition.X * parentScale.X;
        float py = ay0 + (ay1 - ay0) * _pivot.Y + _anchoredPosition.Y * parentScale.Y;
        var ls = transform.localScale;
        float sw = w * ls.X, sh = h * ls.Y;
        screen = new Rect(px - sw * _pivot.X, py - sh * _pivot.Y, sw, sh);
        if (screen.width < 0) { screen.x += screen.width; screen.width = -screen.width; }
        if (screen.height < 0) { screen.y += screen.height; screen.height = -screen.height; }
        scale = new Vector2(parentScale.X * ls.X, parentScale.Y * ls.Y);
        pivotScreen = new Vector2(px, py);
    }

    private void Compute(out Rect screen, out Vector2 scale, out Vector2 pivotScreen, bool parentScaleOnly = false)
    {
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            canvas.ComputeRootRect(out screen, out scale);
            pivotScreen = new Vector2(screen.x + screen.width * _pivot.X, screen.y + screen.height * _pivot.Y);
            return;
        }
        ComputeParent(transform.parent, out var pr, out var ps);
        Place(pr, ps, out screen, out scale, out pivotScreen);
        if (parentScaleOnly) scale = ps;
    }

    private void ComputeParent(Transform? parent, out Rect rect, out Vector2 scale)
    {
        if (parent is null)
        {
            var screen = Host.Input.ScreenSize;
            rect = new Rect(0, 0, screen.X, screen.Y);
            scale = Vector2.One;
            return;
        }
        var prt = parent.gameObject.GetComponent<RectTransform>();
        if (prt is null)
        {
            // A plain object in a UI tree passes its parent's rectangle through.
            ComputeParent(parent.parent, out rect, out scale);
            return;
        }
        prt.Compute(out rect, out scale, out _);
    }

    private void ComputeLocalSize(out Vector2 size)
    {
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            canvas.ComputeRootRect(out var r, out var s);
            size = new Vector2(s.X != 0 ? r.width / s.X : 0, s.Y != 0 ? r.height / s.Y : 0);
            return;
        }
        var ps = ParentLocalSize();
        size = new Vector2(ps.X * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X, ps.Y * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);
    }

    private Vector2 ParentLocalSize()
    {
        for (var p = transform.parent; p is not null; p = p.parent)
        {
            var prt = p.gameObject.GetComponent<RectTransform>();
            if (prt is null) continue;
            prt.ComputeLocalSize(out var s);
            return s;
        }
        return Host.Input.ScreenSize;
    }
}
