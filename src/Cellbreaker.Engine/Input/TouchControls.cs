using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Engine.Input;

/// <summary>
/// Builds the on-screen movement stick and look pad as UI elements of a canvas: a round base
/// with a knob in the lower-left corner, and an invisible pad over the right half. Add the pad
/// before the action buttons, so buttons drawn over it keep their presses.
/// </summary>
public static class TouchControls
{
    /// <summary>A stick of <paramref name="size"/> canvas units, its centre <paramref name="offset"/> from the lower-left corner.</summary>
    public static Joystick CreateJoystick(Transform canvas, string name = "MoveJoystick", float size = 180f, Vector2? offset = null)
    {
        var host = canvas.Host;
        var go = new GameObject(host, name);
        go.transform.SetParent(canvas, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Set(Vector2.Zero, offset ?? new Vector2(190f, 180f), new Vector2(size, size));
        var baseImage = go.AddComponent<Image>();
        baseImage.color = new Color(1f, 1f, 1f, 0.25f);
        baseImage.cornerRadius = size * 0.5f;

        var knobObject = new GameObject(host, "Knob");
        knobObject.transform.SetParent(go.transform, false);
        var knobRect = knobObject.AddComponent<RectTransform>();
        float knobSize = size * 0.45f;
        knobRect.Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(knobSize, knobSize));
        var knobImage = knobObject.AddComponent<Image>();
        knobImage.color = new Color(1f, 1f, 1f, 0.6f);
        knobImage.cornerRadius = knobSize * 0.5f;
        // The base takes the presses; the knob moves under the finger and must not steal them.
        knobImage.raycastTarget = false;

        var stick = go.AddComponent<Joystick>();
        stick.joystickName = name;
        stick.knob = knobRect;
        return stick;
    }

    /// <summary>A look pad over the normalised screen rectangle [<paramref name="min"/>, <paramref name="max"/>] (the right half by default).</summary>
    public static TouchPad CreateLookPad(Transform canvas, string name = "TouchPad", Vector2? min = null, Vector2? max = null)
    {
        var go = new GameObject(canvas.Host, name);
        go.transform.SetParent(canvas, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = min ?? new Vector2(0.5f, 0f);
        rt.anchorMax = max ?? Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
        // Transparent, yet it stops pointers: the pad is felt, not seen.
        go.AddComponent<Image>().color = Color.clear;
        var pad = go.AddComponent<TouchPad>();
        pad.areaMin = rt.anchorMin;
        pad.areaMax = rt.anchorMax;
        return pad;
    }
}
