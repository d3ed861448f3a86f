/*
 * Gives the UI tests one host, builders for canvases and bottom-left anchored children, and input
 * helpers. An input helper first sets the device state and then runs a frame, so a test can assert
 * straight after the call.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Engine.Tests.UI;

/// <summary>A host with a 1280×720 screen and helpers to build UI and drive the mouse and fingers.</summary>
internal sealed class UiFixture
{
    public readonly Host Host = new(new HostOptions { RethrowExceptions = true });

    public UiFixture(float width = 1280, float height = 720) => Host.Input.ScreenSize = new Vector2(width, height);

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(Host, name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>
    /// Both anchors sit on the parent's bottom-left corner, so center is measured from there in the
    /// parent's units, not from the parent's middle or the screen.
    /// </summary>
    public static GameObject Child(Component parent, string name, Vector2 center, Vector2 size)
    {
        var go = new GameObject(parent.Host, name);
        go.transform.SetParent(parent.transform, false);
        var rt = RectTransform.Of(go);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = center;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>A button with an image at <paramref name="center"/> (canvas units from the bottom-left) that counts its clicks.</summary>
    public Button Button(Component parent, string name, Vector2 center, Vector2 size, List<string> clicks)
    {
        var go = Child(parent, name, center, size);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public void Frame() => Host.Step(1f / 60f);

    public void MouseTo(float x, float y)
    {
        Host.Input.SetMouse(new Vector2(x, y));
        Frame();
    }

    public void MouseDown(float x, float y)
    {
        Host.Input.SetMouse(new Vector2(x, y));
        Host.Input.SetKey(KeyCode.Mouse0, true);
        Frame();
    }

    public void MouseUp(float x, float y)
    {
        Host.Input.SetMouse(new Vector2(x, y));
        Host.Input.SetKey(KeyCode.Mouse0, false);
        Frame();
    }

    /// <summary>
    /// Press and release take a frame each, because a button has to see the pointer down before it
    /// can see it lifted.
    /// </summary>
    public void Click(float x, float y)
    {
        MouseDown(x, y);
        MouseUp(x, y);
    }

    /// <summary>
    /// The arguments replace the whole set of fingers. An empty call also passes the TrueForAll
    /// test and clears the touches; when some fingers are still down, an ended one stays in the
    /// input until the next call.
    /// </summary>
    public void Touches(params (int Id, float X, float Y, TouchPhase Phase)[] touches)
    {
        var list = new List<Touch>();
        foreach (var t in touches) list.Add(new Touch { fingerId = t.Id, position = new Vector2(t.X, t.Y), phase = t.Phase });
        Host.Input.SetTouches(list);
        Frame();
        // Lifted fingers are gone by the next frame, as on a real screen.
        if (list.TrueForAll(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled)) Host.Input.ClearTouches();
    }
}
