/*
 * Stores a corner and a size as four mutable floats, and computes edges, corners and centre from
 * them on each read. The constructor keeps negative sizes as given, and such a rectangle contains
 * no point. Containment, overlap and intersection compare edges directly.
 */
using System.Globalization;
using System.Numerics;

namespace Cellbreaker.Engine.UI;

/// <summary>An axis-aligned rectangle; in screen space its origin is the bottom-left corner.</summary>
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

    /// <summary>
    /// Takes edges instead of a size: MinMax(2, 3, 10, 8) gives x 2, y 3, width 8, height 5.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 position => new(x, y);

    /// <summary>True when the point lies inside (the lower and left edges included, the others not).</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge do not overlap.
    /// </summary>
    public bool Overlaps(Rect o) => o.x < x + width && o.x + o.width > x && o.y < y + height && o.y + o.height > y;

    /// <summary>The part shared with another rectangle (zero-sized when they do not meet).</summary>
    public Rect Intersect(Rect o)
    {
        // Each axis is clamped separately: (0, 0, 10, 10) with (20, 0, 5, 5) gives x 20, width 0,
        // height 5.
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(x + width, o.x + o.width), y1 = MathF.Min(y + height, o.y + o.height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// Exact float comparison, with no tolerance for rounding.
    /// </summary>
    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})");
}
