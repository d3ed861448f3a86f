using System.Collections.Immutable;
using System.Runtime.InteropServices;
using Cellbreaker.Engine.UI;
using Raylib_cs;

namespace Cellbreaker.Desktop;

/// <summary>
/// The UI font in a few pixel sizes and two weights, loaded on first use. Text is drawn from the
/// nearest size at or above the wanted one, so it is only ever scaled down a little. Measuring
/// uses the same glyph advances as drawing, so line breaks and link areas match the picture.
/// </summary>
internal sealed unsafe class UiFontSet : ITextMeasurer, IDisposable
{
    private static readonly ImmutableArray<int> Sizes = [12, 16, 20, 24, 32, 40, 48, 64, 96];
    private static readonly ImmutableArray<int> Codepoints = [.. BuildCodepoints()];

    private readonly byte[]?[] _files = new byte[2][];
    private readonly Face?[] _faces = new Face[Sizes.Length * 2];
    private bool _fallback;

    /// <summary>One loaded atlas with its advances, so measuring never crosses into native code.</summary>
    internal sealed class Face
    {
        public Font Font;
        public int BaseSize;
        public readonly float[] Latin = new float[256];
        public readonly Dictionary<int, float> Extra = new();
        public float Fallback;
        public bool Owned;

        public float Advance(int cp)
        {
            if ((uint)cp < 256u) return Latin[cp];
            return Extra.TryGetValue(cp, out var a) ? a : Fallback;
        }
    }

    public UiFontSet(string fontsDir, out string? problem)
    {
        problem = null;
        string[] names = { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" };
        for (int w = 0; w < 2; w++)
        {
            var path = Path.Combine(fontsDir, names[w]);
            try { _files[w] = File.ReadAllBytes(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem ??= $"UI font {path} could not be read ({ex.GetType().Name}); using the built-in pixel font";
            }
        }
        if (_files[0] is null) _fallback = true;
        // A missing bold face is drawn with the regular one.
        if (_files[1] is null) _files[1] = _files[0];
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Typographic marks and arrows that menus and story texts like to use.
        list.AddRange(new[] { 0x20AC, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2013, 0x2014, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7 });
        return list.Distinct().ToArray();
    }

    /// <summary>The face to draw <paramref name="pixelSize"/> with.</summary>
    public Face Get(float pixelSize, bool bold)
    {
        int slot = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize - 0.01f) { slot = i; break; }
        }
        int index = slot * 2 + (bold ? 1 : 0);
        return _faces[index] ??= Load(Sizes[slot], bold);
    }

    private Face Load(int size, bool bold)
    {
        var face = new Face();
        var file = _files[bold ? 1 : 0];
        if (!_fallback && file is not null)
        {
            face.Font = Raylib.LoadFontFromMemory(".ttf", file, size, ImmutableCollectionsMarshal.AsArray(Codepoints), Codepoints.Length);
            face.Owned = Raylib.IsFontValid(face.Font);
        }
        if (!face.Owned)
        {
            _fallback = true;
            face.Font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(face.Font.Texture, TextureFilter.Bilinear);
        }
        face.BaseSize = Math.Max(1, face.Font.BaseSize);
        var f = face.Font;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
            if ((uint)g.Value < 256u) face.Latin[g.Value] = adv;
            else face.Extra[g.Value] = adv;
        }
        // Characters outside the atlas draw as '?', so they measure as one.
        face.Fallback = face.Latin['?'];
        for (int c = 0; c < 256; c++)
            if (face.Latin[c] == 0 && c >= 32) face.Latin[c] = face.Fallback;
        return face;
    }

    /// <summary>Whether the real font failed and the pixel font is in use.</summary>
    public bool UsingFallback => _fallback;

    public float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        if (text.Length == 0) return 0f;
        var face = Get(pixelSize, bold);
        float scale = pixelSize / face.BaseSize;
        float spacing = face.Owned ? 0f : pixelSize / 10f;
        float w = 0;
        for (int i = 0; i < text.Length; i++) w += face.Advance(text[i]) * scale + spacing;
        return w;
    }

    public float LineHeight(float pixelSize) => pixelSize * 1.2f;

    public void Dispose()
    {
        for (int i = 0; i < _faces.Length; i++)
        {
            var f = _faces[i];
            if (f is not null && f.Owned) Raylib.UnloadFont(f.Font);
            _faces[i] = null;
        }
    }
}
