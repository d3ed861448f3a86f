namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>
/// A banner size in screen pixels. <see cref="FullWidth"/> as the width means "as wide as the
/// screen"; an adaptive size also takes its height from the screen, so both resolve at draw time.
/// </summary>
public readonly record struct AdSize(int Width, int Height, bool IsAdaptive = false)
{
    public const int FullWidth = -1;

    /// <summary>The standard strip banner, stretched across the screen.</summary>
    public static readonly AdSize SmartBanner = new(FullWidth, 50);

    /// <summary>The classic 320 × 50 banner.</summary>
    public static readonly AdSize Banner = new(320, 50);

    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>
    /// An anchored adaptive banner for landscape: the given width (or full width) and a height
    /// chosen from the screen, never above 15 % of it or 90 px and never below 50 px.
    /// </summary>
    public static AdSize GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, 0, true);

    /// <summary>The size in pixels on a screen of the given size.</summary>
    public (float Width, float Height) Resolve(float screenWidth, float screenHeight)
    {
        float w = Width == FullWidth ? screenWidth : Width;
        float h = IsAdaptive ? MathF.Round(MathF.Max(50f, MathF.Min(0.15f * screenHeight, 90f))) : Height;
        return (MathF.Min(w, screenWidth), MathF.Min(h, screenHeight));
    }
}
