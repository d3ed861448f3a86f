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

    private Color _color = Color.white;
    private Texture2D? _mainTexture;
    private Color _emission = Color.black;
    private bool _unlit;

    public string name { get; set; }

    /// <summary>Moves on with every change of how the surface looks, so renderers' backends notice without comparing.</summary>
    public int version { get; private set; }

    public Color color
    {
        get => _color;
        set { if (_color != value) { _color = value; version++; } }
    }

    public Texture2D? mainTexture
    {
        get => _mainTexture;
        set { if (!ReferenceEquals(_mainTexture, value)) { _mainTexture = value; version++; } }
    }

    /// <summary>Light the surface gives off on its own (black: none), added after lighting.</summary>
    public Color emission
    {
        get => _emission;
        set { if (_emission != value) { _emission = value; version++; } }
    }

    /// <summary>Drawn in its flat colour, ignoring lights (lasers, markers, glows).</summary>
    public bool unlit
    {
        get => _unlit;
        set { if (_unlit != value) { _unlit = value; version++; } }
    }

    public override string ToString() => name;
}
