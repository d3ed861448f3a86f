namespace Cellbreaker.Engine.UI;

/// <summary>Measures text in a font, so line breaks and link areas match what is drawn.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="pixelSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold);

    /// <summary>Distance between baselines at <paramref name="pixelSize"/> with line spacing 1.</summary>
    float LineHeight(float pixelSize);
}
