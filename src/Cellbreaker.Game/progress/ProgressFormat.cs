using System.Globalization;

namespace Cellbreaker.Game.Progress;

/// <summary>Text forms of values kept in string progress keys.</summary>
public static class ProgressFormat
{
    /// <summary>"(x, y, z)" with one decimal each, the same in every culture, e.g. "(12.3, 0.0, -4.5)".</summary>
    /// <remarks>A component that rounds to zero from below is written "0.0", not "-0.0".</remarks>
    public static string Vector(Vector3 v) => "(" + Component(v.X) + ", " + Component(v.Y) + ", " + Component(v.Z) + ")";

    private static string Component(float value)
    {
        var text = value.ToString("F1", CultureInfo.InvariantCulture);
        return text == "-0.0" ? "0.0" : text;
    }
}
