using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Engine.Tests.UI;

public class UiScrollTests
{
    /// <summary>A 300×200 viewport at (100, 100) over a 300×1000 list of ten 100-unit rows, each a button.</summary>
    private static (UiFixture F, ScrollRect Scroll, RectTransform Content, List<string> Clicks) List()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var canvas = f.Canvas();
        var view = UiFixture.Child(canvas, "Scroll", new Vector2(250, 200), new Vector2(300, 200));
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.inertia = false;
        var contentGo = new GameObject(f.Host, "Content");
        contentGo.transform.SetParent(view.transform, false);
        var content = RectTransform.Of(contentGo);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1000);
        scroll.content = content;
        for (int i = 0; i < 10; i++)
            f.Button(content, "Level" + (i + 1), new Vector2(150, 1000 - 50 - i * 100), new Vector2(280, 90), clicks);
        return (f, scroll, content, clicks);
    }

    [Fact]
    public void DraggingScrollsAndStopsAtTheEnds()
    {
        var (f, scroll, content, clicks) = List();
        Assert.Equal(1f, scroll.verticalNormalizedPosition);

        // Press on the first row and drag up by 250: the list moves, the press does not click.
        f.Touches((0, 250, 250, TouchPhase.Began));
        f.Touches((0, 250, 400, TouchPhase.Moved));
        f.Touches((0, 250, 500, TouchPhase.Moved));
        f.Touches((0, 250, 500, TouchPhase.Ended));
        Assert.Empty(clicks);
        Assert.Equal(new Vector2(250, 550), content.position); // top edge moved from 300 to 550
        Assert.Equal(1f - 250f / 800f, scroll.verticalNormalizedPosition, 3);

        // Dragging far past the end stops with the last row at the bottom of the view.
        f.Touches((1, 250, 150, TouchPhase.Began));
        f.Touches((1, 250, 2000, TouchPhase.Moved));
        f.Touches((1, 250, 2000, TouchPhase.Ended));
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(100f, content.GetScreenRect().yMin, 2);

        // Tapping a row still clicks it: at the end the view shows rows 9 and 10.
        f.Click(250, 150);
        Assert.Equal(new[] { "Level10" }, clicks);
    }

    [Fact]
    public void RowsOutsideTheViewAreClippedForPointers()
    {
        var (f, _, _, clicks) = List();
        var es = EventSystem.For(f.Host);
        f.Frame();

        // Row 3 lies at y 450..540 on screen, above the view (100..300): hidden and not pressable.
        Assert.Null(es.Raycast(new Vector2(250, 500)));
        f.Click(250, 500);
        Assert.Empty(clicks);
        Assert.False(es.IsPointerOverGameObject()); // the mouse rests there now
        Assert.DoesNotContain(es.DrawList, g => g.name == "Level5"); // wholly outside, not drawn
        Assert.Contains(es.DrawList, g => g.name == "Level2" && g.isClipped);
    }

    [Fact]
    public void WheelScrollsTheViewUnderTheMouse()
    {
        var (f, scroll, _, _) = List();
        f.Host.Input.SetMouse(new Vector2(250, 200));
        f.Host.Input.AddScroll(-2f); // two notches towards the user: content moves up
        f.Frame();
        Assert.Equal(1f - 80f / 800f, scroll.verticalNormalizedPosition, 3);

        f.Host.Input.SetMouse(new Vector2(900, 600)); // outside the view: ignored
        f.Host.Input.AddScroll(-2f);
        f.Frame();
        Assert.Equal(1f - 80f / 800f, scroll.verticalNormalizedPosition, 3);
    }
}
