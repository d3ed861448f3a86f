using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Input;

/// <summary>
/// Named virtual axes and buttons of one host. On-screen controls and the gamepad write them;
/// rules read them. An axis nobody has claimed falls back to the device axis of the same name,
/// and a button also answers to the keys bound to it ("Jump" is Space).
/// </summary>
public sealed class VirtualInput
{
    private readonly InputState _input;
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<KeyCode>> _bindings = new(StringComparer.Ordinal);
    private readonly List<Joystick> _joysticks = new();
    private readonly List<TouchPad> _touchPads = new();
    private readonly List<int> _claimedPointers = new();

    internal VirtualInput(InputState input)
    {
        _input = input;
        BindKey("Jump", KeyCode.Space);
        BindKey("Fire1", KeyCode.LeftControl);
        BindKey("Submit", KeyCode.Return);
        BindKey("Cancel", KeyCode.Escape);
    }

    public static VirtualInput For(Host host) => host.Input.Virtual;

    // --- axes ---

    /// <summary>Claims the axis and sets its value; from now on it no longer reads the device axis.</summary>
    public void SetAxis(string name, float value) => _axes[name] = float.IsFinite(value) ? value : 0f;

    public void SetAxisZero(string name) => _axes[name] = 0f;

    public bool AxisExists(string name) => _axes.ContainsKey(name);

    /// <summary>Gives the axis back to the device (keys, mouse).</summary>
    public void UnregisterAxis(string name) => _axes.Remove(name);

    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : _input.GetAxis(name);

    public float GetAxisRaw(string name) => GetAxis(name);

    // --- buttons ---

    public void BindKey(string button, KeyCode key)
    {
        if (!_bindings.TryGetValue(button, out var keys))
        {
            keys = new List<KeyCode>(2);
            _bindings[button] = keys;
        }
        if (!keys.Contains(key)) keys.Add(key);
    }

    public void ClearBindings(string button) => _bindings.Remove(button);

    /// <summary>The button went down; rules see it as down during exactly one frame.</summary>
    public void SetButtonDown(string name)
    {
        var b = Button(name);
        if (b.Held) return;
        _input.NoteOutsidePress(name, true);
        b.Held = true;
        b.DownFrame = VisibleFrame();
    }

    public void SetButtonUp(string name)
    {
        var b = Button(name);
        if (!b.Held) return;
        _input.NoteOutsidePress(name, false);
        b.Held = false;
        b.UpFrame = VisibleFrame();
    }

    public bool GetButton(string name)
    {
        if (_buttons.TryGetValue(name, out var b) && b.Held) return true;
        if (!_bindings.TryGetValue(name, out var keys)) return false;
        for (int i = 0; i < keys.Count; i++)
            if (_input.GetKey(keys[i])) return true;
        return false;
    }

    public bool GetButtonDown(string name)
    {
        if (_buttons.TryGetValue(name, out var b) && b.DownFrame == _input.FrameIndex) return true;
        if (!_bindings.TryGetValue(name, out var keys)) return false;
        for (int i = 0; i < keys.Count; i++)
            if (_input.GetKeyDown(keys[i])) return true;
        return false;
    }

    public bool GetButtonUp(string name)
    {
        if (_buttons.TryGetValue(name, out var b) && b.UpFrame == _input.FrameIndex) return true;
        if (!_bindings.TryGetValue(name, out var keys)) return false;
        for (int i = 0; i < keys.Count; i++)
            if (_input.GetKeyUp(keys[i])) return true;
        return false;
    }

    // A press made while the controls sample belongs to this frame; any other press (between frames,
    // or from a rule mid-frame) shows in the next one, so every reader sees it once whatever its order.
    private int VisibleFrame() => _input.IsSampling ? _input.FrameIndex : _input.FrameIndex + 1;

    private ButtonState Button(string name)
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            b = new ButtonState();
            _buttons[name] = b;
        }
        return b;
    }

    /// <summary>Releases every held virtual button and zeroes every claimed axis (focus lost).</summary>
    public void ReleaseAll()
    {
        foreach (var b in _buttons.Values)
        {
            if (!b.Held) continue;
            b.Held = false;
            b.UpFrame = VisibleFrame();
        }
        foreach (var key in _axes.Keys.ToArray()) _axes[key] = 0f;
        moveStick = Vector2.Zero;
        lookStick = Vector2.Zero;
    }

    // --- gamepad sticks, picked up by the on-screen joystick and look pad ---

    /// <summary>Left stick of a gamepad (x right, y up); the movement joystick uses it while not dragged.</summary>
    public Vector2 moveStick { get; set; }

    /// <summary>Right stick of a gamepad (x right, y up); the look pad uses it while not dragged.</summary>
    public Vector2 lookStick { get; set; }

    // --- on-screen controls, listed so the window can draw them without searching the scene ---

    public IReadOnlyList<Joystick> Joysticks => _joysticks;

    public IReadOnlyList<TouchPad> TouchPads => _touchPads;

    public Joystick? FindJoystick(string joystickName)
    {
        for (int i = 0; i < _joysticks.Count; i++)
            if (_joysticks[i].joystickName == joystickName) return _joysticks[i];
        return null;
    }

    internal void Register(Joystick j) { if (!_joysticks.Contains(j)) _joysticks.Add(j); }
    internal void Unregister(Joystick j) => _joysticks.Remove(j);
    internal void Register(TouchPad p) { if (!_touchPads.Contains(p)) _touchPads.Add(p); }
    internal void Unregister(TouchPad p) => _touchPads.Remove(p);

    // One finger drives one control: the first control that takes a pointer keeps it until release.
    internal bool IsPointerClaimed(int pointerId) => _claimedPointers.Contains(pointerId);
    internal void ClaimPointer(int pointerId) { if (!_claimedPointers.Contains(pointerId)) _claimedPointers.Add(pointerId); }
    internal void ReleasePointer(int pointerId) => _claimedPointers.Remove(pointerId);

    private sealed class ButtonState
    {
        public bool Held;
        public int DownFrame = int.MinValue;
        public int UpFrame = int.MinValue;
    }
}
