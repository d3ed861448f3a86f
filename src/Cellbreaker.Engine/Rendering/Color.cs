/*
 * Holds a colour as four floats and offers ways to make, mix, compare, parse and print it. Byte
 * and hex inputs pass through a division by 255, so 255 becomes exactly 1. The arithmetic works on
 * each channel, alpha included, and returns a new value without clamping, so sums and products can
 * leave the 0 to 1 range. Text goes through TryParse, which reports bad input by its return value
 * and not by an exception.
 */
using System.Globalization;

namespace Cellbreaker.Engine.Rendering;

/// <summary>A colour with red, green, blue and alpha from 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92f, 0.016f, 1);
    public static Color cyan => new(0, 1, 1, 1);
    public static Color magenta => new(1, 0, 1, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color grey => gray;

    /// <summary>From 0..255 channels.</summary>
    public static Color FromRgba(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a 0xRRGGBB value.</summary>
    public static Color FromHex(uint rgb, float alpha = 1f)
        => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>
    /// The weights add up to 1, so white gives 1 and pure green 0.587; alpha plays no part.
    /// </summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>
    /// Alpha is summed too: adding two opaque colours gives an alpha of 2.
    /// </summary>
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Holds t within 0..1, so the blend can't overshoot either end: t = 1.5 gives the same
        // result as t = 1.
        t = t < 0 ? 0 : t > 1 ? 1 : t;
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha along with the rest, so halving an opaque colour also makes it half
    /// transparent; WithAlpha can restore it.
    /// </summary>
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a plain colour name ("red", "white"...).</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // Set before any check, so a failed parse leaves white in the out value.
        color = white;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (s[0] == '#')
        {
            var hex = s.AsSpan(1);
            if (hex.Length == 3)
            {
                if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
                // Each digit stands for a doubled pair, and times 17 does that: 0x8 * 17 = 136 =
                // 0x88, so "#F80" equals "#FF8800".
                uint cr = (v >> 8) & 0xF, cg = (v >> 4) & 0xF, cb = v & 0xF;
                color = FromRgba((byte)(cr * 17), (byte)(cg * 17), (byte)(cb * 17));
                return true;
            }
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var x)) return false;
            // Makes room for an opaque alpha in the low byte, so both lengths share one unpacking:
            // 336699 becomes 336699FF.
            if (hex.Length == 6) x = (x << 8) | 0xFF;
            color = FromRgba((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
            return true;
        }
        switch (s.ToLowerInvariant())
        {
            case "white": color = white; return true;
            case "black": color = black; return true;
            case "red": color = red; return true;
            case "green": color = green; return true;
            case "blue": color = blue; return true;
            case "yellow": color = yellow; return true;
            case "cyan": color = cyan; return true;
            case "magenta": color = magenta; return true;
            case "gray": case "grey": color = gray; return true;
            case "orange": color = FromRgba(255, 165, 0); return true;
            case "clear": color = clear; return true;
            default: return false;
        }
    }

    /// <summary>
    /// Compares exactly, with no tolerance: "#808080" gives 128/255, about 0.502, and so differs
    /// from gray at 0.5. DrawTracker relies on this to notice a changed look.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
