using System.Numerics;

namespace Cellbreaker.Engine.Input;

/// <summary>
/// What the window draws for a look pad, in screen pixels (origin bottom-left). A pad that is a
/// UI element (<paramref name="isUiElement"/>) is drawn with the rest of the UI.
/// </summary>
public readonly record struct TouchPadView(
    bool visible,
    bool active,
    bool isUiElement,
    Vector2 areaMin,
    Vector2 areaMax,
    Vector2 pressPoint,
    Vector2 pointer);
