using System.Numerics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.UI;

/// <summary>Converts between screen points and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in the rectangle's own units, relative to its pivot.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        var scale = rect.GetScreenScale();
        var pivot = rect.position;
        if (scale.X == 0 || scale.Y == 0)
        {
            localPoint = default;
            return false;
        }
        localPoint = (screenPoint - pivot) / scale;
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
        => rect.GetScreenRect().Contains(screenPoint);
}
