namespace Cellbreaker.Engine.UI;

public interface IInitializePotentialDragHandler
{
    /// <summary>A press landed on an element that can be dragged (before any movement).</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}
