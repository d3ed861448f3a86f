using System.Collections.Immutable;
using System.Numerics;
using Cellbreaker.Engine.Input;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Cellbreaker.Desktop;

/// <summary>
/// Feeds the keyboard and mouse into the engine's input before each frame: keys, the pointer
/// (origin bottom-left), buttons as Mouse0..2, the wheel, the left button as finger 0, and
/// Escape as the back key. Devices beyond these (gamepads) are added here too.
/// </summary>
public sealed class DesktopInput
{
    private static readonly ImmutableArray<(KeyCode Code, RL.KeyboardKey Key)> s_keys = [.. BuildKeyTable()];
    private static readonly Dictionary<int, int> s_keyIndex = BuildKeyIndex();
    private readonly bool[] _tapped = new bool[s_keys.Length];

    private static Dictionary<int, int> BuildKeyIndex()
    {
        var index = new Dictionary<int, int>(s_keys.Length);
        for (int i = 0; i < s_keys.Length; i++) index.TryAdd((int)s_keys[i].Key, i);
        return index;
    }

    private static readonly ImmutableArray<(KeyCode Code, RL.MouseButton Button)> s_buttons =
    [
        (KeyCode.Mouse0, RL.MouseButton.Left),
        (KeyCode.Mouse1, RL.MouseButton.Right),
        (KeyCode.Mouse2, RL.MouseButton.Middle),
    ];

    // Pixels of pointer travel per unit of the "Mouse X"/"Mouse Y" axes.
    private const float MouseAxisScale = 0.1f;

    private readonly List<Touch> _touches = new(1);
    private bool _fingerDown;
    private Vector2 _lastPointer;

    public void Feed(InputState input)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        input.ScreenSize = new Vector2(w, h);

        // A quick tap can go down and up between two frames: the key state then shows nothing,
        // but the press queue still has it, so the game sees the key down for this one frame.
        Array.Clear(_tapped);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (s_keyIndex.TryGetValue(key, out int index)) _tapped[index] = true;
        for (int i = 0; i < s_keys.Length; i++)
        {
            var (code, key) = s_keys[i];
            input.SetKey(code, Down(ref _keyHeldBack[i], Raylib.IsKeyDown(key) || Raylib.IsKeyPressed(key) || _tapped[i]));
        }
        for (int i = 0; i < s_buttons.Length; i++)
        {
            var (code, button) = s_buttons[i];
            input.SetKey(code, Down(ref _buttonHeldBack[i], Raylib.IsMouseButtonDown(button) || Raylib.IsMouseButtonPressed(button)));
        }

        var m = Raylib.GetMousePosition();
        var pointer = new Vector2(m.X, h - m.Y);
        input.SetMouse(pointer);
        input.AddScroll(Raylib.GetMouseWheelMove());
        var d = Raylib.GetMouseDelta();
        input.SetAxis("Mouse X", d.X * MouseAxisScale);
        input.SetAxis("Mouse Y", -d.Y * MouseAxisScale);
        input.SetAxis("Mouse ScrollWheel", Raylib.GetMouseWheelMove() * 0.1f);

        FeedPointerAsTouch(input, pointer);
    }

    /// <summary>The left button acts as finger 0, so touch-driven controls work with a mouse.</summary>
    private void FeedPointerAsTouch(InputState input, Vector2 pointer)
    {
        // The left button is the first of s_buttons; held back, it is no finger yet either.
        bool heldBack = _buttonHeldBack[0];
        bool down = !heldBack && Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        bool pressed = !heldBack && Raylib.IsMouseButtonPressed(RL.MouseButton.Left);
        _touches.Clear();
        if (pressed || (down && !_fingerDown))
        {
            _touches.Add(new Touch { fingerId = 0, position = pointer, phase = TouchPhase.Began });
            _fingerDown = true;
        }
        else if (down)
        {
            var delta = pointer - _lastPointer;
            _touches.Add(new Touch
            {
                fingerId = 0,
                position = pointer,
                deltaPosition = delta,
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
            });
        }
        else if (_fingerDown)
        {
            _touches.Add(new Touch { fingerId = 0, position = pointer, deltaPosition = pointer - _lastPointer, phase = TouchPhase.Ended });
            _fingerDown = false;
        }
        _lastPointer = pointer;
        input.SetTouches(_touches);
    }

    /// <summary>Forgets held keys and the finger, as when the window loses focus.</summary>
    public void Release(InputState input)
    {
        input.ReleaseAll();
        _fingerDown = false;
        _touches.Clear();
        // A key or button that closed the overlay (Escape, the click on its close button) is still
        // down when the game gets the input back: it reaches the game only once it is let go.
        for (int i = 0; i < s_keys.Length; i++) _keyHeldBack[i] |= Raylib.IsKeyDown(s_keys[i].Key) || Raylib.IsKeyPressed(s_keys[i].Key);
        for (int i = 0; i < s_buttons.Length; i++)
            _buttonHeldBack[i] |= Raylib.IsMouseButtonDown(s_buttons[i].Button) || Raylib.IsMouseButtonPressed(s_buttons[i].Button);
    }

    /// <summary>Keeps a key that is down from the game until it has been let go (a window key such as Alt+Enter).</summary>
    public void HoldBack(KeyCode code)
    {
        for (int i = 0; i < s_keys.Length; i++)
            if (s_keys[i].Code == code) _keyHeldBack[i] = true;
    }

    private readonly bool[] _keyHeldBack = new bool[s_keys.Length];
    private readonly bool[] _buttonHeldBack = new bool[s_buttons.Length];

    /// <summary>Down as the game sees it: held back ones stay up until they have been let go.</summary>
    private static bool Down(ref bool heldBack, bool down)
    {
        if (!heldBack) return down;
        if (!down) heldBack = false;
        return false;
    }

    private static (KeyCode, RL.KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, RL.KeyboardKey)>
        {
            (KeyCode.Backspace, RL.KeyboardKey.Backspace),
            (KeyCode.Tab, RL.KeyboardKey.Tab),
            (KeyCode.Return, RL.KeyboardKey.Enter),
            (KeyCode.Escape, RL.KeyboardKey.Escape),
            (KeyCode.Space, RL.KeyboardKey.Space),
            (KeyCode.UpArrow, RL.KeyboardKey.Up),
            (KeyCode.DownArrow, RL.KeyboardKey.Down),
            (KeyCode.LeftArrow, RL.KeyboardKey.Left),
            (KeyCode.RightArrow, RL.KeyboardKey.Right),
            (KeyCode.LeftShift, RL.KeyboardKey.LeftShift),
            (KeyCode.RightShift, RL.KeyboardKey.RightShift),
            (KeyCode.LeftControl, RL.KeyboardKey.LeftControl),
            (KeyCode.RightControl, RL.KeyboardKey.RightControl),
            (KeyCode.LeftAlt, RL.KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, RL.KeyboardKey.RightAlt),
        };
        for (int i = 0; i <= 9; i++) list.Add((KeyCode.Alpha0 + i, RL.KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, RL.KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
