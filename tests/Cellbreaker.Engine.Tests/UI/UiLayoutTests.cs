using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// A 200×80 button anchored to the top-right corner 20 units in from both edges, and a panel
    /// stretched over the lower half with a 10-unit inset, at the reference size and at others.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0)]
    [InlineData(2560, 1440, 2.0)]
    [InlineData(640, 360, 0.5)]
    [InlineData(1920, 720, 1.2247449)] // wider: half-way (in log terms) between matching width and height
    public void AnchoredRectanglesFollowTheWindow(float w, float h, float scale)
    {
        // The scale is measured against 1280×720. For 1920×720 the width ratio is 1.5 and the
        // height ratio 1, and their geometric mean √1.5 ≈ 1.2247 is the expected factor.
        var f = new UiFixture(w, h);
        var canvas = f.Canvas();
        var corner = new GameObject(f.Host, "Corner");
        corner.transform.SetParent(canvas.transform, false);
        var rt = RectTransform.Of(corner);
        rt.anchorMin = rt.anchorMax = Vector2.One;
        rt.pivot = Vector2.One;
        rt.anchoredPosition = new Vector2(-20, -20);
        rt.sizeDelta = new Vector2(200, 80);

        var lower = new GameObject(f.Host, "Lower");
        lower.transform.SetParent(canvas.transform, false);
        var lrt = RectTransform.Of(lower);
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = new Vector2(1, 0.5f);
        // With stretched anchors the offsets move the two corners away from their anchors:
        // offsetMin pushes the lower-left corner in, and offsetMax needs negative values to pull
        // the upper-right corner in. At 1280×720 the panel runs from (10, 10) to (1270, 350).
        lrt.offsetMin = new Vector2(10, 10);
        lrt.offsetMax = new Vector2(-10, -10);

        Assert.Equal(scale, canvas.scaleFactor, 4);
        var r = rt.GetScreenRect();
        // Screen y grows upwards, so the margin and height are taken from h. At 2560×1440 with
        // scale 2 this gives x = 2560 − 440 = 2120, y = 1440 − 200 = 1240 and a size of 400×160.
        AssertRect(w - (20 + 200) * scale, h - (20 + 80) * scale, 200 * scale, 80 * scale, r);
        var lr = lrt.GetScreenRect();
        AssertRect(10 * scale, 10 * scale, w - 20 * scale, h / 2 - 20 * scale, lr);
        // Unlike GetScreenRect, rect is in canvas units, so the window width is divided by the
        // scale before the two insets come off.
        Assert.Equal(w / scale - 20, lrt.rect.width, 2);

        // The layout pass that drawing and pointers use agrees with the direct computation.
        corner.AddComponent<Image>();
        f.Frame();
        Assert.Equal(r, corner.GetComponent<Image>()!.layoutRect);
    }

    /// <summary>
    /// Compares to two decimals, as the scale for the wide window is not a round number.
    /// </summary>
    private static void AssertRect(float x, float y, float width, float height, Rect r)
    {
        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(width, r.width, 2);
        Assert.Equal(height, r.height, 2);
    }

    /// <summary>
    /// The panel covers x 440 to 840 and y 260 to 460. The child hangs from its top-left corner, 10
    /// in and 10 down, so its top is at 450 and its bottom at 430.
    /// </summary>
    [Fact]
    public void ChildrenFollowParentAnchorsAndScale()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var panel = UiFixture.Child(canvas, "Panel", new Vector2(640, 360), new Vector2(400, 200));
        var child = new GameObject(f.Host, "Child");
        child.transform.SetParent(panel.transform, false);
        var crt = RectTransform.Of(child);
        crt.anchorMin = crt.anchorMax = new Vector2(0, 1); // top-left of the panel
        crt.pivot = new Vector2(0, 1);
        crt.anchoredPosition = new Vector2(10, -10);
        crt.sizeDelta = new Vector2(50, 20);

        Assert.Equal(new Rect(450, 430, 50, 20), crt.GetScreenRect());

        // Scaling the panel about its centre pulls the child in and shrinks it.
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        // At half scale the panel covers x 540 to 740 and y 310 to 410. The child's inset of 10
        // becomes 5, which gives a left edge of 545, a top of 405 and, with a height of 10, a
        // bottom of 395.
        Assert.Equal(new Rect(545, 395, 25, 10), crt.GetScreenRect());

        // Setting a screen position moves the pivot there in the scaled parent's units.
        crt.position = new Vector2(600, 400);
        Assert.Equal(new Vector2(600, 400), crt.position);
        // The pivot is the top-left corner, so the rectangle lies below y = 400 and starts at 390,
        // still at half size.
        Assert.Equal(new Rect(600, 390, 25, 10), crt.GetScreenRect());
    }

    /// <summary>
    /// Nothing here adds a RectTransform by hand: adding the Text has to bring one along, and the
    /// component must hand out that same instance.
    /// </summary>
    [Fact]
    public void UiElementsGetARectTransformOfTheirOwn()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var go = new GameObject(f.Host, "Label");
        go.transform.SetParent(canvas.transform, false);
        var text = go.AddComponent<Text>();
        Assert.NotNull(go.GetComponent<RectTransform>());
        Assert.Same(go.GetComponent<RectTransform>(), text.rectTransform);
        Assert.Same(canvas, text.canvas);
    }

    /// <summary>
    /// A floating bar built under a hidden holder, the way a level prepares one for someone who waits
    /// out of play: nothing of it has woken yet.
    /// </summary>
    private static (GameObject Holder, RectTransform Fill) HiddenBar(UiFixture f, string name)
    {
        var holder = new GameObject(f.Host, name);
        holder.SetActive(false);
        var barGo = new GameObject(f.Host, name + " Bar");
        barGo.transform.SetParent(holder.transform, false);
        RectTransform.Of(barGo);
        barGo.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        var back = UiFixture.Child(barGo.GetComponent<Canvas>()!, "Back", new Vector2(50, 5), new Vector2(100, 10));
        back.AddComponent<Image>();
        var fill = UiFixture.Child(back.transform, "Fill", new Vector2(25, 5), new Vector2(50, 10));
        fill.AddComponent<Image>();
        return (holder, fill.GetComponent<RectTransform>()!);
    }

    [Fact]
    public void APanelBuiltHiddenWakesWithoutAllocatingWhenFirstShown()
    {
        var f = new UiFixture();
        f.Canvas(); // the screen canvas: the UI system is up before the bars
        var (first, _) = HiddenBar(f, "First");
        var (second, fill) = HiddenBar(f, "Second");
        f.Frame();
        first.SetActive(true); // the first of its kind pays the one-off costs
        f.Frame();
        Assert.False(fill.Awoken);

        long before = GC.GetAllocatedBytesForCurrentThread();
        second.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(fill.Awoken);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ASecondRectTransformIsReportedWhenItsObjectWakes()
    {
        var f = new UiFixture();
        f.Canvas(); // the screen canvas: the UI system is up before the bars
        var (holder, fill) = HiddenBar(f, "Holder");
        fill.gameObject.AddComponent<RectTransform>();
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.Contains("more than one RectTransform"));

        holder.SetActive(true);

        Assert.Contains(f.Host.Log.Lines, l => l.Contains("Fill has more than one RectTransform; the first one is used."));
    }

    /// <summary>
    /// The inner image gets 0.5 × 0.5 = 0.25. The group on "Own" ignores its parents, so its 0.9
    /// stands alone instead of becoming 0.225.
    /// </summary>
    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheTree()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var outer = UiFixture.Child(canvas, "Outer", new Vector2(100, 100), new Vector2(100, 100));
        outer.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UiFixture.Child(outer.transform, "Inner", new Vector2(50, 50), new Vector2(10, 10));
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        var image = inner.AddComponent<Image>();
        var own = UiFixture.Child(inner.transform, "Own", new Vector2(5, 5), new Vector2(5, 5));
        var reset = own.AddComponent<CanvasGroup>();
        reset.ignoreParentGroups = true;
        reset.alpha = 0.9f;
        var ownImage = own.AddComponent<Image>();

        f.Frame();

        Assert.Equal(0.25f, image.inheritedAlpha, 4);
        Assert.Equal(0.25f, image.drawColor.a, 4);
        Assert.Equal(0.9f, ownImage.inheritedAlpha, 4);
        // The list is in drawing order, parent before child, so the child is painted over it.
        Assert.Equal(new[] { image, ownImage }, EventSystem.For(f.Host).DrawList);
    }

    /// <summary>
    /// The projection is swapped step by step: none, a hand-written function, one that returns
    /// null, and finally the main camera. Each change needs a Frame before the layout shows it.
    /// </summary>
    [Fact]
    public void WorldSpaceCanvasIsPlacedByTheProjection()
    {
        var f = new UiFixture();
        var es = EventSystem.For(f.Host);
        var bar = new GameObject(f.Host, "HealthBar");
        bar.transform.position = new Vector3(0, 2, 0);
        var canvas = bar.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(100, 10);
        bar.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f); // a 1 × 0.1 world-unit bar
        var fill = UiFixture.Child(canvas, "Fill", Vector2.Zero, Vector2.Zero);
        // The child was made with zero size; stretching makes it fill the canvas, so its rectangle
        // stands for the whole bar.
        RectTransform.Of(fill).StretchToParent();
        var image = fill.AddComponent<Image>();

        f.Frame();
        Assert.Empty(es.DrawList); // nothing to project with yet

        // A simple camera: 100 pixels per world unit, centred on the screen, 10 units away.
        es.WorldToScreen = p => new Vector3(640 + p.X * 100, 360 + p.Y * 100, 10);
        f.Frame();
        // The bar's centre (0, 2, 0) projects to (640, 560). One world unit is 100 pixels, so 1 ×
        // 0.1 units gives 100×10 pixels with the lower-left corner at (590, 555).
        Assert.Equal(new Rect(590, 555, 100, 10), image.layoutRect);
        Assert.Null(es.Raycast(new Vector2(640, 560))); // bars in the world never take pointers

        es.WorldToScreen = p => null; // behind the camera
        f.Frame();
        Assert.Empty(es.DrawList);

        // Unset, the main camera projects: one looking at the bar from 10 units straight ahead.
        es.WorldToScreen = null;
        var camGo = new GameObject(f.Host, "Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 2, -10);
        camGo.AddComponent<Cellbreaker.Engine.Rendering.Camera>();
        f.Frame();
        var r = image.layoutRect;
        Assert.Equal(640f, r.center.X, 1);
        Assert.Equal(360f, r.center.Y, 1);
        // Checks the bar's proportions, not its size in pixels, which depends on the camera's
        // field of view.
        Assert.Equal(10f, r.width / r.height, 2);
        camGo.transform.position = new Vector3(0, 2, 10); // now the bar is behind it
        f.Frame();
        Assert.Empty(es.DrawList);
    }

    /// <summary>
    /// A 1 × 0.1 world-unit bar in front of the main camera (60° of view over 720 pixels), at a
    /// depth and turned away by a yaw, as a fighter's bar comes when he walks up to the lens and
    /// the bar has not yet turned to face it: it is as wide on screen as it is at its centre,
    /// not blown up by its near end; one nearer than the near plane is not drawn at all, as the
    /// camera would not draw a shape there. One close beside the lens and turned to it stays
    /// off the screen, where its centre is, rather than stretching over it.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0f)]
    [InlineData(0.6f, 0f, 75f)]
    [InlineData(0.5f, 0f, 85f)]
    [InlineData(0.5f, 2.8f, -80f)]
    [InlineData(0.5f, -2.8f, 80f)]
    [InlineData(0.2f, 0f, 0f)]
    public void WorldSpaceCanvasNearTheLensIsAsWideAsAtItsCentre(float depth, float side, float yaw)
    {
        var f = new UiFixture();
        var es = EventSystem.For(f.Host);
        var camGo = new GameObject(f.Host, "Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Cellbreaker.Engine.Rendering.Camera>();
        var bar = new GameObject(f.Host, "HealthBar");
        bar.transform.position = new Vector3(side, 0, depth);
        bar.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var canvas = bar.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(100, 10);
        bar.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var fill = UiFixture.Child(canvas, "Fill", Vector2.Zero, Vector2.Zero);
        RectTransform.Of(fill).StretchToParent();
        var image = fill.AddComponent<Image>();

        f.Frame();

        if (depth < cam.nearClipPlane)
        {
            Assert.Empty(es.DrawList);
            return;
        }
        float focal = 360f / MathF.Tan(30f * MathF.PI / 180f);
        float expected = focal * MathF.Cos(yaw * MathF.PI / 180f) / depth;
        var r = image.layoutRect;
        Assert.True(MathF.Abs(r.width - expected) <= expected * 0.05f, $"bar {r.width:0} px wide at {depth} m, {side} m aside, turned {yaw}°, {expected:0} px expected");
        Assert.Equal(640f + focal * side / depth, r.center.X, 0);
    }

    [Fact]
    public void SliderTakesItsValueFromWhereItIsPressedAndDragged()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var go = UiFixture.Child(canvas, "Sensitivity", new Vector2(300, 100), new Vector2(200, 20));
        go.AddComponent<Image>();
        var fill = UiFixture.Child(go.transform, "Fill", Vector2.Zero, Vector2.Zero);
        var slider = go.AddComponent<Slider>();
        slider.fillRect = RectTransform.Of(fill);
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var changes = new List<float>();
        // Collects the events, so that moves which leave the rounded value unchanged can be told
        // from real changes.
        slider.onValueChanged.AddListener(changes.Add);

        // The track runs from x = 200 to x = 400.
        f.Touches((1, 262, 100, TouchPhase.Began));   // 31 % → 3.1 → 3
        Assert.Equal(3f, slider.value);
        f.Touches((1, 264, 100, TouchPhase.Moved));   // 3.2 → still 3, no event
        f.Touches((1, 346, 100, TouchPhase.Moved));   // 7.3 → 7
        f.Touches((1, 500, 160, TouchPhase.Moved));   // past the end, off the slider → 10
        f.Touches((1, 500, 160, TouchPhase.Ended));
        Assert.Equal(new[] { 3f, 7f, 10f }, changes);
        // The fill shows the value through its right anchor: 10 out of 10 puts it at the far end.
        Assert.Equal(Vector2.One, slider.fillRect.anchorMax);

        slider.wholeNumbers = false;
        // The fill moves to 2.5 / 10 = 0.25 although no event is raised, so the count stays at 3.
        slider.SetValueWithoutNotify(2.5f);
        Assert.Equal(0.25f, slider.fillRect.anchorMax.X, 4);
        Assert.Equal(3, changes.Count);

        slider.interactable = false;
        // x = 380 is 90 % along the track and would give 9 if the slider still reacted.
        f.Touches((2, 380, 100, TouchPhase.Began));
        f.Touches((2, 380, 100, TouchPhase.Ended));
        Assert.Equal(2.5f, slider.value);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckmark()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var go = UiFixture.Child(canvas, "Music", new Vector2(100, 100), new Vector2(40, 40));
        go.AddComponent<Image>();
        var check = UiFixture.Child(go.transform, "Check", new Vector2(20, 20), new Vector2(30, 30)).AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        toggle.graphic = check;
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);

        // The toggle starts switched on, so the first click turns it off and the second brings the
        // checkmark back.
        f.Click(100, 100);
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        f.Click(100, 100);
        Assert.Equal(new[] { false, true }, values);
        Assert.True(check.enabled);
    }
}
