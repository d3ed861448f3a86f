namespace Cellbreaker.Engine.UI;

public interface IPointerEnterHandler
{
    /// <summary>A pointer moved onto this element.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
