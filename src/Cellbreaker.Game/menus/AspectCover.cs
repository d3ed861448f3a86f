using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// Sizes a picture to cover its parent whatever the window's shape, keeping the picture's own
/// proportions: the part that does not fit is cut off evenly at the sides or at top and bottom.
/// </summary>
public sealed class AspectCover : Behaviour
{
    /// <summary>Width over height of the picture.</summary>
    public float aspect = 16f / 9f;

    private RectTransform? _rect;
    private RectTransform? _parent;

    public override void Awake()
    {
        _rect = RectTransform.Of(gameObject);
        _parent = transform.parent?.gameObject.GetComponent<RectTransform>();
        _rect.anchorMin = _rect.anchorMax = _rect.pivot = new Vector2(0.5f, 0.5f);
        _rect.anchoredPosition = Vector2.Zero;
        Fit();
    }

    public override void Update() => Fit();

    private void Fit()
    {
        if (_rect is null || _parent is null || aspect <= 0f) return;
        var size = _parent.rect.size;
        if (size.X <= 0f || size.Y <= 0f) return;
        float w = MathF.Max(size.X, size.Y * aspect);
        _rect.sizeDelta = new Vector2(w, w / aspect);
    }
}
