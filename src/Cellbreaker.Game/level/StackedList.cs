using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game;

/// <summary>Stacks the active children of a list top-down, so hidden lines leave no gaps.</summary>
public sealed class StackedList : Behaviour
{
    public float lineHeight = 30f;

    /// <summary>Position of the first line's pivot, measured from the list's top edge.</summary>
    public float top = -15f;

    public override void LateUpdate()
    {
        var t = transform;
        float y = top;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is null) continue;
            var p = rt.anchoredPosition;
            if (p.Y != y) rt.anchoredPosition = new Vector2(p.X, y);
            y -= lineHeight;
        }
    }
}
