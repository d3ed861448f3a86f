using System.Collections.Immutable;
using System.Runtime.InteropServices;
using Cellbreaker.Engine.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Cellbreaker.Desktop;

/// <summary>
/// The UI font in a few pixel sizes and two weights. Text is drawn from the nearest size at or
/// above the wanted one, so it is only ever scaled down a little. Measuring uses the same glyph
/// advances as drawing, so line breaks and link areas match the picture.
/// The glyphs of every face are rasterised and packed on worker threads from the moment the set
/// is made (while the first scene loads); the GL thread only uploads a face's atlas on its first
/// use, and builds the face itself if the workers have not reached it yet.
/// </summary>
internal sealed unsafe class UiFontSet : ITextMeasurer, IDisposable
{
    private static readonly ImmutableArray<int> Sizes = [12, 16, 20, 24, 32, 40, 48, 64, 96];
    private static readonly ImmutableArray<int> Codepoints = [.. BuildCodepoints()];

    private readonly byte[]?[] _files = new byte[2][];
    private readonly Face?[] _faces = new Face[Sizes.Length * 2];
    private readonly Lazy<Atlas>?[] _atlases = new Lazy<Atlas>[Sizes.Length * 2];
    private readonly Task[] _workers = Array.Empty<Task>();
    private volatile bool _stopping;
    private bool _fallback;

    /// <summary>A face's glyphs and packed atlas in CPU memory, made off the GL thread.</summary>
    private sealed class Atlas
    {
        public Font Font;
        public Image Image;
        public bool Ok;
    }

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
        if (_fallback) return;
        for (int i = 0; i < _atlases.Length; i++)
        {
            int size = Sizes[i / 2];
            var file = _files[i % 2]!;
            _atlases[i] = new Lazy<Atlas>(() => Rasterise(file, size), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        // One worker a weight, smallest sizes first: those are the HUD's.
        _workers = new Task[2];
        for (int w = 0; w < 2; w++)
        {
            int weight = w;
            _workers[w] = Task.Factory.StartNew(() =>
            {
                for (int slot = 0; slot < Sizes.Length && !_stopping; slot++) _ = _atlases[slot * 2 + weight]!.Value;
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <summary>
    /// What LoadFontFromMemory does before its upload: the glyphs, their atlas, and each glyph's
    /// picture cut from the atlas. No GL call, so any thread may run it.
    /// </summary>
    private static Atlas Rasterise(byte[] file, int size)
    {
        var atlas = new Atlas();
        var font = new Font { BaseSize = size, GlyphCount = Codepoints.Length, GlyphPadding = 0 };
        fixed (byte* data = file)
        fixed (int* cps = ImmutableCollectionsMarshal.AsArray(Codepoints))
        {
            font.Glyphs = Raylib.LoadFontData(data, file.Length, size, cps, Codepoints.Length, FontType.Default);
        }
        if (font.Glyphs == null) return atlas;
        font.GlyphPadding = 4;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, font.BaseSize, font.GlyphPadding, 0);
        font.Recs = recs;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(image, font.Recs[i]);
        }
        atlas.Font = font;
        atlas.Image = image;
        atlas.Ok = true;
        return atlas;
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
        return _faces[index] ??= Load(index, bold);
    }

    private Face Load(int index, bool bold)
    {
        var face = new Face();
        var file = _files[bold ? 1 : 0];
        if (!_fallback && file is not null && _atlases[index] is { } lazy)
        {
            var atlas = lazy.Value;
            if (atlas.Ok)
            {
                face.Font = atlas.Font;
                face.Font.Texture = Raylib.LoadTextureFromImage(atlas.Image);
                Raylib.UnloadImage(atlas.Image);
                atlas.Image = default;
                atlas.Ok = false;
                face.Owned = Raylib.IsFontValid(face.Font) && face.Font.Texture.Id != 0;
                if (!face.Owned) Raylib.UnloadFont(face.Font);
            }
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
        _stopping = true;
        try { Task.WaitAll(_workers); } catch (AggregateException) { }
        // Atlases made but never shown.
        foreach (var lazy in _atlases)
        {
            if (lazy is null || !lazy.IsValueCreated) continue;
            var atlas = lazy.Value;
            if (!atlas.Ok) continue;
            Raylib.UnloadImage(atlas.Image);
            Raylib.UnloadFontData(atlas.Font.Glyphs, atlas.Font.GlyphCount);
            Raylib.MemFree(atlas.Font.Recs);
            atlas.Ok = false;
        }
        for (int i = 0; i < _faces.Length; i++)
        {
            var f = _faces[i];
            if (f is not null && f.Owned) Raylib.UnloadFont(f.Font);
            _faces[i] = null;
        }
    }
}
