namespace Cellbreaker.Engine.UI;

public enum FontStyle
{
    Normal,
    Bold,

    /// <summary>Drawn upright: the bundled font has no slanted face.</summary>
    Italic,

    BoldAndItalic,
}
