using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Engine.Input;

/// <summary>
/// A control drawn over the game that one pointer (finger or mouse) drags: it takes a pointer
/// that goes down inside its area and keeps it until release. Placed on a UI element (an object
/// with a <see cref="RectTransform"/> under a canvas) it is that element: the UI routes presses
/// to it, so buttons drawn over it keep theirs. Anywhere else it reads the host's touches and
/// mouse itself at the start of each frame, inside its screen area.
/// </summary>
public abstract class OnScreenControl : Behaviour, IInputFeeder,
    IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Pointer id of the left mouse button (touches use their finger id, 0 and up).</summary>
    public const int MouseLeftPointer = -1;

    /// <summary>Pointer id of the right mouse button.</summary>
    public const int MouseRightPointer = -2;

    /// <summary>Screen height the control's pixel sizes are designed for; sizes scale with the real height.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>Read the host's touches and mouse directly (off when a UI layer routes pointers here).</summary>
    public bool pollPointers = true;

    private int _pointer = int.MinValue;
    private Vector2 _pointerPosition;
    private RectTransform? _rect;

    /// <summary>The UI element this control is, or null when it polls a screen area.</summary>
    public RectTransform? uiRect => _rect ??= GetComponent<RectTransform>();

    /// <summary>The control's rectangle on screen (pixels, origin bottom-left) when it is a UI element.</summary>
    protected bool TryGetScreenRect(out Vector2 min, out Vector2 max)
    {
        var rt = uiRect;
        if (rt is null || rt.IsDestroyed)
        {
            min = max = default;
            return false;
        }
        var r = rt.GetScreenRect();
        min = new Vector2(r.xMin, r.yMin);
        max = new Vector2(r.xMax, r.yMax);
        return true;
    }

    /// <summary>A pointer is holding the control.</summary>
    public bool isDragging => _pointer != int.MinValue;

    public int pointerId => _pointer;

    /// <summary>Where the holding pointer is now, in screen pixels (origin bottom-left).</summary>
    public Vector2 pointerPosition => _pointerPosition;

    protected VirtualInput Virtual => Host.Input.Virtual;

    /// <summary>Pixels per reference pixel on the current screen.</summary>
    protected float Scale => Host.Input.ScreenSize.Y > 0 ? Host.Input.ScreenSize.Y / ReferenceHeight : 1f;

    public override void OnEnable()
    {
        Host.Input.AddFeeder(this);
        Register();
    }

    public override void OnDisable()
    {
        Host.Input.RemoveFeeder(this);
        if (isDragging) ReleaseHold();
        Deactivated();
        Unregister();
    }

    // --- the seam a pointer-routing layer calls ---

    /// <summary>A pointer went down at <paramref name="position"/>; returns whether this control took it.</summary>
    public bool PointerDown(int id, Vector2 position) => Take(id, position, Accepts(id, position));

    private bool Take(int id, Vector2 position, bool accepted)
    {
        if (!accepted || isDragging || !isActiveAndEnabled || Virtual.IsPointerClaimed(id)) return false;
        _pointer = id;
        _pointerPosition = position;
        Virtual.ClaimPointer(id);
        Pressed(position);
        return true;
    }

    public void PointerDrag(int id, Vector2 position)
    {
        if (id != _pointer) return;
        _pointerPosition = position;
    }

    public void PointerUp(int id)
    {
        if (id != _pointer || !isDragging) return;
        ReleaseHold();
    }

    private void ReleaseHold()
    {
        Virtual.ReleasePointer(_pointer);
        _pointer = int.MinValue;
        Released();
    }

    // --- UI routing: the UI already decided the press landed on this element ---

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
        => Take(eventData.pointerId, eventData.position, AcceptsRouted(eventData.pointerId));

    // Every pixel of movement counts for a stick, not only past the UI's drag threshold.
    void IInitializePotentialDragHandler.OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    void IDragHandler.OnDrag(PointerEventData eventData) => PointerDrag(eventData.pointerId, eventData.position);

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        PointerDrag(eventData.pointerId, eventData.position);
        PointerUp(eventData.pointerId);
    }

    /// <summary>Whether a press the UI routed here is taken (the area test was the UI's).</summary>
    protected virtual bool AcceptsRouted(int id) => true;

    void IInputFeeder.Feed(InputState input)
    {
        try
        {
            if (pollPointers) Poll(input);
            Tick(input);
        }
        catch (Exception ex) { Host.ReportException(ex, this, "on-screen control"); }
    }

    private void Poll(InputState input)
    {
        bool routed = uiRect is not null;
        if (isDragging)
        {
            // The UI reports moves and releases of the pointers it routed here.
            if (routed && _pointer != MouseRightPointer) return;
            if (_pointer < 0)
            {
                int button = _pointer == MouseLeftPointer ? 0 : 1;
                if (input.GetMouseButton(button)) PointerDrag(_pointer, input.mousePosition);
                else PointerUp(_pointer);
            }
            else
            {
                bool found = false;
                for (int i = 0; i < input.touchCount; i++)
                {
                    var t = input.GetTouch(i);
                    if (t.fingerId != _pointer) continue;
                    found = true;
                    if (t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled) PointerUp(_pointer);
                    else PointerDrag(_pointer, t.position);
                    break;
                }
                if (!found) PointerUp(_pointer);
            }
            return;
        }

        if (routed)
        {
            // The UI routes only the left button; the right one is read here.
            if (input.touchCount == 0 && input.GetMouseButtonDown(1)) PointerDown(MouseRightPointer, input.mousePosition);
            return;
        }
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.phase == TouchPhase.Began && PointerDown(t.fingerId, t.position)) return;
        }
        // A window that reports the mouse as a touch too must not be seen twice.
        if (input.touchCount > 0) return;
        if (input.GetMouseButtonDown(0) && PointerDown(MouseLeftPointer, input.mousePosition)) return;
        if (input.GetMouseButtonDown(1)) PointerDown(MouseRightPointer, input.mousePosition);
    }

    /// <summary>Whether a pointer going down here belongs to this control.</summary>
    protected abstract bool Accepts(int id, Vector2 position);

    protected virtual void Pressed(Vector2 position) { }

    protected virtual void Released() { }

    /// <summary>Once per frame after the pointers were read: update the control's output.</summary>
    protected abstract void Tick(InputState input);

    /// <summary>The control was switched off: its output must go back to rest.</summary>
    protected abstract void Deactivated();

    protected abstract void Register();

    protected abstract void Unregister();

    /// <summary>True when <paramref name="p"/> lies in the normalised screen rectangle [min, max].</summary>
    protected bool InNormalisedRect(Vector2 p, Vector2 min, Vector2 max)
    {
        var s = Host.Input.ScreenSize;
        if (s.X <= 0 || s.Y <= 0) return false;
        float x = p.X / s.X, y = p.Y / s.Y;
        return x >= min.X && x <= max.X && y >= min.Y && y <= max.Y;
    }
}
