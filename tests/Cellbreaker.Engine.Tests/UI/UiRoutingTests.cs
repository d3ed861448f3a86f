/*
 * Follows pointer input from the host to the UI element that receives it. The helpers in UiFixture
 * set the mouse or fingers and run a frame, the event system picks the topmost target under the
 * pointer, and the tests read the result from click lists, tints or recorded handler calls.
 * Besides overlap, presses and drags, they cover listeners bound by method name, a shared click
 * event, a listener that throws, input at time scale 0 and allocations per frame. Since routing
 * happens inside a frame, press and release have to come in separate ones.
 */
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Engine.Tests.UI;

public class UiRoutingTests
{
    /// <summary>Two buttons overlap at (200, 200); each case changes what lies on top.</summary>
    [Theory]
    [InlineData("later sibling on top", "B")]
    [InlineData("top one not interactable", "")]
    [InlineData("top one disabled", "A")]
    [InlineData("top one under a group that lets pointers through", "A")]
    [InlineData("top one under a non-interactable group", "")]
    [InlineData("earlier canvas with higher sorting order", "A")]
    [InlineData("top one hidden", "A")]
    [InlineData("top image is not a pointer target", "A")]
    public void PressGoesToTopmostButton(string scenario, string expected)
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var canvas = f.Canvas();
        // Scenarios that put B under a group or on another canvas replace this parent; in the
        // others A and B are siblings, and B, made later, lies on top.
        Component parentOfB = canvas;
        Canvas? second = null;
        if (scenario.Contains("sorting order"))
        {
            // A sits on a canvas made first but ordered above.
            canvas.sortingOrder = 5;
            // Made later but ordered lower, so A wins only if the sorting order outranks the order
            // of creation.
            second = f.Canvas("Second", 0);
            parentOfB = second;
        }
        var a = f.Button(canvas, "A", new Vector2(200, 200), new Vector2(100, 60), clicks);
        if (scenario.Contains("group"))
        {
            // Covers the 1280×720 canvas exactly, so its lower-left corner is the canvas's own and
            // B lands in the same place as without it.
            var panel = UiFixture.Child(canvas, "Panel", new Vector2(640, 360), new Vector2(1280, 720));
            var group = panel.AddComponent<CanvasGroup>();
            // The two flags differ in what happens to the press: with blocksRaycasts off it falls
            // through to A, while with interactable off B still catches it and nobody is clicked.
            if (scenario.Contains("lets pointers through")) group.blocksRaycasts = false;
            else group.interactable = false;
            parentOfB = panel.transform;
        }
        // B covers x 160 to 260 and A 150 to 250, so the click at x = 200 is inside both.
        var b = f.Button(parentOfB, "B", new Vector2(210, 200), new Vector2(100, 60), clicks);
        switch (scenario)
        {
            case "top one not interactable": b.interactable = false; break;
            // The image is switched off along with the button because the image is what the
            // pointer hits. In the case above it stays on, so B swallows the press.
            case "top one disabled": b.enabled = false; b.GetComponent<Image>()!.enabled = false; break;
            case "top one hidden": b.gameObject.SetActive(false); break;
            case "top image is not a pointer target": b.GetComponent<Image>()!.raycastTarget = false; break;
        }

        f.Click(200, 200);

        // Joining the names also catches a click delivered twice or to both buttons; the empty
        // string means no click at all.
        Assert.Equal(expected, string.Join(",", clicks));
        Assert.NotNull(a);
    }

    /// <summary>
    /// A covers 50 to 150 on both axes and B covers x 350 to 450. A click needs the press and the
    /// release on the same button, whatever the pointer crosses in between.
    /// </summary>
    [Fact]
    public void ClickFiresOnlyOnReleaseOverThePressedButton()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var canvas = f.Canvas();
        f.Button(canvas, "A", new Vector2(100, 100), new Vector2(100, 100), clicks);
        f.Button(canvas, "B", new Vector2(400, 100), new Vector2(100, 100), clicks);

        f.MouseDown(100, 100);
        Assert.Empty(clicks); // nothing on press
        f.MouseTo(400, 100);
        f.MouseUp(400, 100);
        Assert.Empty(clicks); // pressed on A, released on B

        f.MouseDown(100, 100);
        f.MouseTo(700, 500);
        f.MouseTo(110, 110);
        f.MouseUp(110, 110);
        Assert.Equal(new[] { "A" }, clicks); // left and came back before release

        f.MouseDown(600, 600);
        f.MouseTo(100, 100);
        f.MouseUp(100, 100);
        // Still the single entry from the previous round: being over A at the release is not
        // enough without a press on it.
        Assert.Equal(new[] { "A" }, clicks); // pressed on empty screen
    }

    [Fact]
    public void PressOnALabelReachesTheButtonBelowIt()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var canvas = f.Canvas();
        var button = f.Button(canvas, "Play", new Vector2(300, 300), new Vector2(200, 80), clicks);
        // Measured from the button's lower-left corner, (100, 40) is its centre, so the label
        // covers the whole button and takes the hit. As a Text has no click of its own, the press
        // must pass up to its parent.
        var label = UiFixture.Child(button, "Label", new Vector2(100, 40), new Vector2(200, 80));
        var text = label.AddComponent<Text>();
        text.text = "PLAY";
        text.raycastTarget = true;

        f.Click(300, 300);

        Assert.Equal(new[] { "Play" }, clicks);
    }

    [Fact]
    public void ButtonTintFollowsHoverPressAndInteractable()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var b = f.Button(canvas, "A", new Vector2(100, 100), new Vector2(100, 100), new List<string>());
        var image = b.GetComponent<Image>()!;
        var colors = b.colors;

        // Starts from a point off the button, so the normal colour is seen before hovering begins.
        f.MouseTo(500, 500);
        Assert.Equal(colors.normalColor, image.tintColor);
        f.MouseTo(100, 100);
        Assert.Equal(colors.highlightedColor, image.tintColor);
        f.MouseDown(100, 100);
        Assert.Equal(colors.pressedColor, image.tintColor);
        f.MouseUp(100, 100);
        // The pointer is still over the button, so the disabled colour has to win over the
        // highlight. An extra Frame is run before the tint is read.
        b.interactable = false;
        f.Frame();
        Assert.Equal(colors.disabledColor, image.tintColor);
    }

    [Fact]
    public void PointerOverUiIsReportedPerFinger()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        f.Button(canvas, "A", new Vector2(100, 100), new Vector2(100, 100), new List<string>());
        var panel = UiFixture.Child(canvas, "Hint", new Vector2(800, 400), new Vector2(200, 200));
        panel.AddComponent<Image>();
        // The panel has an image that could be hit, but its group lets pointers through, so finger
        // 7 must count as not over the UI.
        panel.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var es = EventSystem.For(f.Host);

        f.Touches((3, 100, 100, TouchPhase.Began), (5, 640, 600, TouchPhase.Began), (7, 800, 400, TouchPhase.Began));

        Assert.True(es.IsPointerOverGameObject(3));
        Assert.False(es.IsPointerOverGameObject(5));
        Assert.False(es.IsPointerOverGameObject(7)); // over a panel that lets pointers through
        Assert.False(es.IsPointerOverGameObject(9)); // no such finger

        f.Touches((3, 400, 400, TouchPhase.Moved));
        Assert.False(es.IsPointerOverGameObject(3)); // the finger moved off the button

        // Takes the fingers away before the mouse is tried, so the call without an id reports on
        // the mouse alone.
        f.Host.Input.ClearTouches();
        f.MouseTo(100, 100);
        Assert.True(es.IsPointerOverGameObject());
        Assert.False(es.IsPointerOverGameObject(3)); // that finger has lifted
    }

    /// <summary>
    /// Each finger keeps its own pressed button, so lifting one must neither click nor cancel the
    /// other.
    /// </summary>
    [Fact]
    public void TwoFingersPressTwoButtonsIndependently()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var canvas = f.Canvas();
        f.Button(canvas, "Left", new Vector2(100, 100), new Vector2(100, 100), clicks);
        f.Button(canvas, "Right", new Vector2(1100, 100), new Vector2(100, 100), clicks);

        f.Touches((0, 100, 100, TouchPhase.Began), (1, 1100, 100, TouchPhase.Began));
        f.Touches((0, 100, 100, TouchPhase.Stationary), (1, 1100, 100, TouchPhase.Ended));
        Assert.Equal(new[] { "Right" }, clicks);
        // The left finger vanishes without an end phase: it is released where it was.
        f.Touches();
        Assert.Equal(new[] { "Right", "Left" }, clicks);
    }

    /// <summary>
    /// Writes down the order in which the pointer and drag handlers are called, and keeps the delta
    /// of the latest drag.
    /// </summary>
    private sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Events = new();
        public Vector2 LastDelta;
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) { Events.Add("drag"); LastDelta = e.delta; }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Fact]
    public void DragStartsPastTheThresholdAndEndsOnRelease()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var pad = UiFixture.Child(canvas, "Pad", new Vector2(300, 300), new Vector2(300, 300));
        pad.AddComponent<Image>().color = new Cellbreaker.Engine.Rendering.Color(1, 1, 1, 0); // invisible but still a target
        var probe = pad.AddComponent<DragProbe>();

        f.Touches((4, 300, 300, TouchPhase.Began));
        f.Touches((4, 305, 300, TouchPhase.Moved)); // under the threshold
        Assert.Equal(new[] { "down" }, probe.Events);
        // 20 pixels from the press is past the threshold, where 5 was not. This one move yields
        // both "begin" and the first "drag".
        f.Touches((4, 320, 300, TouchPhase.Moved));
        f.Touches((4, 500, 330, TouchPhase.Moved)); // leaving the pad keeps the drag
        f.Touches((4, 500, 330, TouchPhase.Ended));

        // The release adds no further "drag", and "up" arrives before "end".
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "end" }, probe.Events);
        // The delta runs from the previous position, (500 − 320, 330 − 300) = (180, 30), not from
        // where the finger went down, which would give (200, 30).
        Assert.Equal(new Vector2(180, 30), probe.LastDelta);
    }

    /// <summary>
    /// Target for calls bound by method name. It covers a method with an int argument, one without
    /// any, and one without any that is bound to an event carrying a float.
    /// </summary>
    private sealed class Screen : Behaviour
    {
        public readonly List<string> Calls = new();
        public void ChangeScene(int sceneNo) => Calls.Add("ChangeScene " + sceneNo);
        public void btn_Play() => Calls.Add("btn_Play");
        public void SensitivityValueChanged() => Calls.Add("Sensitivity");
    }

    [Fact]
    public void OperationsBoundByNameRunWithTheirArguments()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var canvas = f.Canvas();
        var screen = new GameObject(f.Host, "GameManager").AddComponent<Screen>();
        var b = f.Button(canvas, "Play", new Vector2(100, 100), new Vector2(100, 100), clicks);
        b.onClick.AddPersistentListener(screen, "btn_Play");
        // The 3 is stored with the binding and passed to ChangeScene at each click, as the click
        // itself carries no value.
        b.onClick.AddPersistentListener(screen, "ChangeScene", 3);
        var panel = new GameObject(f.Host, "Panel");
        // The target here is a GameObject and not a component, so the lookup by name has to work
        // on both.
        b.onClick.AddPersistentListener(panel, "SetActive", false);
        var slider = UiFixture.Child(canvas, "Slider", new Vector2(600, 100), new Vector2(200, 20)).AddComponent<Slider>();
        slider.onValueChanged.AddPersistentListener(screen, "SensitivityValueChanged");

        f.Click(100, 100);
        // Assigning the value raises the event straight away, with no frame run before the check.
        slider.value = 0.5f;

        Assert.Equal(new[] { "btn_Play", "ChangeScene 3", "Sensitivity" }, screen.Calls);
        Assert.False(panel.activeSelf);
        Assert.Equal(new[] { "Play" }, clicks);
        // Persistent listeners are numbered from 0 in the order they were added, so 1 is the
        // second binding.
        Assert.Equal("ChangeScene", b.onClick.GetPersistentMethodName(1));
        // Counts the three bindings by name; the listener that the Button helper added in code is
        // left out.
        Assert.Equal(2 + 1, b.onClick.GetPersistentEventCount());
    }

    [Fact]
    public void AClickListHandedToAnotherButtonIsShared()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var canvas = f.Canvas();
        var target = f.Button(canvas, "Target", new Vector2(100, 100), new Vector2(100, 100), clicks);
        var highlight = f.Button(canvas, "Highlight", new Vector2(600, 300), new Vector2(100, 100), new List<string>());
        // From here both buttons hold the same event object, and the listener the helper gave
        // "Highlight" is no longer reachable through it.
        highlight.onClick = target.onClick;
        // Added through one button but heard through both, so two clicks give two entries each, in
        // the order the listeners were added.
        highlight.onClick.AddListener(() => clicks.Add("next step"));

        f.Click(600, 300);
        f.Click(100, 100);

        Assert.Equal(new[] { "Target", "next step", "Target", "next step" }, clicks);
    }

    /// <summary>
    /// The host is still stepped by Click; at time scale 0 the pointer handling has to go on, or a
    /// pause menu could not be left.
    /// </summary>
    [Fact]
    public void ButtonsWorkWhileTimeIsStopped()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        f.Host.Time.timeScale = 0f;
        f.Button(f.Canvas(), "Resume", new Vector2(100, 100), new Vector2(100, 100), clicks);

        f.Click(100, 100);

        Assert.Equal(new[] { "Resume" }, clicks);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheRestStillRun()
    {
        // A plain host is used because UiFixture asks for exceptions to be rethrown, and here they
        // must be caught and logged.
        var host = new Host();
        host.Input.ScreenSize = new Vector2(1280, 720);
        var clicks = new List<string>();
        var canvasGo = new GameObject(host, "Canvas");
        canvasGo.AddComponent<Canvas>();
        var go = UiFixture.Child(canvasGo.transform, "B", new Vector2(100, 100), new Vector2(100, 100));
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.onClick.AddListener(() => throw new InvalidOperationException("broken"));
        b.onClick.AddListener(() => clicks.Add("second"));

        host.Input.SetMouse(new Vector2(100, 100));
        host.Input.SetKey(KeyCode.Mouse0, true);
        // Carries the press; the second Step carries the release, which is when the listeners run.
        host.Step(0.016f);
        host.Input.SetKey(KeyCode.Mouse0, false);
        host.Step(0.016f);

        Assert.Equal(new[] { "second" }, clicks);
        // The exception is counted once, and the listener after the failing one has still run.
        Assert.Equal(1, host.ExceptionCount);
        Assert.Contains(host.Log.Lines, l => l.Contains("broken"));
    }

    /// <summary>
    /// Builds a canvas with 20 labelled buttons and a half-transparent panel, then measures 60
    /// frames of moving and clicking. Even one small allocation in layout or routing fails it.
    /// </summary>
    [Fact]
    public void LayoutAndRoutingAllocateNothingPerFrame()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var clicks = new List<string>(64); // sized up front: its growth is not the UI's
        for (int i = 0; i < 20; i++)
        {
            var b = f.Button(canvas, "B" + i, new Vector2(60 + i * 60, 300), new Vector2(50, 50), clicks);
            var label = UiFixture.Child(b, "Label", new Vector2(25, 25), new Vector2(50, 50)).AddComponent<Text>();
            label.text = "Go " + i;
        }
        var group = UiFixture.Child(canvas, "Panel", new Vector2(640, 100), new Vector2(400, 100));
        group.AddComponent<CanvasGroup>().alpha = 0.5f;
        group.AddComponent<Image>();
        // Runs ten frames before measuring, so that memory taken on first use stays out of the
        // count.
        for (int i = 0; i < 10; i++) f.MouseTo(60 + i * 60, 300);

        // This counter covers the current thread alone, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // The pointer stays on a button for four frames and then moves 60 to the right, so 60
            // frames visit 15 of the 20 buttons.
            f.Host.Input.SetMouse(new Vector2(60 + (i / 4 % 20) * 60, 300));
            // Down for the first two frames of each four and up for the other two, which makes one
            // full click per button.
            f.Host.Input.SetKey(Cellbreaker.Engine.Input.KeyCode.Mouse0, i % 4 < 2);
            f.Frame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that clicks really went through; with no clicks the zero below would prove little.
        Assert.NotEmpty(clicks);
        Assert.Equal(0, allocated);
    }
}
