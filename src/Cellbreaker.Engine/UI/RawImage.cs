using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.UI;

/// <summary>Shows a picture or what a camera drew into a render texture (a mini-map, a character preview).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }

    /// <summary>Drawn instead of <see cref="texture"/> when set.</summary>
    public RenderTexture? renderTexture { get; set; }

    /// <summary>Part of the picture shown, in 0..1 of its width and height (origin bottom-left).</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
