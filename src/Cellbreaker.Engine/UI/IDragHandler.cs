namespace Cellbreaker.Engine.UI;

public interface IDragHandler
{
    /// <summary>A dragging pointer moved.</summary>
    void OnDrag(PointerEventData eventData);
}
