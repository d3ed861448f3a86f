namespace Cellbreaker.Engine.UI;

public interface IPointerDownHandler
{
    /// <summary>A pointer went down on this element (or a child with no handler of its own).</summary>
    void OnPointerDown(PointerEventData eventData);
}
