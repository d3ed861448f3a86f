/*
 * Plays levels at several window sizes and measures the HUD in screen pixels. For the overlap test
 * `Layout` collects a rectangle for each piece under its name, and `AssertClear` checks that each
 * lies in the window and keeps clear of the others, except pairs that `Alternatives` lets share a
 * place. The remaining tests look at single parts: the mini map, the stick, the shooters' markers
 * and the key labels. Each sets the size or the input first and then runs a few frames, so the HUD
 * has followed before it is measured.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.level;

/// <summary>The in-play screen at the window shapes a desktop gives: every piece on screen, none over another.</summary>
public sealed class HudLayoutTests
{
    // The controls guide runs on the first level only, its texts on its cover over the controls.
    private static readonly string[] GuideTexts = ["TutorialText", "KeysHint"];

    // What the HUD shows at once.
    private static readonly string[] Pieces =
    [
        "PauseButton", "ObjectiveButton", "HowToPlayButton", "BonusButton", "LevelNoPlate", "Coins",
        "MiniMapFrame", "LaserOffButton", "SmashVideoButton", "Stamina",
        "TransformButton", "PrisonerButton", "FlyButton", "ActionButton", "FireButton",
        "MoveJoystick", "SwipeHint", "MoveHint", "Objectives",
    ];

    // The form switch and its way back, and each form's video button, share one place and never show together.
    private static bool Alternatives(string a, string b) => Pair(a, b) || Pair(b, a);

    /// <summary>
    /// Matches the names in this order only; `Alternatives` asks both ways round, so callers need
    /// not care which comes first.
    /// </summary>
    private static bool Pair(string a, string b) => (a, b) is ("TransformButton", "PrisonerButton") or ("LaserOffButton", "SmashVideoButton");

    /// <summary>
    /// The smallest rectangle around both. Spans of 0 to 10 and 5 to 30 on one axis give a start of
    /// 0 and a size of 30.
    /// </summary>
    private static Rect Union(Rect a, Rect b)
    {
        float xMin = MathF.Min(a.xMin, b.xMin), yMin = MathF.Min(a.yMin, b.yMin);
        return new Rect(xMin, yMin, MathF.Max(a.xMax, b.xMax) - xMin, MathF.Max(a.yMax, b.yMax) - yMin);
    }

    /// <summary>
    /// Named pieces are measured whether or not they are showing, which is why those sharing a
    /// place need `Alternatives`. Buttons of the action bar are taken only while shown, with "Bar "
    /// before their names to keep the keys distinct; "ActionButton" is left out there because it is
    /// already among the pieces.
    /// </summary>
    private static Dictionary<string, Rect> Layout(Host host, bool guide)
    {
        var canvas = host.Find("GameCanvas")!.transform;
        var rects = new Dictionary<string, Rect>();
        foreach (var name in guide ? Pieces.Concat(GuideTexts) : Pieces)
        {
            // This entry is a key for two objects measured together further down, so it is not
            // looked up by name.
            if (name == "Objectives") continue;
            // The HUD's own piece: a dialogue deeper down may have one of the same name.
            var piece = canvas.Find(name) ?? canvas.Find("GamePlayObjects")!.FindDeep(name);
            // A piece that cannot be found fails the test; skipping it would let a renamed piece
            // drop out of the overlap check unnoticed.
            Assert.True(piece is not null, $"no {name} on the level's screen");
            rects[name] = RectTransform.Of(piece!.gameObject).GetScreenRect();
        }
        // The list and its title bar are one piece, measured as it stands.
        rects["Objectives"] = Union(RectTransform.Of(canvas.FindDeep("ObjectivesList")!.gameObject).GetScreenRect(),
            RectTransform.Of(canvas.FindDeep("ObjectivesTitle")!.gameObject).GetScreenRect());
        // Every shown button of the action bar.
        foreach (var button in canvas.FindDeep("ActionBar")!.GetComponentsInChildren<Button>())
            if (button.gameObject.activeInHierarchy && button.name != "ActionButton") rects["Bar " + button.name] = RectTransform.Of(button.gameObject).GetScreenRect();
        return rects;
    }

    private static void AssertClear(Dictionary<string, Rect> rects, int width, int height)
    {
        const float Gap = 4f;
        var names = rects.Keys.ToList();
        foreach (var n in names)
        {
            var r = rects[n];
            // Half a pixel of slack allows for rounding at the window's edge.
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f,
                $"{n} at {r.xMin:0},{r.yMin:0}-{r.xMax:0},{r.yMax:0} leaves the {width}x{height} window");
        }
        // Starting at `i + 1` compares each pair once and no piece with itself.
        for (int i = 0; i < names.Count; i++)
            for (int j = i + 1; j < names.Count; j++)
            {
                if (Alternatives(names[i], names[j])) continue;
                var a = rects[names[i]];
                var b = rects[names[j]];
                // Two pieces are clear when a gap of 4 pixels parts them on at least one axis. If
                // one ends at x 100, a neighbour at the same height may start at 104 but not at
                // 103.
                bool apart = a.xMax + Gap <= b.xMin || b.xMax + Gap <= a.xMin || a.yMax + Gap <= b.yMin || b.yMax + Gap <= a.yMin;
                Assert.True(apart, $"at {width}x{height} {names[i]} ({a.xMin:0},{a.yMin:0}-{a.xMax:0},{a.yMax:0}) meets {names[j]} ({b.xMin:0},{b.yMin:0}-{b.xMax:0},{b.yMax:0})");
            }
    }

    [Theory]
    // Level 10 asks for every kind of target, so its list is the longest; level 1 has the guide.
    [InlineData(10, 1024, 768)]
    [InlineData(10, 1280, 720)]
    [InlineData(10, 1920, 1080)]
    [InlineData(10, 2560, 1080)]
    [InlineData(1, 1024, 768)]
    [InlineData(1, 1280, 720)]
    [InlineData(1, 1920, 1080)]
    [InlineData(1, 2560, 1080)]
    public void No_piece_of_the_hud_meets_another_at_a_desktop_window(int level, int width, int height)
    {
        var (host, _) = Playing(level);
        // The size changes with the level already in play, so the HUD has to adapt to a resized
        // window; the frames after it give the layout time to settle.
        host.Input.ScreenSize = new Vector2(width, height);
        Frames(host, 10);
        AssertClear(Layout(host, guide: level == 1), width, height);

        // Opened, the list is at its tallest.
        Tap(host, KeyCode.Tab);
        Frames(host, 5);
        AssertClear(Layout(host, guide: level == 1), width, height);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_mini_map_is_drawn_in_its_frame(int width, int height)
    {
        var (host, _) = Playing(1);
        host.Input.ScreenSize = new Vector2(width, height);
        Frames(host, 3);
        var frame = RectTransform.Of(host.Find("GameCanvas")!.transform.FindDeep("MiniMapFrame")!.gameObject).GetScreenRect();
        var lens = host.FindObjectOfType<MiniMapHud>()!.lens!;
        var on = lens.ViewportOnScreen!.Value;
        // The lens gives its viewport as fractions of the window, so they are scaled to pixels
        // before being compared with the frame. At 1024 by 768 a square of 256 pixels is 0.25 wide
        // but 0.33 high, which is why squareness is checked in pixels as well.
        var shown = new Rect(on.x * width, on.y * height, on.width * width, on.height * height);
        Assert.True(MathF.Abs(shown.x - frame.x) < 1f && MathF.Abs(shown.y - frame.y) < 1f
            && MathF.Abs(shown.width - frame.width) < 1f && MathF.Abs(shown.height - frame.height) < 1f,
            $"the map shows at {shown.x:0},{shown.y:0} {shown.width:0}x{shown.height:0}, its frame is at {frame.x:0},{frame.y:0} {frame.width:0}x{frame.height:0}");
        Assert.True(MathF.Abs(shown.width - shown.height) < 1f, "the map is not square");
    }

    [Fact]
    public void The_stick_shows_only_while_held_and_the_keys_drive_it_unseen()
    {
        var (host, _) = Playing(1);
        Frames(host, 3);
        var stick = host.Find("GameCanvas")!.transform.FindDeep("MoveJoystick")!.GetComponent<Joystick>()!;
        var image = stick.GetComponent<Image>()!;
        Assert.Equal(0f, image.color.a);

        host.Input.SetKey(KeyCode.W, true);
        Frames(host, 3);
        // The key has to move the stick's axis while the picture stays fully transparent; showing
        // it is reserved for a press on the stick itself.
        Assert.True(stick.axis.Y > 0.5f, "the key does not drive the stick");
        Assert.Equal(0f, image.color.a);
        host.Input.SetKey(KeyCode.W, false);
        Frames(host, 2);

        var c = stick.baseCenter;
        // The pointer is put on the stick before the button goes down, so that the press lands
        // there.
        host.Input.SetMouse(c);
        host.Input.SetKey(KeyCode.Mouse0, true);
        Frames(host, 2);
        Assert.True(stick.isDragging, "a press on the stick does not take it");
        Assert.True(image.color.a > 0.1f, "the held stick is not shown");
        host.Input.SetKey(KeyCode.Mouse0, false);
        Frames(host, 2);
        Assert.Equal(0f, image.color.a);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void A_shooters_marker_that_falls_on_a_button_is_moved_beside_it(int width, int height)
    {
        var (host, _) = Playing(10);
        host.Input.ScreenSize = new Vector2(width, height);
        Frames(host, 3);
        var cues = host.FindObjectOfType<FightCues>()!;
        var clearance = cues.clearance!;
        var canvas = host.Find("GameCanvas")!.transform;
        // The radius is meant for a window 720 high and grows with the height: one and a half
        // times as large at 1080, unchanged at 720.
        float radius = FightCues.MarkerRadius * height / 720f;
        // What a marker must not cover: the active buttons of the play screen and the frame of the
        // mini map.
        var kept = canvas.Find("GamePlayObjects")!.GetComponentsInChildren<Button>()
            .Select(b => RectTransform.Of(b.gameObject))
            .Append(RectTransform.Of(canvas.Find("GamePlayObjects")!.FindDeep("MiniMapFrame")!.gameObject))
            .Where(r => r.gameObject.activeInHierarchy)
            .Select(r => (r.name, Rect: r.GetScreenRect())).ToList();
        // Without these two checks an empty list would let the loop below pass with nothing
        // tested.
        Assert.Contains(kept, k => k.name == "PauseButton");
        Assert.Contains(kept, k => k.name == "MiniMapFrame");

        foreach (var (name, rect) in kept)
        {
            // The hardest case: the marker falls on the very middle of the button.
            var at = clearance.Clear(rect.center, radius);
            // The whole disc has to stay on screen, not just its centre.
            Assert.True(at.X >= radius - 0.5f && at.X <= width - radius + 0.5f && at.Y >= radius - 0.5f && at.Y <= height - radius + 0.5f,
                $"the marker moved off {name} leaves the screen at {at}");
            // Moving off one button must not land the marker on another, so the new place is
            // checked against all of them, the one it left included.
            foreach (var (other, r) in kept)
            {
                // The nearest point of the button to the marker's centre lies outside its disc.
                float dx = MathF.Max(r.xMin - at.X, MathF.Max(0f, at.X - r.xMax));
                // Zero while the centre is level with the button, otherwise the distance to its
                // nearer edge. For a button from 100 to 200 and a marker at 250 that is 50.
                // Squares are compared, which saves the root.
                float dy = MathF.Max(r.yMin - at.Y, MathF.Max(0f, at.Y - r.yMax));
                Assert.True(dx * dx + dy * dy >= radius * radius, $"at {width}x{height} the marker moved off {name} to {at} covers {other}");
            }
        }
    }

    [Fact]
    public void The_buttons_corners_show_the_pads_buttons_while_the_pad_is_in_use()
    {
        var (host, _) = Playing(1);
        Frames(host, 3);
        var controls = host.Find("GameCanvas")!.transform.Find("GamePlayObjects")!;
        Text Corner(string button) => controls.FindDeep(button)!.Find("Key")!.GetComponent<Text>()!;
        Assert.Equal("T", Corner("TransformButton").text);
        Assert.Equal("2", Corner("KickButton").text);

        // LB steps the action bar: the pad is in use.
        Tap(host, KeyCode.JoystickButton4);
        Frames(host, 2);
        Assert.Equal("Y", Corner("TransformButton").text);
        // The kick button has no pad label to show, so its corner goes empty instead of keeping
        // the key.
        Assert.Equal("", Corner("KickButton").text);

        // The mouse moves: back to the keys as bound.
        host.Input.SetMouse(new Vector2(300f, 300f));
        // The first position gets a frame of its own, so that the second is a clear move from a
        // known place.
        Frames(host, 1);
        host.Input.SetMouse(new Vector2(320f, 310f));
        Frames(host, 2);
        Assert.Equal("T", Corner("TransformButton").text);
        Assert.Equal("2", Corner("KickButton").text);

        // So does a pushed stick, and a key of play after it.
        host.Input.Virtual.moveStick = new Vector2(0f, 1f);
        Frames(host, 2);
        // Let go before the label is read: the pad's labels have to stay after the stick is back
        // at rest, until another device is used.
        host.Input.Virtual.moveStick = Vector2.Zero;
        Assert.Equal("Y", Corner("TransformButton").text);
        Tap(host, KeyCode.W);
        Frames(host, 2);
        Assert.Equal("T", Corner("TransformButton").text);
    }
}
