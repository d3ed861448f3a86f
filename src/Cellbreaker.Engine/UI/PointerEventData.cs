using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.UI;

/// <summary>What the UI knows about one pointer (the mouse, or one finger) while it is routed.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => this.pointerId = pointerId;

    /// <summary>-1 for the mouse, the finger id for a touch.</summary>
    public int pointerId { get; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>The topmost element under the pointer this frame.</summary>
    public RaycastResult pointerCurrentRaycast { get; internal set; }

    /// <summary>The topmost element under the pointer when it went down.</summary>
    public RaycastResult pointerPressRaycast { get; internal set; }

    /// <summary>The element the pointer is over (for hover).</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>The element that took the press (its down or click handler), if any.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The element hit when the press began, handler or not.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The element that receives drag events for this press.</summary>
    public GameObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>True while the press can still become a click.</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>False starts a drag on the first movement instead of after the threshold.</summary>
    public bool useDragThreshold { get; set; } = true;

    public int clickCount { get; internal set; }

    public float clickTime { get; internal set; }

    /// <summary>The camera of the pressed canvas (null for overlay canvases).</summary>
    public Camera? pressEventCamera { get; internal set; }

    public Camera? enterEventCamera => pressEventCamera;

    /// <summary>True while the pointer is held down.</summary>
    public bool pressed { get; internal set; }

    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    internal bool SeenThisFrame;
    internal GameObject? LastPress;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
