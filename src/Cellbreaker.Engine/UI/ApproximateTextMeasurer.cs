namespace Cellbreaker.Engine.UI;

/// <summary>A font-free estimate used headless: an average advance per character.</summary>
internal sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold)
        => text.Length * pixelSize * (bold ? 0.6f : 0.55f);

    public float LineHeight(float pixelSize) => pixelSize * 1.2f;
}
