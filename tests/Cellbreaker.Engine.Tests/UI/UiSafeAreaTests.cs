/*
 * Lays out a button on a screen canvas, covers the top 90 units through the event system's
 * SafeAreaTop, and checks that both the drawn rectangle and the click area move down together.
 */
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Engine.Tests.UI;

public class UiSafeAreaTests
{
    /// <summary>A banner along the top edge: a top-anchored button moves below it and still takes clicks there.</summary>
    [Fact]
    public void Screen_canvases_are_laid_out_below_a_covered_top_strip()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var clicks = new List<string>();
        var button = f.Button(canvas, "Settings", Vector2.Zero, new Vector2(200, 60), clicks);
        var rt = RectTransform.Of(button.gameObject);
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(120, -40);

        float freeTop = rt.GetScreenRect().yMax;
        // The button is 60 high and centred 40 below the top edge at 720, so its top is 10 below
        // it.
        Assert.Equal(720f - 10f, freeTop, 1);

        EventSystem.For(f.Host).SafeAreaTop = 90f;
        var covered = rt.GetScreenRect();
        Assert.True(covered.yMax <= 720f - 90f + 0.5f, $"button top {covered.yMax} is under the banner");

        f.Click(covered.center.X, covered.center.Y);
        Assert.Equal(new[] { "Settings" }, clicks);
    }
}
