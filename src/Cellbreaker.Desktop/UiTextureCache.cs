using Raylib_cs;
using EngineTexture = Cellbreaker.Engine.Rendering.Texture2D;

namespace Cellbreaker.Desktop;

/// <summary>GPU copies of the pictures UI images show, refreshed when a picture's pixels change.</summary>
internal sealed unsafe class UiTextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version)> _textures = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(EngineTexture source)
    {
        if (_textures.TryGetValue(source, out var entry))
        {
            if (entry.Version != source.Version)
            {
                fixed (byte* p = source.Pixels) Raylib.UpdateTexture(entry.Gpu, p);
                _textures[source] = (entry.Gpu, source.Version);
            }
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
        _textures[source] = (gpu, source.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _textures.Values) Raylib.UnloadTexture(gpu);
        _textures.Clear();
    }
}
