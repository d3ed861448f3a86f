using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// Stacks the active children of a list top-down, so hidden lines leave no gaps. A fitted list
/// also grows and shrinks with its lines, so a panel behind it covers exactly what is listed.
/// </summary>
public sealed class StackedList : Behaviour
{
    public float lineHeight = 30f;

    /// <summary>Position of the first line's pivot, measured from the list's top edge.</summary>
    public float top = -15f;

    /// <summary>The list's own height follows its lines; its pivot should sit on its top edge.</summary>
    public bool fitHeight;

    /// <summary>Room above the first line and below the last one in a fitted list.</summary>
    public float padding;

    /// <summary>Drawn behind the lines of a fitted list, and only while there is a line to show.</summary>
    public Graphic? background;

    public override void LateUpdate()
    {
        var t = transform;
        float y = top - (fitHeight ? padding : 0f);
        int lines = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is null) continue;
            var p = rt.anchoredPosition;
            if (p.Y != y) rt.anchoredPosition = new Vector2(p.X, y);
            y -= lineHeight;
            lines++;
        }
        if (!fitHeight) return;

        var own = GetComponent<RectTransform>();
        float height = lines > 0 ? lines * lineHeight + 2f * padding : 0f;
        if (own is not null && own.sizeDelta.Y != height) own.sizeDelta = new Vector2(own.sizeDelta.X, height);
        if (background is not null && background.enabled != lines > 0) background.enabled = lines > 0;
    }
}
