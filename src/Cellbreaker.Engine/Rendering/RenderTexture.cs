namespace Cellbreaker.Engine.Rendering;

/// <summary>
/// An off-screen picture a camera draws into (a mini-map, a monitor). The desktop keeps the GPU
/// side; the engine only names it and gives its size.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture {name}: {width}x{height} is not a usable size.");
        this.width = width;
        this.height = height;
        this.name = name;
    }

    public int width { get; }
    public int height { get; }
    public string name { get; }

    public override string ToString() => name;
}
