using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>
/// How a surface looks. Materials are shared by reference: changing <see cref="mainTexture"/> of a
/// material dresses every renderer that uses it.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material")
    {
        this.name = name;
    }

    public Material(string name, Color color, Texture2D? mainTexture = null)
    {
        this.name = name;
        this.color = color;
        this.mainTexture = mainTexture;
    }

    /// <summary>A copy that no longer follows the source.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        emission = source.emission;
        unlit = source.unlit;
    }

    public string name { get; set; }

    public Color color { get; set; } = Color.white;

    public Texture2D? mainTexture { get; set; }

    /// <summary>Light the surface gives off on its own (black: none), added after lighting.</summary>
    public Color emission { get; set; } = Color.black;

    /// <summary>Drawn in its flat colour, ignoring lights (lasers, markers, glows).</summary>
    public bool unlit { get; set; }

    public override string ToString() => name;
}
