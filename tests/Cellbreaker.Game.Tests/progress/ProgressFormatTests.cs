/*
 * Pins the exact text ProgressFormat.Vector gives for a vector, one decimal per component,
 * whatever culture the thread is using.
 */
using System.Globalization;

namespace Cellbreaker.Game.Tests.progress;

public sealed class ProgressFormatTests
{
    /// <summary>
    /// A component that rounds to zero loses its minus sign, so -0.04 gives 0.0, while -0.06 still
    /// gives -0.1.
    /// </summary>
    [Theory]
    [InlineData(12.3f, 0f, -4.5f, "(12.3, 0.0, -4.5)")]
    [InlineData(-0.04f, -0f, 0.04f, "(0.0, 0.0, 0.0)")]
    [InlineData(1234.56f, -99.99f, 359.96f, "(1234.6, -100.0, 360.0)")]
    [InlineData(-0.06f, 0.06f, 7f, "(-0.1, 0.1, 7.0)")]
    public void Vectors_are_written_with_one_decimal_per_component(float x, float y, float z, string text)
        => Assert.Equal(text, ProgressFormat.Vector(new Vector3(x, y, z)));

    [Fact]
    public void The_text_does_not_follow_the_players_number_format()
    {
        var previous = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only; the clone can be changed.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NegativeSign = "\u2212";
        try
        {
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("(12.3, 0.0, -4.5)", ProgressFormat.Vector(new Vector3(12.3f, 0f, -4.5f)));
        }
        finally
        {
            // The culture outlives the test on its thread, so it is restored even when the assert
            // fails.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
