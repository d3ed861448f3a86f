namespace Cellbreaker.Engine.UI;

public interface IBeginDragHandler
{
    /// <summary>A pressed pointer moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
