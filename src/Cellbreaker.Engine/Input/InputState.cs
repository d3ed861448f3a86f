using System.Numerics;

namespace Cellbreaker.Engine.Input;

/// <summary>
/// What the player pressed this frame. The desktop host (or a test) writes the raw state between
/// frames; the host's frame start turns it into held / went-down / went-up views.
/// </summary>
public sealed partial class InputState
{
    /// <summary>The look pad's sensitivity chosen in the settings; 0 at app start, never stored.</summary>
    public float LookSensitivityX { get; set; }
    public float LookSensitivityY { get; set; }

    /// <summary>
    /// How fast a mouse turns the view against the look pad's own scale (1: as the pad is set,
    /// a quarter degree a pixel); it scales both ways of dragging the pad with the mouse, not the
    /// gamepad's stick. Non-finite or non-positive values read as 1.
    /// </summary>
    public float LookScale
    {
        get => _lookScale;
        set => _lookScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    private float _lookScale = 1f;

    /// <summary>The look pad's vertical turn goes the other way (for every device that drives it).</summary>
    public bool InvertLookY { get; set; }

    private readonly bool[] _raw = new bool[(int)KeyCode.Count];
    private readonly bool[] _held = new bool[(int)KeyCode.Count];
    private readonly bool[] _down = new bool[(int)KeyCode.Count];
    private readonly bool[] _up = new bool[(int)KeyCode.Count];
    private readonly bool[] _pressedSinceLastFrame = new bool[(int)KeyCode.Count];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _rawAxes = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _rawTouches = new();
    private readonly List<IInputFeeder> _feeders = new();
    private IInputFeeder[] _feedOrder = Array.Empty<IInputFeeder>();
    private int _feedCount;
    private bool _feedersChanged;
    private Vector2 _rawMouse;
    private Vector2 _prevMouse;
    private bool _mouseSeen;
    private float _rawScroll;

    public InputState()
    {
        Virtual = new VirtualInput(this);
        // The virtual jump answers its key wherever the player has put it.
        Bindings.Changed += () =>
        {
            Virtual.ClearBindings("Jump");
            Virtual.BindKey("Jump", Bindings[BoundAction.Jump]);
        };
    }

    /// <summary>The key of each action of play (walking, jumping, the action bar...), as the player set them.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>Virtual axes and buttons that on-screen controls write and rules read.</summary>
    public VirtualInput Virtual { get; }

    /// <summary>Pixels of pointer travel per unit of the built-in "Mouse X"/"Mouse Y" axes.</summary>
    public float mouseAxisSensitivity { get; set; } = 0.1f;

    // Counts frames from the input side so virtual buttons know which frame a press belongs to.
    internal int FrameIndex { get; private set; }

    // True while on-screen controls run at the start of a frame; what they press counts for this frame.
    internal bool IsSampling { get; private set; }

    /// <summary>Pointer position in screen pixels (origin bottom-left, as touch positions are).</summary>
    public Vector2 mousePosition { get; private set; }

    public Vector2 mouseDelta { get; private set; }

    public float mouseScrollDelta { get; private set; }

    /// <summary>Size of the screen in pixels; the desktop host keeps it current.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public int touchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public bool anyKeyDown { get; private set; }

    /// <summary>
    /// The gamepad was the last thing used: a pad button went down or a pad stick was pushed since
    /// the last key, mouse button or mouse move. What names a control shows the pad's glyphs then.
    /// </summary>
    public bool padLastUsed { get; private set; }

    // --- reads ---
    public bool GetKey(KeyCode k) => _held[(int)k];
    public bool GetKeyDown(KeyCode k) => _down[(int)k];
    public bool GetKeyUp(KeyCode k) => _up[(int)k];
    public bool GetMouseButton(int button) => _held[(int)KeyCode.Mouse0 + button];
    public bool GetMouseButtonDown(int button) => _down[(int)KeyCode.Mouse0 + button];
    public bool GetMouseButtonUp(int button) => _up[(int)KeyCode.Mouse0 + button];

    /// <summary>
    /// A named axis ("Horizontal", "Mouse X", ...). A value fed with <see cref="SetAxis"/> wins;
    /// otherwise the built-in axes come from the keys (WASD/arrows), the mouse and its wheel.
    /// </summary>
    public float GetAxis(string name)
    {
        if (_axes.TryGetValue(name, out var v)) return v;
        switch (name)
        {
            case "Horizontal": return KeyAxis(Bindings[BoundAction.Right], KeyCode.RightArrow, Bindings[BoundAction.Left], KeyCode.LeftArrow);
            case "Vertical": return KeyAxis(Bindings[BoundAction.Forward], KeyCode.UpArrow, Bindings[BoundAction.Back], KeyCode.DownArrow);
            case "Mouse X": return mouseDelta.X * mouseAxisSensitivity;
            case "Mouse Y": return mouseDelta.Y * mouseAxisSensitivity;
            case "Mouse ScrollWheel": return mouseScrollDelta;
            default: return 0f;
        }
    }

    private float KeyAxis(KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt)
    {
        float v = 0f;
        if (_held[(int)plus] || _held[(int)plusAlt]) v += 1f;
        if (_held[(int)minus] || _held[(int)minusAlt]) v -= 1f;
        return v;
    }

    public float GetAxisRaw(string name) => GetAxis(name);

    // --- writes (between frames) ---
    public void SetKey(KeyCode k, bool pressed)
    {
        _raw[(int)k] = pressed;
        if (pressed) _pressedSinceLastFrame[(int)k] = true;
    }

    public void SetMouse(Vector2 position)
    {
        _rawMouse = position;
        if (!_mouseSeen)
        {
            // The first reported position is where the pointer already was, not a movement.
            _prevMouse = position;
            _mouseSeen = true;
        }
    }

    public void AddScroll(float delta) => _rawScroll += delta;

    public void SetAxis(string name, float value) => _rawAxes[name] = value;

    /// <summary>Replaces the touches seen next frame.</summary>
    public void SetTouches(IReadOnlyList<Touch> touches)
    {
        _rawTouches.Clear();
        for (int i = 0; i < touches.Count; i++) _rawTouches.Add(touches[i]);
    }

    public void ClearTouches() => _rawTouches.Clear();

    /// <summary>Forgets everything held, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        ReleasedSinceLastFrame = true;
        Array.Clear(_raw);
        _rawTouches.Clear();
        foreach (var key in _rawAxes.Keys.ToArray()) _rawAxes[key] = 0f;
        Virtual.ReleaseAll();
    }

    // A stick pushed past half way counts as the pad in use; a resting one's drift does not.
    private const float PadPush = 0.25f;

    internal void BeginFrame()
    {
        bool any = false;
        for (int i = 0; i < _raw.Length; i++)
        {
            // A press and release between two frames still counts as a press.
            bool now = _raw[i] || _pressedSinceLastFrame[i];
            bool was = _held[i];
            _down[i] = now && !was;
            _up[i] = !now && was;
            _held[i] = now;
            any |= _down[i];
            if (_down[i]) padLastUsed = i >= (int)KeyCode.JoystickButton0 && i <= (int)KeyCode.JoystickButton7;
            _pressedSinceLastFrame[i] = false;
        }
        anyKeyDown = any;
        if (_rawMouse != _prevMouse) padLastUsed = false;
        if (Virtual.moveStick.LengthSquared() > PadPush || Virtual.lookStick.LengthSquared() > PadPush) padLastUsed = true;
        mouseDelta = _rawMouse - _prevMouse;
        _prevMouse = _rawMouse;
        mousePosition = _rawMouse;
        mouseScrollDelta = _rawScroll;
        _rawScroll = 0f;
        foreach (var kv in _rawAxes) _axes[kv.Key] = kv.Value;
        _touches.Clear();
        for (int i = 0; i < _rawTouches.Count; i++) _touches.Add(_rawTouches[i]);
        FrameIndex++;
        RunFeeders();
    }

    // --- on-screen controls read the fresh state before any rule runs ---

    internal void AddFeeder(IInputFeeder feeder)
    {
        if (_feeders.Contains(feeder)) return;
        _feeders.Add(feeder);
        _feedersChanged = true;
    }

    internal void RemoveFeeder(IInputFeeder feeder)
    {
        if (_feeders.Remove(feeder)) _feedersChanged = true;
    }

    private void RunFeeders()
    {
        if (_feedersChanged)
        {
            // The snapshot's array is reused: controls shown and hidden many times a level leave no garbage.
            if (_feedOrder.Length < _feeders.Count) _feedOrder = new IInputFeeder[Math.Max(4, _feeders.Count * 2)];
            _feeders.CopyTo(_feedOrder);
            Array.Clear(_feedOrder, _feeders.Count, _feedOrder.Length - _feeders.Count);
            _feedCount = _feeders.Count;
            _feedersChanged = false;
        }
        // A snapshot, so a control that switches another off mid-pass cannot skip or repeat one.
        var order = _feedOrder;
        int count = _feedCount;
        IsSampling = true;
        try
        {
            for (int i = 0; i < count; i++)
                if (_feeders.Contains(order[i])) order[i].Feed(this);
        }
        finally { IsSampling = false; }
    }
}
