/*
 * Builds one canvas of sample UI with fixed contents, laid out as a title, a coin counter and
 * three panels side by side. Build does the work from top to bottom: it makes an empty rectangle
 * with Node, then gives it a look with Rounded or Label, and MakeButton combines these for the
 * buttons. No click handlers are attached and no state is kept between calls, so the page shows
 * looks and animation only. A child needs its parent made first, since Node attaches it on
 * creation.
 */
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.UI;
using EColor = Cellbreaker.Engine.Rendering.Color;
using Image = Cellbreaker.Engine.UI.Image;

namespace Cellbreaker.Game.Developer;

/// <summary>
/// A menu-like page with every kind of UI element (buttons, a slider, bars, a pie, a scrolling
/// list, rich text), for checking the UI drawing by eye behind a developer switch.
/// </summary>
public static class UiShowcase
{
    /// <summary>
    /// Fill of the menu, settings and level list panels, so a change here shows on them together.
    /// </summary>
    private static readonly EColor PanelColor = new(0.17f, 0.2f, 0.27f, 0.95f);
    /// <summary>
    /// Shared by the slider track, the loading bar and the disc behind the pie.
    /// </summary>
    private static readonly EColor TrackColor = new(0.08f, 0.09f, 0.12f);
    private static readonly EColor Muted = new(0.8f, 0.85f, 0.9f);

    /// <summary>
    /// Each call builds a new canvas and keeps no reference to it; the caller gets the only handle
    /// this class gives out.
    /// </summary>
    public static Canvas Build(Host host)
    {
        var canvas = new GameObject(host, "ShowcaseCanvas").AddComponent<Canvas>();
        var bg = Node(canvas, "Backdrop", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Node was given zero anchor, position and size because the stretch sets the rectangle;
        // without it the backdrop would have no area.
        RectTransform.Of(bg).StretchToParent();
        bg.AddComponent<Image>().color = new EColor(0.11f, 0.13f, 0.18f, 0.85f);

        var title = Label(Node(canvas, "Title", new(0.5f, 1f), new(0, -70), new(900, 90)), "CELLBREAKER", 64, TextAnchor.MiddleCenter, true);
        title.color = new EColor(1f, 0.8f, 0.25f);
        title.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(3, -3);
        // Loops without end, swinging between the starting scale and 1.04, on unscaled time so
        // that a changed game time scale does not affect it.
        Tween.Scale(title.transform, 1.04f, 0.8f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUnscaled();
        Label(Node(canvas, "Tagline", new(0.5f, 1f), new(0, -130), new(900, 40)), "Escape the city. Break every cell.", 22, TextAnchor.MiddleCenter).color = Muted;

        // Coins, top right.
        var coins = Node(canvas, "Coins", new(1f, 1f), new(-140, -50), new(220, 56));
        // A radius of half the height makes round ends: 28 for 56 here, and 20 on the 40 by 40
        // icon makes a full circle.
        Rounded(coins, new EColor(0, 0, 0, 0.45f), 28);
        Rounded(Node(coins.transform, "Icon", new(0f, 0.5f), new(30, 0), new(40, 40)), new EColor(1f, 0.78f, 0.1f), 20);
        Label(Node(coins.transform, "Count", new(0.5f, 0.5f), new(20, 0), new(160, 56)), "12450", 28, TextAnchor.MiddleLeft, true).color = new EColor(1, 0.9f, 0.4f);

        // Main buttons.
        var menu = Node(canvas, "Menu", new(0.5f, 0.5f), new(-400, -50), new(360, 400));
        Rounded(menu, PanelColor, 24);
        string[] names = { "PLAY", "CONTINUE", "SETTINGS", "EXIT" };
        // Matched to the names by index, so a new caption needs a colour at the same place or the
        // loop runs past the end of this array.
        EColor[] colors = { new(0.2f, 0.7f, 0.35f), new(0.2f, 0.5f, 0.85f), new(0.45f, 0.45f, 0.55f), new(0.85f, 0.3f, 0.3f) };
        // Offsets run -65, -155, -245, -335; a step of 90 with buttons 68 high leaves 22 between
        // them.
        for (int i = 0; i < names.Length; i++)
            MakeButton(menu.transform, names[i], new(0.5f, 1f), new(0, -65 - i * 90), new(290, 68), colors[i]);

        // Settings: slider, loading bar, pie, rich text.
        var settings = Node(canvas, "Settings", new(0.5f, 0.5f), new(30, -50), new(440, 400));
        Rounded(settings, PanelColor, 24);
        Label(Node(settings.transform, "Head", new(0.5f, 1f), new(0, -38), new(400, 50)), "Settings", 32, TextAnchor.MiddleCenter, true);
        Label(Node(settings.transform, "SensLabel", new(0.5f, 1f), new(0, -90), new(380, 30)), "Look sensitivity", 22, TextAnchor.MiddleLeft).color = Muted;
        var sliderGo = Node(settings.transform, "Sensitivity", new(0.5f, 1f), new(0, -128), new(380, 18));
        Rounded(sliderGo, TrackColor, 9);
        // Left with no size and not stretched: the slider gets this rectangle as its fillRect and
        // is relied on to give it its extent.
        var fill = Node(sliderGo.transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Rounded(fill, new EColor(1f, 0.7f, 0.2f), 9);
        var handle = Node(sliderGo.transform, "Handle", Vector2.Zero, Vector2.Zero, new(32, 32));
        Rounded(handle, EColor.white, 16);
        var slider = sliderGo.AddComponent<Slider>();
        slider.fillRect = RectTransform.Of(fill);
        slider.handleRect = RectTransform.Of(handle);
        slider.value = 0.6f;

        Label(Node(settings.transform, "LoadLabel", new(0.5f, 1f), new(0, -180), new(380, 30)), "Loading city… 45%", 22, TextAnchor.MiddleLeft).color = Muted;
        var bar = Node(settings.transform, "LoadingBar", new(0.5f, 1f), new(0, -218), new(380, 24));
        Rounded(bar, TrackColor, 12);
        var inner = Node(bar.transform, "InnerBar", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        RectTransform.Of(inner).StretchToParent(3);
        // The inset of 3 on each side leaves 18 of the bar's 24 height, so radius 9 keeps the ends
        // round inside the track's 12.
        var innerImage = Rounded(inner, new EColor(0.3f, 0.8f, 0.4f), 9);
        innerImage.type = ImageType.Filled;
        // Only the bar is animated; the percentage in the label above is fixed text.
        Tween.Fill(innerImage, 1f, 3f).SetEase(Ease.Linear).SetLoops(-1).SetUnscaled();
        innerImage.fillAmount = 0.45f;

        var pie = Node(settings.transform, "Cooldown", Vector2.Zero, new(75, 75), new(90, 90));
        Rounded(pie, TrackColor, 45);
        var pieFill = Node(pie.transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        RectTransform.Of(pieFill).StretchToParent(6);
        // Radius 39 is half of what the inset leaves, 90 - 2 * 6 = 78, which keeps the pie a
        // circle within its 45 radius disc.
        var pieImage = Rounded(pieFill, new EColor(0.3f, 0.7f, 1f), 39);
        pieImage.type = ImageType.Filled;
        pieImage.fillMethod = FillMethod.Radial360;
        pieImage.fillOrigin = 2;
        pieImage.fillAmount = 0.7f;
        var rich = Label(Node(settings.transform, "Privacy", Vector2.Zero, new(280, 75), new(290, 90)),
            "Read our <color=#66B3FF><link=\"privacy\">privacy policy</link></color> and <b>terms</b> before playing.", 20, TextAnchor.MiddleLeft);
        rich.color = Muted;

        // A scrolling list of levels, clipped to its frame.
        var listFrame = Node(canvas, "Levels", new(0.5f, 0.5f), new(430, -50), new(220, 400));
        Rounded(listFrame, PanelColor, 24);
        var view = Node(listFrame.transform, "Viewport", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        RectTransform.Of(view).StretchToParent(12);
        view.AddComponent<Image>().color = new EColor(0, 0, 0, 0.2f);
        view.AddComponent<RectMask2D>();
        // Ten rows of 72 plus 8 make 728, more than the 376 left in the viewport (400 less 12 at
        // top and bottom), so there is something to scroll. The 10 and 72 must agree with the loop
        // below.
        var content = Node(view.transform, "Content", new(0.5f, 1f), Vector2.Zero, new(0, 10 * 72 + 8));
        var crt = RectTransform.Of(content);
        // Replaces the single anchor point set by Node with the parent's whole top edge, so the
        // zero width in the size means as wide as the viewport.
        crt.anchorMin = new(0, 1);
        crt.anchorMax = new(1, 1);
        crt.pivot = new(0.5f, 1f);
        crt.anchoredPosition = new(0, -40);
        for (int i = 0; i < 10; i++)
        {
            // Levels 1 to 3 are blue and can be pressed, 4 to 10 are grey and cannot; both tests
            // on i must change together.
            var b = MakeButton(content.transform, "Level " + (i + 1), new(0.5f, 1f), new(0, -44 - i * 72), new(176, 62),
                i < 3 ? new EColor(0.25f, 0.55f, 0.9f) : new EColor(0.35f, 0.37f, 0.45f));
            b.interactable = i < 3;
        }
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.horizontal = false;
        return canvas;
    }

    /// <summary>
    /// The anchor is a single point in the parent, from (0, 0) at bottom left to (1, 1) at top
    /// right, so size is the real size and pos the offset from that point: (0.5, 1) with (0, -70)
    /// lies 70 below the middle of the top edge.
    /// </summary>
    private static GameObject Node(Component parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(parent.Host, name);
        // False keeps the local values instead of preserving the world pose, so the parent's
        // placement carries over to the child.
        go.transform.SetParent(parent.transform, false);
        var rt = RectTransform.Of(go);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return go;
    }

    private static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) => Node(parent.transform, name, anchor, pos, size);

    private static Image Rounded(GameObject go, EColor color, float radius)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    private static Text Label(GameObject holder, string s, int size, TextAnchor anchor, bool bold = false)
    {
        var t = holder.AddComponent<Text>();
        t.text = s;
        t.fontSize = size;
        t.alignment = anchor;
        t.bold = bold;
        return t;
    }

    /// <summary>
    /// The caption also names the object. The text goes on a child stretched over the button, apart
    /// from the background image, and the Button is returned so the caller can set its state.
    /// </summary>
    private static Button MakeButton(Transform parent, string caption, Vector2 anchor, Vector2 pos, Vector2 size, EColor color)
    {
        var go = Node(parent, caption, anchor, pos, size);
        Rounded(go, color, 14);
        go.AddComponent<Shadow>().effectDistance = new Vector2(0, -4);
        var b = go.AddComponent<Button>();
        var label = Node(go.transform, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        RectTransform.Of(label).StretchToParent();
        var t = Label(label, caption, 26, TextAnchor.MiddleCenter, true);
        t.gameObject.AddComponent<Outline>().effectColor = new EColor(0, 0, 0, 0.35f);
        return b;
    }
}
