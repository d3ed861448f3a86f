namespace Cellbreaker.Engine.UI;

/// <summary>A control that runs its click list when pressed and released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private UiEvent _onClick;

    public Button()
    {
        _onClick = new UiEvent { owner = this };
    }

    /// <summary>The click list. It can be handed to another button, which then shares the same list.</summary>
    public UiEvent onClick
    {
        get => _onClick;
        set => _onClick = value ?? new UiEvent { owner = this };
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }

    /// <summary>Clicks the button from code (as a key shortcut would), when it is interactable.</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }
}
