using System.Numerics;

namespace Cellbreaker.Engine.Input;

/// <summary>What a joystick's move and move-end events carry. One instance per joystick, reused.</summary>
public sealed class MovingJoystick
{
    internal MovingJoystick(Joystick joystick) => this.joystick = joystick;

    public Joystick joystick { get; }

    public string joystickName => joystick.joystickName;

    /// <summary>The stick's axis at the event: x right, y up; zero at move end.</summary>
    public Vector2 joystickAxis { get; internal set; }
}
