/*
 * Tells a Light whether to shine one way or from a point.
 */
namespace Cellbreaker.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
}
