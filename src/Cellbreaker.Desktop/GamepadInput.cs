using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Input;
using System.Collections.Immutable;
using Raylib_cs;

namespace Cellbreaker.Desktop;

/// <summary>
/// Feeds the first gamepad into a host between frames: left stick to the movement joystick,
/// right stick to the look pad, A to "Jump", the right trigger to "Shoot", face buttons and
/// shoulders to JoystickButton0..7, Start to Escape (back), the cross to the arrow keys.
/// Buttons are written only when they change, so the keyboard mapping that shares Escape and
/// the arrows is never overwritten. One per window, like <see cref="DesktopInput"/>.
/// </summary>
public sealed class GamepadInput
{
    private const int Pad = 0;
    private const float StickDeadZone = 0.15f;

    // Triggers report -1 at rest and +1 fully pulled; past this they count as pressed.
    private const float TriggerPressed = 0.3f;

    // JoystickButton0..7 in the usual layout: A, B, X, Y, LB, RB, Back, Start.
    private static readonly ImmutableArray<GamepadButton> Buttons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
    ];

    private readonly bool[] _held = new bool[Buttons.Length];

    // The pad's cross acts as the arrow keys: it moves the focus between a screen's buttons.
    private static readonly ImmutableArray<(GamepadButton Button, KeyCode Key)> Cross =
    [
        (GamepadButton.LeftFaceUp, KeyCode.UpArrow), (GamepadButton.LeftFaceDown, KeyCode.DownArrow),
        (GamepadButton.LeftFaceLeft, KeyCode.LeftArrow), (GamepadButton.LeftFaceRight, KeyCode.RightArrow),
    ];

    private readonly bool[] _crossHeld = new bool[Cross.Length];
    private bool _triggerHeld;
    private bool _connected;
    private Host? _host;

    public void Feed(Host host)
    {
        if (!ReferenceEquals(host, _host))
        {
            // A fresh host knows nothing of buttons held for the old one.
            _host = host;
            Array.Clear(_held);
            Array.Clear(_crossHeld);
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
            if (down != _held[i]) SetButton(input, i, down);
        }

        for (int i = 0; i < Cross.Length; i++)
        {
            bool down = Raylib.IsGamepadButtonDown(Pad, Cross[i].Button);
            if (down == _crossHeld[i]) continue;
            _crossHeld[i] = down;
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
    public void HoldBack(Host host)
    {
        if (!ReferenceEquals(host, _host) || !Raylib.IsGamepadAvailable(Pad)) return;
        for (int i = 0; i < Buttons.Length; i++) _held[i] |= Raylib.IsGamepadButtonDown(Pad, Buttons[i]);
        for (int i = 0; i < Cross.Length; i++) _crossHeld[i] |= Raylib.IsGamepadButtonDown(Pad, Cross[i].Button);
    }

    /// <summary>The gamepad's back buttons (Start, B), for what reads the pad outside the game.</summary>
    public static bool BackPressed()
        => Raylib.IsGamepadAvailable(Pad)
            && (Raylib.IsGamepadButtonPressed(Pad, GamepadButton.MiddleRight) || Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceRight));

    private void SetTrigger(VirtualInput virtualInput, bool down)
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

    private void SetButton(InputState input, int index, bool down)
    {
        _held[index] = down;
        input.SetKey(KeyCode.JoystickButton0 + index, down);
        if (index == 0)
        {
            if (down) input.Virtual.SetButtonDown("Jump");
            else input.Virtual.SetButtonUp("Jump");
        }
        if (index == 7) input.SetKey(KeyCode.Escape, down);
    }

    private void Disconnect(InputState input)
    {
        _connected = false;
        input.Virtual.moveStick = System.Numerics.Vector2.Zero;
        input.Virtual.lookStick = System.Numerics.Vector2.Zero;
        for (int i = 0; i < _held.Length; i++)
            if (_held[i]) SetButton(input, i, false);
        if (_triggerHeld) SetTrigger(input.Virtual, false);
        for (int i = 0; i < Cross.Length; i++)
        {
            if (!_crossHeld[i]) continue;
            _crossHeld[i] = false;
            input.SetKey(Cross[i].Key, false);
        }
    }
}
