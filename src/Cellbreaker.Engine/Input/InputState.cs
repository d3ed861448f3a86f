using System.Numerics;

namespace Cellbreaker.Engine.Input;

/// <summary>
/// What the player pressed this frame. The desktop host (or a test) writes the raw state between
/// frames; the host's frame start turns it into held / went-down / went-up views.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _raw = new bool[(int)KeyCode.Count];
    private readonly bool[] _held = new bool[(int)KeyCode.Count];
    private readonly bool[] _down = new bool[(int)KeyCode.Count];
    private readonly bool[] _up = new bool[(int)KeyCode.Count];
    private readonly bool[] _pressedSinceLastFrame = new bool[(int)KeyCode.Count];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _rawAxes = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _rawTouches = new();
    private Vector2 _rawMouse;
    private Vector2 _prevMouse;
    private float _rawScroll;

    /// <summary>Pointer position in screen pixels (origin bottom-left, as touch positions are).</summary>
    public Vector2 mousePosition { get; private set; }

    public Vector2 mouseDelta { get; private set; }

    public float mouseScrollDelta { get; private set; }

    /// <summary>Size of the screen in pixels; the desktop host keeps it current.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public int touchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public bool anyKeyDown { get; private set; }

    // --- reads ---
    public bool GetKey(KeyCode k) => _held[(int)k];
    public bool GetKeyDown(KeyCode k) => _down[(int)k];
    public bool GetKeyUp(KeyCode k) => _up[(int)k];
    public bool GetMouseButton(int button) => _held[(int)KeyCode.Mouse0 + button];
    public bool GetMouseButtonDown(int button) => _down[(int)KeyCode.Mouse0 + button];
    public bool GetMouseButtonUp(int button) => _up[(int)KeyCode.Mouse0 + button];

    /// <summary>A named axis ("Horizontal", "Mouse X", ...), 0 when nothing feeds it.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    public float GetAxisRaw(string name) => GetAxis(name);

    // --- writes (between frames) ---
    public void SetKey(KeyCode k, bool pressed)
    {
        _raw[(int)k] = pressed;
        if (pressed) _pressedSinceLastFrame[(int)k] = true;
    }

    public void SetMouse(Vector2 position) => _rawMouse = position;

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
        Array.Clear(_raw);
        _rawTouches.Clear();
        foreach (var key in _rawAxes.Keys.ToArray()) _rawAxes[key] = 0f;
    }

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
            _pressedSinceLastFrame[i] = false;
        }
        anyKeyDown = any;
        mouseDelta = _rawMouse - _prevMouse;
        _prevMouse = _rawMouse;
        mousePosition = _rawMouse;
        mouseScrollDelta = _rawScroll;
        _rawScroll = 0f;
        foreach (var kv in _rawAxes) _axes[kv.Key] = kv.Value;
        _touches.Clear();
        for (int i = 0; i < _rawTouches.Count; i++) _touches.Add(_rawTouches[i]);
    }
}
