namespace Cellbreaker.Engine.UI;

public interface IEndDragHandler
{
    /// <summary>A dragging pointer was released.</summary>
    void OnEndDrag(PointerEventData eventData);
}
