/*
 * Creates UI objects in code, each parented first and then laid out through its RectTransform. Two
 * layouts underlie the rest: Node fills its parent, and Rect places a fixed size at an anchor plus
 * an offset. Backdrop builds on Node, Panel and Label build on Rect, and Button combines a Panel
 * with a Label. Builders return the component they add, so callers can adjust it or parent more
 * elements under its transform.
 */
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>Small builders for the scene's panels, labels and buttons, in 1280x720 canvas units.</summary>
internal static class UiParts
{
    public static readonly Color PanelColour = new(0.09f, 0.11f, 0.16f, 0.94f);
    public static readonly Color DimColour = new(0f, 0f, 0f, 0.55f);
    public static readonly Color ButtonColour = new(0.93f, 0.55f, 0.13f, 1f);
    public static readonly Color TextColour = new(0.96f, 0.96f, 0.96f, 1f);

    /// <summary>
    /// Fills the parent, so it covers the screen only when its parent does. Handy as a container,
    /// since children anchor against the same area as the parent's own.
    /// </summary>
    public static GameObject Node(Host host, Transform parent, string name)
    {
        var go = new GameObject(host, name);
        go.transform.SetParent(parent, false);
        RectTransform.Of(go).StretchToParent();
        return go;
    }

    /// <summary>An element of <paramref name="size"/> whose pivot sits at <paramref name="anchor"/> + <paramref name="offset"/>.</summary>
    public static GameObject Rect(Host host, Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(host, name);
        go.transform.SetParent(parent, false);
        RectTransform.Of(go).Set(anchor, offset, size);
        return go;
    }

    /// <summary>
    /// Corner is the rounding radius, in the same units as the size. The returned image's transform
    /// can serve as parent for the panel's contents, as Button does with its caption.
    /// </summary>
    public static Image Panel(Host host, Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color colour, float corner = 12f)
    {
        var go = Rect(host, parent, name, anchor, offset, size);
        var image = go.AddComponent<Image>();
        image.color = colour;
        image.cornerRadius = corner;
        return image;
    }

    /// <summary>A full-screen dimmer that also keeps clicks from reaching what lies behind it.</summary>
    public static Image Backdrop(Host host, Transform parent, string name)
    {
        var go = Node(host, parent, name);
        var image = go.AddComponent<Image>();
        image.color = DimColour;
        return image;
    }

    /// <summary>
    /// The text colour is fixed to TextColour here; a caller wanting another sets it on the
    /// returned component.
    /// </summary>
    public static Text Label(Host host, Transform parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        int fontSize = 24, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = Rect(host, parent, name, anchor, offset, size);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = align;
        label.bold = bold;
        label.color = TextColour;
        return label;
    }

    /// <summary>A button calling <paramref name="method"/> of <paramref name="target"/> by name, as a scene binds it.</summary>
    public static Button Button(Host host, Transform parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size,
        Behaviour target, string method, object? argument = null)
    {
        var image = Panel(host, parent, name, anchor, offset, size, ButtonColour, 10f);
        var button = image.gameObject.AddComponent<Button>();
        // Ties the button to the panel image on the same object, making that its target graphic.
        button.targetGraphic = image;
        // The method is bound by its name as a string, so renaming it on the target gives no
        // compile error here; update the callers too.
        button.onClick.AddPersistentListener(target, method, argument);
        var label = Label(host, image.transform, "Text", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, size, 24, TextAnchor.MiddleCenter, true);
        // Replaces the centred, fixed-size placement Label has just made, so the caption follows
        // the button if it is resized later.
        label.rectTransform.StretchToParent();
        return button;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
