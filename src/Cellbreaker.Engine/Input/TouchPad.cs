using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Input;

/// <summary>
/// The look pad: a drag inside its screen area (the right half by default) writes the virtual
/// axes "Mouse X" and "Mouse Y" each frame as the drag's direction — unit length — times the
/// pad's sensitivities; a release sets them to 0. The right mouse button drags it from anywhere
/// like a desk mouse: each frame's pointer travel in pixels times <see cref="mouseDragScale"/>,
/// so the view turns as far as the mouse moves and stops when it stops. A gamepad's right stick
/// feeds it while no pointer holds it.
/// </summary>
public sealed class TouchPad : OnScreenControl
{
    public string horizontalAxisName = "Mouse X";
    public string verticalAxisName = "Mouse Y";

    public TouchPadStyle controlStyle = TouchPadStyle.Absolute;

    public float Xsensitivity = 1f;
    public float Ysensitivity = 1f;

    /// <summary>Drawn by the window as a hint of where to drag.</summary>
    public bool visible = true;

    public Vector2 areaMin = new(0.5f, 0f);
    public Vector2 areaMax = new(1f, 1f);

    /// <summary>The right mouse button drags the pad from anywhere on the screen.</summary>
    public bool useRightMouseButton = true;

    /// <summary>
    /// Units of look input (degrees at the free-look rig's turn speed of 1) per pixel of a
    /// right-button drag, before the player's mouse look scale (<see cref="InputState.LookScale"/>);
    /// the touch sensitivities above leave it alone.
    /// </summary>
    public float mouseDragScale = 0.25f;

    public bool useGamepad = true;

    /// <summary>Right-stick deflection below this reads as zero.</summary>
    public float stickDeadZone = 0.15f;

    private Vector2 _pressPoint;
    private Vector2 _previous;
    private bool _settingsApplied;

    public Vector2 output { get; private set; }

    public TouchPadView GetView()
    {
        var s = Host.Input.ScreenSize;
        Vector2 min = areaMin * s, max = areaMax * s;
        bool ui = TryGetScreenRect(out var uiMin, out var uiMax);
        if (ui) { min = uiMin; max = uiMax; }
        return new TouchPadView(visible && isActiveAndEnabled, isDragging, ui, min, max, _pressPoint, pointerPosition);
    }

    public override void Start() => ApplySettings();

    // The settings slider's value is taken once, when the pad starts in a level: horizontal
    // s + 5v, and vertical the new horizontal + 6v, so with one slider value v: s + 5v and s + 11v.
    private void ApplySettings()
    {
        if (_settingsApplied) return;
        _settingsApplied = true;
        Xsensitivity += 5f * Host.Input.LookSensitivityX;
        Ysensitivity = Xsensitivity + 6f * Host.Input.LookSensitivityY;
    }

    protected override bool Accepts(int id, Vector2 position)
    {
        if (id == MouseRightPointer) return useRightMouseButton;
        return InNormalisedRect(position, areaMin, areaMax);
    }

    protected override void Pressed(Vector2 position)
    {
        _pressPoint = position;
        _previous = position;
    }

    protected override void Released() => Write(Vector2.Zero);

    protected override void Tick(InputState input)
    {
        ApplySettings();
        if (isDragging)
        {
            var p = pointerPosition;
            if (pointerId == MouseRightPointer)
            {
                var travel = p - _previous;
                _previous = p;
                Write(travel * (mouseDragScale * input.LookScale));
                return;
            }
            var from = _pressPoint;
            if (controlStyle == TouchPadStyle.Swipe)
            {
                from = _previous;
                _previous = p;
            }
            var d = p - from;
            var n = d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.Zero;
            // The pointer is the mouse's left button on the desktop: the mouse's scale goes with it.
            Write(new Vector2(n.X * Xsensitivity, n.Y * Ysensitivity) * input.LookScale);
            return;
        }
        var stick = useGamepad ? Virtual.lookStick : Vector2.Zero;
        if (stick.LengthSquared() < stickDeadZone * stickDeadZone) stick = Vector2.Zero;
        Write(new Vector2(stick.X * Xsensitivity, stick.Y * Ysensitivity));
    }

    private void Write(Vector2 v)
    {
        if (Host.Input.InvertLookY) v.Y = -v.Y;
        output = v;
        if (horizontalAxisName.Length > 0) Virtual.SetAxis(horizontalAxisName, v.X);
        if (verticalAxisName.Length > 0) Virtual.SetAxis(verticalAxisName, v.Y);
    }

    protected override void Deactivated() => Write(Vector2.Zero);

    protected override void Register() => Virtual.Register(this);

    protected override void Unregister() => Virtual.Unregister(this);
}
