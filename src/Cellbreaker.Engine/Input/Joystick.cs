using System.Numerics;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Engine.Input;

/// <summary>
/// The on-screen movement stick. A pointer dragged from its base gives an axis clamped to length
/// 1; WASD/arrows and a gamepad's left stick feed it too (keys add up per axis, so a diagonal is
/// (1, 1), longer than 1, as a real stick pushed into a corner). While the axis is off centre it
/// raises <see cref="onMove"/> every frame; when it comes back to rest it raises
/// <see cref="onMoveEnd"/> once.
/// </summary>
public sealed class Joystick : OnScreenControl
{
    public string joystickName = "MoveJoystick";

    /// <summary>Takes input at all; when cleared the stick rests and lets go of its pointer.</summary>
    public bool isActivated = true;

    /// <summary>Drawn by the window (input works either way).</summary>
    public bool visible = true;

    /// <summary>Centre of the base as a fraction of the screen (x right, y up).</summary>
    public Vector2 anchor = new(0.15f, 0.25f);

    /// <summary>Base radius in reference pixels: a drag this far from the centre is full tilt.</summary>
    public float radius = 80f;

    /// <summary>Axis lengths below this read as zero.</summary>
    public float deadZone = 0.1f;

    /// <summary>A press this many radii from the base centre still grabs a fixed stick.</summary>
    public float grabRadius = 1.6f;

    /// <summary>The base jumps to where the pointer goes down (anywhere in the area) and returns on release.</summary>
    public bool dynamicBase;

    /// <summary>Where a dynamic base may be grabbed, as a normalised screen rectangle.</summary>
    public Vector2 areaMin = new(0f, 0f);
    public Vector2 areaMax = new(0.5f, 0.75f);

    public bool useKeyboard = true;
    public bool useGamepad = true;

    /// <summary>Also writes the axis into these virtual axes (empty to skip).</summary>
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";

    /// <summary>On a UI stick, the child element moved with the axis (anchored at the base's centre).</summary>
    public RectTransform? knob;

    private MovingJoystick? _event;
    private Vector2 _dynamicCenter;
    private bool _dynamicHeld;
    private bool _moving;

    public Vector2 axis { get; private set; }

    public event Action<MovingJoystick>? onMove;
    public event Action<MovingJoystick>? onMoveEnd;

    /// <summary>The stick is off centre (a move end has not followed the last move).</summary>
    public bool isMoving => _moving;

    public Vector2 baseCenter
    {
        get
        {
            if (TryGetScreenRect(out var min, out var max)) return (min + max) * 0.5f;
            if (_dynamicHeld) return _dynamicCenter;
            var s = Host.Input.ScreenSize;
            return new Vector2(anchor.X * s.X, anchor.Y * s.Y);
        }
    }

    /// <summary>Base radius on screen: half the element on a UI stick, else <see cref="radius"/> scaled to the screen.</summary>
    public float radiusPixels
    {
        get
        {
            if (!TryGetScreenRect(out var min, out var max)) return MathF.Max(1f, radius * Scale);
            var size = max - min;
            return MathF.Max(1f, 0.5f * MathF.Min(size.X, size.Y));
        }
    }

    public JoystickView GetView()
    {
        var c = baseCenter;
        float r = radiusPixels;
        var knobAxis = KnobAxis;
        return new JoystickView(visible && isActiveAndEnabled, isDragging, uiRect is not null, c, r, c + knobAxis * r, r * 0.45f);
    }

    protected override bool AcceptsRouted(int id) => isActivated;

    public override void Awake() => _event = new MovingJoystick(this);

    protected override bool Accepts(int id, Vector2 position)
    {
        if (!isActivated || id == MouseRightPointer) return false;
        if (dynamicBase) return InNormalisedRect(position, areaMin, areaMax);
        float grab = radiusPixels * grabRadius;
        return Vector2.DistanceSquared(position, baseCenter) <= grab * grab;
    }

    protected override void Pressed(Vector2 position)
    {
        if (!dynamicBase) return;
        _dynamicCenter = position;
        _dynamicHeld = true;
    }

    protected override void Released() => _dynamicHeld = false;

    protected override void Tick(InputState input)
    {
        if (!isActivated)
        {
            if (isDragging) PointerUp(pointerId);
            SetAxis(Vector2.Zero);
            return;
        }

        Vector2 a;
        if (isDragging)
        {
            a = (pointerPosition - baseCenter) / radiusPixels;
            if (a.LengthSquared() > 1f) a = Vector2.Normalize(a);
        }
        else
        {
            a = useGamepad ? Virtual.moveStick : Vector2.Zero;
            if (a.LengthSquared() < deadZone * deadZone && useKeyboard) a = KeyAxis(input);
        }
        if (a.LengthSquared() < deadZone * deadZone) a = Vector2.Zero;
        SetAxis(a);
    }

    private static Vector2 KeyAxis(InputState input)
    {
        float x = 0f, y = 0f;
        var keys = input.Bindings;
        if (input.GetKey(keys[BoundAction.Right]) || input.GetKey(KeyCode.RightArrow)) x += 1f;
        if (input.GetKey(keys[BoundAction.Left]) || input.GetKey(KeyCode.LeftArrow)) x -= 1f;
        if (input.GetKey(keys[BoundAction.Forward]) || input.GetKey(KeyCode.UpArrow)) y += 1f;
        if (input.GetKey(keys[BoundAction.Back]) || input.GetKey(KeyCode.DownArrow)) y -= 1f;
        return new Vector2(x, y);
    }

    // A key diagonal is longer than 1; the knob still stops at the rim.
    private Vector2 KnobAxis => axis.LengthSquared() > 1f ? Vector2.Normalize(axis) : axis;

    private void SetAxis(Vector2 a)
    {
        axis = a;
        if (knob is not null && !knob.IsDestroyed && uiRect is not null)
        {
            var local = uiRect.rect;
            knob.anchoredPosition = KnobAxis * (0.5f * MathF.Min(local.width, local.height));
        }
        if (horizontalAxisName.Length > 0) Virtual.SetAxis(horizontalAxisName, a.X);
        if (verticalAxisName.Length > 0) Virtual.SetAxis(verticalAxisName, a.Y);
        var e = _event!;
        if (a != Vector2.Zero)
        {
            _moving = true;
            e.joystickAxis = a;
            onMove?.Invoke(e);
        }
        else if (_moving)
        {
            _moving = false;
            e.joystickAxis = Vector2.Zero;
            onMoveEnd?.Invoke(e);
        }
    }

    protected override void Deactivated()
    {
        _dynamicHeld = false;
        if (_event is not null) SetAxis(Vector2.Zero);
    }

    protected override void Register() => Virtual.Register(this);

    protected override void Unregister() => Virtual.Unregister(this);
}
