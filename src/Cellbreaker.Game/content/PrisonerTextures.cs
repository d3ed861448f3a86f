using System.Collections.Immutable;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Content;

/// <summary>
/// The eight outfits of the selectable characters, drawn in code: each has its own colours and
/// pattern so the chosen character is easy to tell apart in the city.
/// </summary>
public static class PrisonerTextures
{
    public const int Count = 8;
    public const int Size = 64;

    private enum Pattern { Plain, Stripes, VerticalStripes, Checks, Camo, Diagonal, Dots, Patched }

    private readonly record struct Outfit(uint Base, uint Accent, Pattern Pattern);

    // Colours as 0xRRGGBB.
    private static readonly ImmutableArray<Outfit> s_outfits =
    [
        new(0xE8731C, 0x2B2B2B, Pattern.Plain),           // the classic orange jumpsuit
        new(0xF2F2F2, 0x151515, Pattern.Stripes),         // old-style black and white
        new(0x2F5DA8, 0xA9C4EB, Pattern.VerticalStripes), // denim blue
        new(0xC8B02E, 0x6B4F16, Pattern.Checks),          // yellow work shirt
        new(0x4E6B34, 0x27361A, Pattern.Camo),            // green camouflage
        new(0xB3202A, 0xF0C419, Pattern.Diagonal),        // red with yellow slashes
        new(0x6A3A9C, 0xE5D4F5, Pattern.Dots),            // purple with dots
        new(0x6E7378, 0xE8731C, Pattern.Patched),         // grey with an orange number patch
    ];

    /// <summary>The resource name of outfit <paramref name="index"/>.</summary>
    public static string NameOf(int index) => "prisoner" + index;

    public static Texture2D Create(int index)
    {
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index));
        var outfit = s_outfits[index];
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                uint c = UseAccent(outfit.Pattern, x, y) ? outfit.Accent : outfit.Base;
                // A faint cloth weave keeps large areas from looking flat.
                int weave = ((x + y) & 1) == 0 ? 6 : -6;
                int o = (y * Size + x) * 4;
                rgba[o] = Channel(c >> 16, weave);
                rgba[o + 1] = Channel(c >> 8, weave);
                rgba[o + 2] = Channel(c, weave);
                rgba[o + 3] = 255;
            }
        }
        return new Texture2D(NameOf(index), Size, Size, rgba);
    }

    private static byte Channel(uint c, int weave) => (byte)Math.Clamp((int)(c & 0xFF) + weave, 0, 255);

    private static bool UseAccent(Pattern p, int x, int y) => p switch
    {
        // Seams and a belt line.
        Pattern.Plain => x == 31 || x == 32 || (y >= 36 && y < 39),
        Pattern.Stripes => (y / 8) % 2 == 1,
        Pattern.VerticalStripes => (x / 4) % 4 == 0,
        Pattern.Checks => x % 16 < 3 || y % 16 < 3,
        Pattern.Camo => Blob(x, y) > 0.55f,
        Pattern.Diagonal => ((x + y) / 6) % 3 == 0,
        Pattern.Dots => Dot(x, y),
        Pattern.Patched => x >= 20 && x < 44 && y >= 12 && y < 30 && !Digit(x - 24, y - 14),
        _ => false,
    };

    private static float Blob(int x, int y)
    {
        // A few fixed sine waves make camouflage blotches that tile across the texture edges.
        float fx = x * MathF.PI * 2f / Size, fy = y * MathF.PI * 2f / Size;
        float v = MathF.Sin(fx * 2f + 1.3f) * MathF.Cos(fy * 3f) + 0.6f * MathF.Sin(fx * 5f + fy * 4f + 0.7f);
        return (v + 1.6f) / 3.2f;
    }

    private static bool Dot(int x, int y)
    {
        int cx = (x % 10) - 5, cy = (y % 10) - 5;
        return cx * cx + cy * cy <= 5;
    }

    /// <summary>A block "7" on the patch, drawn in the base colour.</summary>
    private static bool Digit(int x, int y)
    {
        if (x < 0 || x >= 16 || y < 0 || y >= 14) return false;
        if (y < 3) return true;
        int stem = 12 - (y - 3);
        return x >= stem - 2 && x <= stem + 1;
    }
}
