namespace Cellbreaker.Engine.UI;

/// <summary>Draws the element's text four times around itself, as a border.</summary>
public sealed class Outline : Shadow
{
}
