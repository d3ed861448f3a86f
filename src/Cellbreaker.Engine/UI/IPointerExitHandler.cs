namespace Cellbreaker.Engine.UI;

public interface IPointerExitHandler
{
    /// <summary>A pointer left this element.</summary>
    void OnPointerExit(PointerEventData eventData);
}
