using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// Stacks the active children of a list top-down, so hidden lines leave no gaps. A fitted list
/// also grows and shrinks with its lines, so a panel behind it covers exactly what is listed.
/// A list held to a share of the view's height goes over to more columns, and then to thinner
/// lines, before it grows past it.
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

    /// <summary>Height of what sits with the list inside its bound but outside it (a title over it).</summary>
    public float reservedHeight;

    /// <summary>The most of the view's height a fitted list (with its reserved height) may cover; 0 for no bound.</summary>
    public float maxViewShare;

    /// <summary>How many columns the lines may spread over to stay within the bound.</summary>
    public int maxColumns = 3;

    private Canvas? _canvas;
    private bool _spread;

    /// <summary>Columns the lines are laid out in now.</summary>
    public int columns { get; private set; } = 1;

    /// <summary>The height each line got in the last layout.</summary>
    public float laidLineHeight { get; private set; }

    public override void LateUpdate()
    {
        var t = transform;
        var own = GetComponent<RectTransform>();
        float pad = fitHeight ? padding : 0f;

        int lines = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (IsLine(child)) lines++;
        }
        float head = 0f;

        // The room the bound leaves for the lines, in the canvas's own units.
        float room = float.PositiveInfinity;
        if (fitHeight && maxViewShare > 0f && ViewHeight() is float view) room = MathF.Max(0f, maxViewShare * view - 2f * pad - reservedHeight);
        int cols = 1;
        int most = Math.Max(1, maxColumns);
        while (cols < most && Rows(lines, cols) * lineHeight > room) cols++;
        int rows = Rows(lines, cols);
        float lh = rows > 0 && rows * lineHeight > room ? room / rows : lineHeight;
        columns = cols;
        laidLineHeight = lh;

        float width = own?.sizeDelta.X ?? 0f;
        float colWidth = cols > 1 ? width / cols : width;

        int n = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!IsLine(child)) continue;
            var rt = child.GetComponent<RectTransform>()!;
            int col = n / Math.Max(1, rows), row = n % Math.Max(1, rows);
            float lineTop = -(pad + head + row * lh);
            // The pivot sits as far down its line as it would in a line of the full height.
            float y = lineTop + top * (lh / lineHeight);
            // Back in one column, lines spread over columns before take the list's whole width again.
            float x = cols > 1 ? -width * 0.5f + colWidth * (col + 0.5f) : _spread ? 0f : rt.anchoredPosition.X;
            float w = cols > 1 || _spread ? colWidth : rt.sizeDelta.X;
            if (cols > 1 || _spread || rt.sizeDelta.Y != lh) Place(rt, x, y, w, lh);
            else if (rt.anchoredPosition.Y != y) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
            n++;
        }
        _spread = cols > 1;
        if (!fitHeight) return;

        float height = lines > 0 ? rows * lh + head + 2f * pad : 0f;
        if (own is not null && own.sizeDelta.Y != height) own.sizeDelta = new Vector2(own.sizeDelta.X, height);
        if (background is not null && background.enabled != lines > 0) background.enabled = lines > 0;
    }

    private static bool IsLine(Transform child) => child.gameObject.activeSelf && child.GetComponent<RectTransform>() is not null;

    private static int Rows(int lines, int cols) => cols <= 0 ? lines : (lines + cols - 1) / cols;

    private static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        var p = new Vector2(x, y);
        if (rt.anchoredPosition != p) rt.anchoredPosition = p;
        var s = new Vector2(w, h);
        if (rt.sizeDelta != s) rt.sizeDelta = s;
    }

    /// <summary>The view's height in the units of the canvas the list is drawn on.</summary>
    private float? ViewHeight()
    {
        _canvas ??= GetComponentInParent<Canvas>();
        var canvas = _canvas;
        if (canvas is null || canvas.IsDestroyed) return null;
        var screen = Host.Input.ScreenSize;
        float scale = canvas.ComputeScaleFactor(screen);
        return scale > 0f && screen.Y > 0f ? screen.Y / scale : null;
    }
}
