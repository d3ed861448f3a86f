using System.Numerics;

namespace Cellbreaker.Engine.Input;

/// <summary>What the window draws for a joystick, in screen pixels (origin bottom-left).</summary>
public readonly record struct JoystickView(
    bool visible,
    bool active,
    Vector2 baseCenter,
    float baseRadius,
    Vector2 knobCenter,
    float knobRadius);
