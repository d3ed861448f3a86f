/*
 * Holds a rectangle as a minimum corner plus a size and derives its edges, centre and corners from
 * those four floats on each read. No constructor checks or reorders its input, so a negative size
 * is kept as given. Containment and overlap tests both leave the maximum edges out, so adjoining
 * rectangles neither share a point nor overlap.
 */
using System.Globalization;
using System.Numerics;

namespace Cellbreaker.Engine.Core;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect zero => new(0, 0, 0, 0);

    /// <summary>
    /// Sizes come from subtraction: (1, 2, 4, 6) gives width 3 and height 4. A maximum below its
    /// minimum gives a negative size, and Contains then finds no point inside.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);

    /// <summary>Inside or on the minimum edges; the maximum edges belong to the neighbour.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    /// <summary>
    /// Strict comparisons make touching edges no overlap: spans 0..2 and 2..4 fail because 2 &lt; 2
    /// is false.
    /// </summary>
    public readonly bool Overlaps(Rect other)
        => other.x < x + width && other.x + other.width > x && other.y < y + height && other.y + other.height > y;

    public static bool operator ==(Rect l, Rect r) => l.Equals(r);
    public static bool operator !=(Rect l, Rect r) => !l.Equals(r);

    /// <summary>
    /// Compares exactly, without tolerance, so results of different arithmetic may differ by a
    /// rounding step.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
}
