using System.Numerics;

namespace Cellbreaker.Engine.Input;

/// <summary>
/// What the window draws for a joystick, in screen pixels (origin bottom-left). A stick that is a
/// UI element (<paramref name="isUiElement"/>) is drawn with the rest of the UI.
/// </summary>
public readonly record struct JoystickView(
    bool visible,
    bool active,
    bool isUiElement,
    Vector2 baseCenter,
    float baseRadius,
    Vector2 knobCenter,
    float knobRadius);
