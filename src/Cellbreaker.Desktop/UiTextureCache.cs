using Raylib_cs;
using EngineTexture = Cellbreaker.Engine.Rendering.Texture2D;

namespace Cellbreaker.Desktop;

/// <summary>
/// GPU copies of the pictures UI images show, refreshed when a picture's pixels change. A copy
/// no image has drawn for a few seconds is let go, so pictures the game makes and drops (the
/// promotion's, a screen's) do not pile up on the graphics card or keep their pixels alive.
/// </summary>
internal sealed unsafe class UiTextureCache : IDisposable
{
    /// <summary>Frames a copy may go undrawn before it is let go; a picture drawn again is simply uploaded again.</summary>
    public const int IdleFrames = 600;
    private const int SweepEvery = 120;

    private struct Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
    }

    private readonly Dictionary<EngineTexture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int Count => _textures.Count;

    public Texture2D Get(EngineTexture source)
    {
        if (_textures.TryGetValue(source, out var entry))
        {
            if (entry.Version != source.Version)
            {
                fixed (byte* p = source.Pixels) Raylib.UpdateTexture(entry.Gpu, p);
                entry.Version = source.Version;
            }
            entry.LastUsed = _frame;
            _textures[source] = entry;
            return entry.Gpu;
        }
        Texture2D gpu;
        fixed (byte* p = source.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = source.width,
                Height = source.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        _textures[source] = new Entry { Gpu = gpu, Version = source.Version, LastUsed = _frame };
        return gpu;
    }

    /// <summary>Once a frame, after drawing: every so often, lets go of the copies nothing has drawn lately.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEvery != 0) return;
        foreach (var (source, entry) in _textures)
        {
            if (_frame - entry.LastUsed < IdleFrames) continue;
            Raylib.UnloadTexture(entry.Gpu);
            // Removing while walking is allowed for Dictionary and allocates nothing.
            _textures.Remove(source);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values) Raylib.UnloadTexture(entry.Gpu);
        _textures.Clear();
    }
}
