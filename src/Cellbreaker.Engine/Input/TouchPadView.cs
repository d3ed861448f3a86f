using System.Numerics;

namespace Cellbreaker.Engine.Input;

/// <summary>What the window draws for a look pad, in screen pixels (origin bottom-left).</summary>
public readonly record struct TouchPadView(
    bool visible,
    bool active,
    Vector2 areaMin,
    Vector2 areaMax,
    Vector2 pressPoint,
    Vector2 pointer);
