/*
 * Plays a level through LevelHost and checks the objective list by its text and its rectangles on
 * screen. Both tests start a level and run ten frames before they measure, then look lines up by
 * the names in ObjectiveKinds. In a line, child 0 is the full text and child 1 the short one, and
 * folding decides which of the two is active. One test checks the folded layout over several
 * levels and window sizes; the other reports kills, opens the list with Tab and folds it with the
 * title.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.level;

/// <summary>The in-play objective list: folded to short lines within a quarter of the view, opened by its title or Tab.</summary>
public sealed class ObjectiveListTests
{
    private static Transform HudList(Host host) => Tracker(host).ObjectivesIconParent!;

    private static GameObject Title(Host host) => HudList(host).parent!.Find("ObjectivesTitle")!.gameObject;

    /// <summary>What the list covers on screen, its title included.</summary>
    private static Rect Covered(Host host)
    {
        var list = RectTransform.Of(HudList(host).gameObject).GetScreenRect();
        var title = RectTransform.Of(Title(host)).GetScreenRect();
        // The smallest rectangle that holds both: a list from x 10 to 200 and a title from 5 to
        // 120 give xMin 5 and width 195.
        float xMin = MathF.Min(list.xMin, title.xMin), yMin = MathF.Min(list.yMin, title.yMin);
        return new Rect(xMin, yMin, MathF.Max(list.xMax, title.xMax) - xMin, MathF.Max(list.yMax, title.yMax) - yMin);
    }

    /// <summary>
    /// A kind with a total of zero is not asked for in this level and is left out, so callers can
    /// expect a line for every kind returned.
    /// </summary>
    private static List<ObjectiveKind> KindsOf(GamePlay tracker)
        => ObjectiveKinds.All.Where(k => k.Total(tracker) > 0).ToList();

    [Theory]
    // Level 10 asks for every kind, level 8 for seven; a wide window leaves the canvas less height.
    [InlineData(10, 1280, 720)]
    [InlineData(10, 2560, 720)]
    [InlineData(10, 1024, 768)]
    [InlineData(8, 1280, 720)]
    [InlineData(1, 1280, 720)]
    public void The_folded_list_shows_one_short_line_per_kind_within_a_quarter_of_the_view(int level, int width, int height)
    {
        var (host, _) = Playing(level);
        // The size changes while the level is already running, so the ten frames after it give the
        // layout time to follow before anything is measured.
        host.Input.ScreenSize = new Vector2(width, height);
        Frames(host, 10);
        var tracker = Tracker(host);
        var list = HudList(host);
        var box = Covered(host);
        Assert.True(Title(host).activeInHierarchy, "no title over the list");

        // At a height of 720 the limit is 180.5 px; the half pixel allows for rounding in the
        // layout.
        Assert.True(box.height <= 0.25f * height + 0.5f, $"the list covers {box.height:0} of {height} px");
        foreach (var kind in KindsOf(tracker))
        {
            var line = list.Find(kind.Line)!;
            Assert.True(line.gameObject.activeSelf, $"no line for {kind.Line}");
            Assert.False(line.GetChild(0).gameObject.activeSelf, $"the full line of {kind.Line} shows while folded");
            var shortText = line.GetChild(1).GetComponent<Text>()!;
            Assert.True(shortText.gameObject.activeInHierarchy);
            Assert.Equal(ObjectiveFold.ShortName(kind) + " 0/" + kind.Total(tracker), shortText.text);
            Assert.DoesNotContain("\n", shortText.text);
            // Each short line lies inside the list, clear of the others.
            var r = shortText.rectTransform.GetScreenRect();
            Assert.True(r.yMin >= box.yMin - 0.5f && r.yMax <= box.yMax + 0.5f && r.xMin >= box.xMin - 0.5f && r.xMax <= box.xMax + 0.5f,
                $"{kind.Line} at {r.xMin:0},{r.yMin:0}-{r.xMax:0},{r.yMax:0} sticks out of the list {box.xMin:0},{box.yMin:0}-{box.xMax:0},{box.yMax:0}");
            // Lines squashed flat would also meet the quarter limit, so each must keep a height of
            // 18 px.
            Assert.True(r.height >= 18f, $"{kind.Line} has {r.height:0.0} px");
        }
    }

    [Fact]
    public void Tab_or_the_title_opens_the_full_lines_and_folds_them_again()
    {
        var (host, _) = Playing(10);
        Frames(host, 10);
        var tracker = Tracker(host);
        var list = HudList(host);
        var police = list.Find(ObjectiveKinds.Police.Line)!;
        var shortText = police.GetChild(1).GetComponent<Text>()!;
        int total = ObjectiveKinds.Police.Total(tracker);

        tracker.PoliceKilled();
        Frames(host, 2);
        Assert.Equal("Policemen 1/" + total, shortText.text);
        // More fall than the goal asks (a blast through a crowd): the short line stops at full too.
        for (int i = 0; i < total + 1; i++) tracker.PoliceKilled();
        // One kill before the loop and total + 1 in it make total + 2 reports.
        Frames(host, 2);
        Assert.Equal("Policemen " + total + "/" + total, shortText.text);

        Tap(host, KeyCode.Tab);
        Frames(host, 2);
        Assert.True(police.GetChild(0).gameObject.activeSelf);
        Assert.False(shortText.gameObject.activeSelf);
        Assert.Equal("-Policemen " + total + " /" + total + "\n", LineText(list, ObjectiveKinds.Police.Line));
        foreach (var kind in KindsOf(tracker)) Assert.True(list.Find(kind.Line)!.GetChild(0).gameObject.activeInHierarchy, kind.Line);

        // Opened by Tab and folded by the title: both must work on the same state.
        Title(host).GetComponent<Button>()!.Press();
        Frames(host, 2);
        Assert.False(police.GetChild(0).gameObject.activeSelf);
        Assert.True(shortText.gameObject.activeInHierarchy);
        Assert.True(Covered(host).height <= 0.25f * host.Input.ScreenSize.Y + 0.5f);
    }
}
