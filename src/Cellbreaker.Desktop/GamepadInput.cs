using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Input;
using Raylib_cs;

namespace Cellbreaker.Desktop;

/// <summary>
/// Feeds the first gamepad into a host between frames: left stick to the movement joystick,
/// right stick to the look pad, A to "Jump", the right trigger to "Shoot", face buttons and
/// shoulders to JoystickButton0..7, Start to Escape (back), the cross to the arrow keys.
/// Buttons are written only when they change, so the keyboard mapping that shares Escape and
/// the arrows is never overwritten.
/// </summary>
public static class GamepadInput
{
    private const int Pad = 0;
    private const float StickDeadZone = 0.15f;

    // Triggers report -1 at rest and +1 fully pulled; past this they count as pressed.
    private const float TriggerPressed = 0.3f;

    // JoystickButton0..7 in the usual layout: A, B, X, Y, LB, RB, Back, Start.
    private static readonly GamepadButton[] Buttons =
    {
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
    };

    private static readonly bool[] Held = new bool[Buttons.Length];

    // The pad's cross acts as the arrow keys: it moves the focus between a screen's buttons.
    private static readonly (GamepadButton Button, KeyCode Key)[] Cross =
    {
        (GamepadButton.LeftFaceUp, KeyCode.UpArrow), (GamepadButton.LeftFaceDown, KeyCode.DownArrow),
        (GamepadButton.LeftFaceLeft, KeyCode.LeftArrow), (GamepadButton.LeftFaceRight, KeyCode.RightArrow),
    };

    private static readonly bool[] CrossHeld = new bool[Cross.Length];
    private static bool _triggerHeld;
    private static bool _connected;
    private static Host? _host;

    public static void Feed(Host host)
    {
        if (!ReferenceEquals(host, _host))
        {
            // A fresh host knows nothing of buttons held for the old one.
            _host = host;
            Array.Clear(Held);
            Array.Clear(CrossHeld);
            _triggerHeld = false;
            _connected = false;
        }
        var input = host.Input;
        var virtualInput = input.Virtual;
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            if (_connected) Disconnect(input);
            return;
        }
        _connected = true;

        // Screen-style axes: y up, while the pad reports down as positive.
        virtualInput.moveStick = Stick(GamepadAxis.LeftX, GamepadAxis.LeftY);
        virtualInput.lookStick = Stick(GamepadAxis.RightX, GamepadAxis.RightY);

        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = Raylib.IsGamepadButtonDown(Pad, Buttons[i]);
            if (down != Held[i]) SetButton(input, i, down);
        }

        for (int i = 0; i < Cross.Length; i++)
        {
            bool down = Raylib.IsGamepadButtonDown(Pad, Cross[i].Button);
            if (down == CrossHeld[i]) continue;
            CrossHeld[i] = down;
            input.SetKey(Cross[i].Key, down);
        }

        bool trigger = Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger2)
            || Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > TriggerPressed;
        if (trigger != _triggerHeld) SetTrigger(virtualInput, trigger);
    }

    /// <summary>
    /// While something outside the game (a full-screen ad) has the input, buttons pressed are
    /// taken as already held, so the one that closed it reaches the game only after it is let go.
    /// </summary>
    public static void HoldBack(Host host)
    {
        if (!ReferenceEquals(host, _host) || !Raylib.IsGamepadAvailable(Pad)) return;
        for (int i = 0; i < Buttons.Length; i++) Held[i] |= Raylib.IsGamepadButtonDown(Pad, Buttons[i]);
        for (int i = 0; i < Cross.Length; i++) CrossHeld[i] |= Raylib.IsGamepadButtonDown(Pad, Cross[i].Button);
    }

    /// <summary>The gamepad's back buttons (Start, B), for what reads the pad outside the game.</summary>
    public static bool BackPressed()
        => Raylib.IsGamepadAvailable(Pad)
            && (Raylib.IsGamepadButtonPressed(Pad, GamepadButton.MiddleRight) || Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceRight));

    private static void SetTrigger(VirtualInput virtualInput, bool down)
    {
        _triggerHeld = down;
        if (down) virtualInput.SetButtonDown(Cellbreaker.Game.Player.ActionKeys.ShootButton);
        else virtualInput.SetButtonUp(Cellbreaker.Game.Player.ActionKeys.ShootButton);
    }

    private static System.Numerics.Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        var v = new System.Numerics.Vector2(Raylib.GetGamepadAxisMovement(Pad, x), -Raylib.GetGamepadAxisMovement(Pad, y));
        return v.LengthSquared() < StickDeadZone * StickDeadZone ? System.Numerics.Vector2.Zero : v;
    }

    private static void SetButton(InputState input, int index, bool down)
    {
        Held[index] = down;
        input.SetKey(KeyCode.JoystickButton0 + index, down);
        if (index == 0)
        {
            if (down) input.Virtual.SetButtonDown("Jump");
            else input.Virtual.SetButtonUp("Jump");
        }
        if (index == 7) input.SetKey(KeyCode.Escape, down);
    }

    private static void Disconnect(InputState input)
    {
        _connected = false;
        input.Virtual.moveStick = System.Numerics.Vector2.Zero;
        input.Virtual.lookStick = System.Numerics.Vector2.Zero;
        for (int i = 0; i < Held.Length; i++)
            if (Held[i]) SetButton(input, i, false);
        if (_triggerHeld) SetTrigger(input.Virtual, false);
        for (int i = 0; i < Cross.Length; i++)
        {
            if (!CrossHeld[i]) continue;
            CrossHeld[i] = false;
            input.SetKey(Cross[i].Key, false);
        }
    }
}
