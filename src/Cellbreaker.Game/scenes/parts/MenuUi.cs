/*
 * Creates menu elements as game objects under a given parent and returns the part a caller is
 * likely to change later. Canvas makes the root; below it, Node places an element of fixed size
 * and Stretch one that follows its parent, and the other builders add images, text and input to
 * one of these two. Larger pieces such as Modal, Slider and CoinChip are put together from the
 * smaller ones. The parent must exist first, because the host is read from it. No state is kept
 * between calls: wiring, hiding and filling in values are left to the caller.
 */
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// Builds the menus' UI in one look: canvases that keep a 1280 × 720 area on screen, panels,
/// labels, large buttons with hover and press tints, bars, sliders, modal dialogues and the coin
/// chip. Positions are canvas units from the anchor; the pivot sits on the anchor unless given.
/// </summary>
public static class MenuUi
{
    /// <summary>
    /// The area that positions and sizes are measured in. A dialogue card 620 high, for example,
    /// leaves 50 units above and below it.
    /// </summary>
    public static readonly Vector2 Reference = new(1280f, 720f);

    /// <summary>
    /// Node uses the anchor as the pivot too when no pivot is passed, so these values also choose
    /// which point of the element is placed. Offsets from Top and Right therefore have to be
    /// negative to stay inside the parent.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public static readonly Color Navy = Color.FromHex(0x101826);
    public static readonly Color PanelColour = Color.FromHex(0x18233A, 0.96f);
    public static readonly Color PanelLight = Color.FromHex(0x24324D, 0.96f);
    public static readonly Color Accent = Color.FromHex(0xF5A300);
    public static readonly Color TextColour = Color.FromHex(0xF4F6FA);
    public static readonly Color Muted = Color.FromHex(0xA9B6CB);
    /// <summary>
    /// Caption colour for the orange Primary buttons; the other styles use TextColour.
    /// </summary>
    public static readonly Color Dark = Color.FromHex(0x1A1205);
    /// <summary>
    /// Alpha 0.78 lets a little of the screen show through behind a dialogue.
    /// </summary>
    public static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.78f);
    public static readonly Color Health = Color.FromHex(0x3CC46E);
    public static readonly Color Power = Color.FromHex(0xF2552C);

    public static Vector2 V(float x, float y) => new(x, y);

    // --- structure ---

    public static GameObject Canvas(Host host, string name, int sortingOrder = 0)
    {
        var go = new GameObject(host, name);
        var canvas = go.AddComponent<Canvas>();
        // Canvases with a higher order draw over those with a lower one.
        canvas.sortingOrder = sortingOrder;
        canvas.referenceResolution = Reference;
        go.AddComponent<CanvasExpand>();
        return go;
    }

    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(parent.Host, name);
        go.transform.SetParent(parent, false);
        // With anchor Right, position (-14, 0) and width 90, the element's right edge lies 14
        // units inside the parent's and its left edge 104 units inside. Passing a pivot of its own
        // breaks this link between anchor and edge.
        RectTransform.Of(go).Set(anchor, position, size, pivot ?? anchor);
        return go;
    }

    /// <summary>An element filling its parent, less <paramref name="inset"/> on each side.</summary>
    public static GameObject Stretch(Transform parent, string name, float inset = 0f)
    {
        var go = new GameObject(parent.Host, name);
        go.transform.SetParent(parent, false);
        RectTransform.Of(go).StretchToParent(inset);
        return go;
    }

    // --- pictures and panels ---

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color colour, float corner = 18f, bool shadow = true)
    {
        // The image takes clicks unless the caller clears raycastTarget, as Modal does for its
        // strip and CoinChip for its chip. The shadow sits on the same object, so it follows the
        // panel when that is moved or hidden.
        var image = Node(parent, name, anchor, position, size).AddComponent<Image>();
        image.color = colour;
        image.cornerRadius = corner;
        if (shadow) AddShadow(image.gameObject, new Vector2(0f, -6f), new Color(0f, 0f, 0f, 0.35f));
        return image;
    }

    /// <summary>A whole-screen colour that also stops clicks from reaching what lies under it.</summary>
    public static Image Backdrop(Transform parent, string name, Color colour)
    {
        // Clicks are stopped because raycastTarget is left on; clearing it would let them through
        // to the screen below.
        var image = Stretch(parent, name).AddComponent<Image>();
        image.color = colour;
        return image;
    }

    /// <summary>A whole-screen picture, cut to fill the screen at any shape.</summary>
    public static Image BackgroundPicture(Transform parent, string name, Texture2D picture)
    {
        var image = Stretch(parent, name).AddComponent<Image>();
        image.sprite = picture;
        // The cast comes before the division to keep the fraction: 1920 by 1080 gives 1.78, where
        // whole-number division would give 1.
        image.gameObject.AddComponent<AspectCover>().aspect = picture.width / (float)picture.height;
        return image;
    }

    /// <summary>
    /// The size is a box to fit into, not the final shape: preserveAspect keeps the picture's
    /// proportions within it. Clicks pass through, so an icon does not get in the way of the button
    /// it lies on. A missing tint becomes white, which leaves the picture's colours as they are.
    /// </summary>
    public static Image Picture(Transform parent, string name, Texture2D picture, Vector2 anchor, Vector2 position, Vector2 size, Color? tint = null)
    {
        var image = Node(parent, name, anchor, position, size).AddComponent<Image>();
        image.sprite = picture;
        image.color = tint ?? Color.white;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// A negative y in the distance drops the shadow below the element. The object needs its Image
    /// or Text as well, since the effect has nothing to draw from otherwise.
    /// </summary>
    public static void AddShadow(GameObject go, Vector2 distance, Color colour)
    {
        var shadow = go.AddComponent<Shadow>();
        shadow.effectDistance = distance;
        shadow.effectColor = colour;
    }

    // --- text ---

    public static Text Label(Transform parent, string name, string text, int fontSize, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? colour = null, bool bold = false, bool shadow = true)
    {
        var label = Node(parent, name, anchor, position, box).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        // The colour parameter is nullable because TextColour is no compile-time constant and
        // cannot be a default value.
        label.color = colour ?? TextColour;
        label.bold = bold;
        if (shadow) AddShadow(label.gameObject, new Vector2(0f, -2f), new Color(0f, 0f, 0f, 0.6f));
        return label;
    }

    /// <summary>A big game title with a dark outline.</summary>
    public static Text Title(Transform parent, string name, string text, int fontSize, Vector2 anchor, Vector2 position, Vector2 box, Color? colour = null)
    {
        // Accent is filled in here, as Label would turn a missing colour into TextColour. Label's
        // shadow is switched off because the outline takes its place.
        var label = Label(parent, name, text, fontSize, anchor, position, box, TextAnchor.MiddleCenter, colour ?? Accent, bold: true, shadow: false);
        var outline = label.gameObject.AddComponent<Outline>();
        outline.effectDistance = new Vector2(3f, -3f);
        outline.effectColor = new Color(0.05f, 0.03f, 0f, 0.9f);
        return label;
    }

    // --- buttons ---

    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        MenuButtonStyle style = MenuButtonStyle.Primary, int fontSize = 30)
    {
        var go = Node(parent, name, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.color = Fill(style);
        // The corner shrinks with low buttons and stops at 16: a height of 40 gives 12, while 76
        // would give 22.8 and is held at 16.
        image.cornerRadius = MathF.Min(16f, size.Y * 0.3f);
        // The shadow has the style's darker shade and lies 5 units lower, so it reads as the
        // button's lower edge. Quiet buttons stay flat.
        if (style != MenuButtonStyle.Quiet) AddShadow(go, new Vector2(0f, -5f), Edge(style));
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        // These tints multiply the image's own colour, so white shows the style's fill unchanged
        // and values above 1 brighten it. One block thus serves every style.
        button.colors = new ColorBlock
        {
            normalColor = Color.white,
            highlightedColor = new Color(1.18f, 1.18f, 1.18f, 1f),
            pressedColor = new Color(0.72f, 0.72f, 0.72f, 1f),
            disabledColor = new Color(0.5f, 0.5f, 0.55f, 0.75f),
            colorMultiplier = 1f,
        };
        // An empty caption makes no text child, which leaves room for an icon or a label of the
        // caller's own. The caption must not be null, as its length is read.
        if (caption.Length > 0)
        {
            // The inset of 6 on each side leaves a 360 by 76 button a text area of 348 by 64.
            var label = Stretch(go.transform, "Text", 6f).AddComponent<Text>();
            label.text = caption;
            label.fontSize = fontSize;
            label.alignment = TextAnchor.MiddleCenter;
            label.bold = true;
            label.color = style == MenuButtonStyle.Primary ? Dark : TextColour;
            // Primary captions are dark already, so a dark shadow would blur them instead of
            // lifting them off the fill.
            if (style != MenuButtonStyle.Primary) AddShadow(label.gameObject, new Vector2(0f, -2f), new Color(0f, 0f, 0f, 0.5f));
        }
        return button;
    }

    /// <summary>A square button showing a picture (arrows, close).</summary>
    public static Button IconButton(Transform parent, string name, Texture2D icon, Vector2 anchor, Vector2 position, float size,
        MenuButtonStyle style = MenuButtonStyle.Secondary)
    {
        // The empty caption keeps Button from adding text. The icon takes 60% of the side, so a
        // 76-unit button shows it at 45.6.
        var button = Button(parent, name, "", anchor, position, new Vector2(size, size), style);
        Picture(button.transform, "Icon", icon, Center, Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f));
        return button;
    }

    /// <summary>
    /// Adds a listener by method name and returns the button so that calls can be chained. Binding
    /// again adds to what is there instead of replacing it. The name is a plain string, so pass
    /// nameof to let a rename be caught at build time.
    /// </summary>
    public static Button Bind(this Button button, Behaviour target, string operation, object? argument = null)
    {
        button.onClick.AddPersistentListener(target, operation, argument);
        return button;
    }

    /// <summary>
    /// The argument true includes inactive objects, so a caption can be changed while its menu is
    /// hidden. The result is the first text found, or null for a button without one, such as an
    /// icon button.
    /// </summary>
    public static Text? CaptionOf(Button button) => button.GetComponentInChildren<Text>(true);

    /// <summary>
    /// Quiet is the fallback case, so a new style without an entry here would take its look. Add
    /// one in Edge as well, or the new style's shadow will be invisible.
    /// </summary>
    private static Color Fill(MenuButtonStyle style) => style switch
    {
        MenuButtonStyle.Primary => Accent,
        MenuButtonStyle.Secondary => Color.FromHex(0x2E4468),
        MenuButtonStyle.Danger => Color.FromHex(0xC93A36),
        MenuButtonStyle.Good => Color.FromHex(0x2FA35E),
        _ => Color.FromHex(0x22304A, 0.85f),
    };

    private static Color Edge(MenuButtonStyle style) => style switch
    {
        MenuButtonStyle.Primary => Color.FromHex(0x8A5200),
        MenuButtonStyle.Secondary => Color.FromHex(0x121D30),
        MenuButtonStyle.Danger => Color.FromHex(0x6E1A18),
        MenuButtonStyle.Good => Color.FromHex(0x145232),
        _ => Color.clear,
    };

    // --- bars and sliders ---

    /// <summary>A track with a horizontal fill; returns the fill image (its fill amount is the value).</summary>
    public static Image Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        // Half the height as corner radius gives the track round ends. The fill is inset by 3 on
        // each side and needs its own radius: a bar 24 high has a track radius of 12 and a fill 18
        // high with radius 9.
        var track = Panel(parent, name, anchor, position, size, Color.FromHex(0x2A3650, 0.95f), size.Y * 0.5f, shadow: false);
        var bar = Stretch(track.transform, "Fill", 3f).AddComponent<Image>();
        bar.color = fill;
        // The filled type shows part of the image according to its fill amount, from 0 to 1,
        // starting at the left, so changing the value needs no resizing.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = 0;
        bar.cornerRadius = (size.Y - 6f) * 0.5f;
        bar.raycastTarget = false;
        return bar;
    }

    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max)
    {
        var go = Node(parent, name, anchor, position, size);
        var track = go.AddComponent<Image>();
        track.color = Color.FromHex(0x0B111C, 0.95f);
        track.cornerRadius = size.Y * 0.5f;

        var fillArea = Stretch(go.transform, "Fill Area");
        // The far corner is measured from the parent's top right, hence the negative offsets. The
        // 4-unit margin makes the fill 8 lower than the track, which its corner radius allows for
        // below.
        RectTransform.Of(fillArea).offsetMin = new Vector2(4f, 4f);
        RectTransform.Of(fillArea).offsetMax = new Vector2(-4f, -4f);
        var fill = Stretch(fillArea.transform, "Fill").AddComponent<Image>();
        fill.color = Accent;
        fill.cornerRadius = (size.Y - 8f) * 0.5f;
        fill.raycastTarget = false;

        var handleArea = Stretch(go.transform, "Handle Slide Area");
        // Shortens the handle's travel by half the track's height at each end. On a track 20 high
        // its centre stops 10 units from either end.
        RectTransform.Of(handleArea).offsetMin = new Vector2(size.Y * 0.5f, 0f);
        RectTransform.Of(handleArea).offsetMax = new Vector2(-size.Y * 0.5f, 0f);
        var handleGo = Stretch(handleArea.transform, "Handle");
        var handleRect = RectTransform.Of(handleGo);
        // The handle is stretched vertically, so 14 is added to its parent's height, while the
        // width is given in full because the slider pins it to one point along the track. A track
        // 20 high gets a 34 by 34 handle, and the radius of 17 makes it round.
        handleRect.sizeDelta = new Vector2(size.Y + 14f, 14f);
        var handle = handleGo.AddComponent<Image>();
        handle.color = TextColour;
        handle.cornerRadius = (size.Y + 14f) * 0.5f;
        AddShadow(handleGo, new Vector2(0f, -3f), new Color(0f, 0f, 0f, 0.5f));

        var slider = go.AddComponent<Slider>();
        // The handle, not the track, shows the hover and press tints. The slider then moves the
        // fill and handle inside their two areas as its value changes.
        slider.targetGraphic = handle;
        slider.fillRect = RectTransform.Of(fill.gameObject);
        slider.handleRect = handleRect;
        // Sets the range alone; the starting value is for the caller to assign afterwards.
        slider.minValue = min;
        slider.maxValue = max;
        return slider;
    }

    // --- dialogues ---

    /// <summary>
    /// A dialogue over a dimmed screen (which stops clicks reaching the screen under it), with a
    /// card and its title. Returns the dialogue's root; <paramref name="card"/> holds its content.
    /// </summary>
    public static GameObject Modal(Transform parent, string name, Vector2 cardSize, string title, out Transform card)
    {
        // The dialogue is returned active. Callers hide the root themselves once the content is
        // in, as the terms dialogue does.
        var root = Stretch(parent, name);
        root.AddComponent<Image>().color = Dim;
        // The panel colour is slightly transparent; full alpha keeps the dimmed screen from
        // showing through behind the text.
        var panel = Panel(root.transform, "Card", Center, Vector2.Zero, cardSize, PanelColour.WithAlpha(1f), 24f);
        var strip = Panel(panel.transform, "Header", Top, new Vector2(0f, -10f), new Vector2(cardSize.X - 80f, 6f), Accent, 3f, shadow: false);
        strip.raycastTarget = false;
        // An empty title is skipped but the accent strip stays. The title's box runs from 26 to 82
        // units below the card's top, so content hung from the top should start lower, as the
        // terms text does at 96.
        if (title.Length > 0)
            Label(panel.transform, "Title", title, 38, Top, new Vector2(0f, -26f), new Vector2(cardSize.X - 60f, 56f), bold: true, colour: Accent);
        card = panel.transform;
        return root;
    }

    /// <summary>The coin icon and balance, in a rounded chip.</summary>
    public static GameObject CoinChip(Transform parent, string name, Vector2 anchor, Vector2 position, out Text balance, float width = 230f)
    {
        // A radius of 30 on a height of 60 gives the chip round ends. It takes no clicks, so it
        // does not block what lies under it.
        var chip = Panel(parent, name, anchor, position, new Vector2(width, 60f), Color.FromHex(0x0D1524, 0.88f), 30f);
        chip.raycastTarget = false;
        Picture(chip.transform, "Coin", MenuArt.Get(parent.Host, MenuArt.Coin), Left, new Vector2(8f, 0f), new Vector2(46f, 46f));
        // The coin ends at 54 and the text starts 8 units later at 62. Taking 72 off the width
        // leaves 10 free at the right: 158 units of text in the default chip of 230. It reads "0"
        // until the caller writes the real balance through the out parameter.
        balance = Label(chip.transform, "Balance", "0", 30, Left, new Vector2(62f, 0f), new Vector2(width - 72f, 50f),
            TextAnchor.MiddleLeft, Accent, bold: true);
        return chip.gameObject;
    }
}
