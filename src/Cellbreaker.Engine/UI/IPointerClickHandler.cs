namespace Cellbreaker.Engine.UI;

public interface IPointerClickHandler
{
    /// <summary>Down and up on the same element, without a drag taking the press away.</summary>
    void OnPointerClick(PointerEventData eventData);
}
