namespace Cellbreaker.Engine.Rendering;

/// <summary>An RGBA8 picture, row 0 at the top.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture {name}: {rgba.Length} bytes do not make {width}x{height} RGBA.", nameof(rgba));
        this.name = name;
        this.width = width;
        this.height = height;
        Pixels = rgba;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    public byte[] Pixels { get; }

    /// <summary>Bumped when the pixels change, so the GPU copy is refreshed.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public override string ToString() => name;
}
