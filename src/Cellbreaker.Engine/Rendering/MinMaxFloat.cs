/*
 * Keeps two floats in ascending order, whichever way round they are passed, and blends between
 * them by a fraction the caller supplies.
 */
using System.Globalization;

namespace Cellbreaker.Engine.Rendering;

/// <summary>A value picked between two constants (equal constants: a fixed value).</summary>
public readonly struct MinMaxFloat
{
    public MinMaxFloat(float value) : this(value, value) { }

    public MinMaxFloat(float min, float max)
    {
        this.min = MathF.Min(min, max);
        this.max = MathF.Max(min, max);
    }

    public float min { get; }
    public float max { get; }

    /// <summary>
    /// The fraction is not clamped; for 2..6, 0.25 gives 3 and 1.5 gives 8.
    /// </summary>
    public float Evaluate(float t01) => min + (max - min) * t01;

    public static implicit operator MinMaxFloat(float value) => new(value);

    public override string ToString()
        => min == max ? min.ToString(CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{min}..{max}");
}
