using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.UI;

/// <summary>A solid or textured rectangle, optionally with rounded corners or only partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws a solid rectangle in <see cref="Graphic.color"/>.</summary>
    public Texture2D? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where filling starts: horizontal 0 left / 1 right, vertical 0 bottom / 1 top, radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin { get; set; }

    public bool fillClockwise { get; set; } = true;

    /// <summary>Keeps the picture's proportions inside the rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Radius of rounded corners in canvas units (0 for square corners; solid images only).</summary>
    public float cornerRadius { get; set; }

    /// <summary>Width and height a picture would like (its pixel size), or 0 when solid.</summary>
    public System.Numerics.Vector2 nativeSize => sprite is null ? default : new(sprite.width, sprite.height);

    /// <summary>Sizes the rectangle to the picture's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null) rectTransform.sizeDelta = nativeSize;
    }
}
