/*
 * Checks text layout with exact arithmetic by replacing real font measuring with fake measurers of
 * known width and height. MakeText builds a one-text canvas, installs FixedMeasurer and runs a
 * frame; the tests then read the runs from GetLayout, where x counts from the left of the box and
 * y downwards from its top. Best fit passes its own size and measurer to GetLayout instead,
 * because there the width must depend on the font size.
 */
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Engine.Tests.UI;

public class UiTextTests
{
    /// <summary>Every character 10 px wide, lines 20 px apart, whatever the size.</summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold) => text.Length * 10f;
        public float LineHeight(float pixelSize) => 20f;
    }

    private static Text MakeText(UiFixture f, string content, float width, float height)
    {
        var canvas = f.Canvas();
        // Child takes the centre of the box, so adding half the size puts its lower left corner at
        // (100, 100) for any width and height.
        var go = UiFixture.Child(canvas, "Text", new Vector2(100 + width / 2, 100 + height / 2), new Vector2(width, height));
        var t = go.AddComponent<Text>();
        t.text = content;
        EventSystem.For(f.Host).TextMeasurer = new FixedMeasurer();
        f.Frame();
        return t;
    }

    [Theory]
    [InlineData("Eliminate 3 Policeman", 120, new[] { "Eliminate 3", "Policeman" })]
    [InlineData("Level 03", 200, new[] { "Level 03" })]
    [InlineData("Cop: Mr. RB\nPrisoner: run", 500, new[] { "Cop: Mr. RB", "Prisoner: run" })]
    [InlineData("Unbreakablewordhere", 100, new[] { "Unbreakabl", "ewordhere" })]
    public void LinesBreakAtTheWidth(string content, float width, string[] lines)
    {
        var f = new UiFixture();
        var t = MakeText(f, content, width, 100);
        var runs = t.GetLayout().Runs;
        // At 10 px a character, "Eliminate 3" takes 110 of 120 and the next word no longer fits;
        // the space at the break is dropped. A word wider than the box is cut, here after ten
        // characters at width 100.
        Assert.Equal(lines, runs.Select(r => r.text).ToArray());
        for (int i = 0; i < runs.Count; i++) Assert.Equal(i * 20f, runs[i].y);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 60, 40)]
    [InlineData(TextAnchor.LowerRight, 120, 80)]
    public void AlignmentPlacesTheBlock(TextAnchor anchor, float x, float y)
    {
        var f = new UiFixture();
        var t = MakeText(f, "Play", 160, 100); // 40 × 20 inside 160 × 100
        // The anchor changes after the first frame, so the layout read next must follow it.
        // Centred, x is (160 - 40) / 2 = 60 and y is (100 - 20) / 2 = 40.
        t.alignment = anchor;
        var run = t.GetLayout().Runs.Single();
        Assert.Equal(x, run.x);
        Assert.Equal(y, run.y);
    }

    [Fact]
    public void RichTextStylesRunsAndUnknownTagsStayText()
    {
        var f = new UiFixture();
        var t = MakeText(f, "<b>Hi</b> <color=#FF0000>red</color> <u>x</u>", 1000, 100);
        var runs = t.GetLayout().Runs;

        // The space between the two styled words gets no run of its own but still takes its 10 px:
        // "Hi" ends at 20 and "red" starts at 30. The unknown tag keeps its characters and its
        // leading space.
        Assert.Equal(new[] { "Hi", "red", " <u>x</u>" }, runs.Select(r => r.text).ToArray());
        Assert.Equal(new[] { 0f, 30f, 60f }, runs.Select(r => r.x).ToArray());
        Assert.Equal(new[] { true, false, false }, runs.Select(r => r.bold).ToArray());
        Assert.Equal(new[] { false, true, false }, runs.Select(r => r.hasColor).ToArray());
        Assert.Equal(new Cellbreaker.Engine.Rendering.Color(1, 0, 0, 1), runs[1].color);
    }

    [Fact]
    public void ClickingALinkReportsItsId()
    {
        var f = new UiFixture();
        var t = MakeText(f, "Read our <link=\"privacy\">privacy policy</link> now", 1000, 40);
        var clicked = new List<string>();
        t.onLinkClick.AddListener(clicked.Add);
        f.Frame();

        // "Read our " is 9 characters (90 px); the text starts at x = 100 and its top is at y = 140.
        Assert.Equal("privacy", t.GetLinkAt(new Vector2(100 + 95, 130)));
        Assert.Null(t.GetLinkAt(new Vector2(100 + 40, 130)));
        Assert.Null(t.GetLinkAt(new Vector2(100 + 95, 110))); // below the first line

        // The link's 14 characters cover 90 to 230 px from the text's left edge, so the click at
        // 40 misses it and only the one at 150 reports an id.
        f.Click(100 + 40, 130);
        f.Click(100 + 150, 130);
        Assert.Equal(new[] { "privacy" }, clicked);
    }

    /// <summary>Characters half as wide as the size, lines as tall as it.</summary>
    private sealed class ScalingMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold) => text.Length * pixelSize * 0.5f;
        public float LineHeight(float pixelSize) => pixelSize;
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var f = new UiFixture();
        var t = MakeText(f, "one two three four", 60, 60);
        t.fontSize = 40;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 40;

        // At 17: "one two" is 59.5 px wide, three lines are 51 px high. At 18 the words need four lines (72 px).
        var layout = t.GetLayout(60, 60, 1f, new ScalingMeasurer());

        Assert.Equal(17f, layout.PixelSize);
        // "three four" would need 10 × 17 × 0.5 = 85 px, so those two words can't share a line.
        Assert.Equal(new[] { "one two", "three", "four" }, layout.Runs.Select(r => r.text).ToArray());
    }
}
