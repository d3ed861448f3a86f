using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.UI;

/// <summary>
/// A control that reacts to pointers: interactable flag, hover and press state, and a colour tint
/// on its target graphic for each state.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public Transition transition { get; set; } = Transition.ColorTint;

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic tinted by state; defaults to the graphic on the same object.</summary>
    public Graphic? targetGraphic { get; set; }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Interactable itself and not locked by a canvas group above (as of the last layout pass).</summary>
    public bool IsInteractable() => _interactable && GroupsAllowInteraction;

    public bool isPointerInside { get; private set; }

    public bool isPointerDown { get; private set; }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            // Held but dragged off, it shows it would not click if released now.
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (isPointerDown || isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    internal bool GroupsAllowInteraction = true;

    public override void Awake()
    {
        RectTransform.Of(gameObject);
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    public override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ApplyTint();
    }

    /// <summary>Puts the state's tint on the target graphic.</summary>
    internal void ApplyTint()
    {
        var g = targetGraphic;
        if (g is null || g.IsDestroyed) return;
        if (transition != Transition.ColorTint) { g.SetTint(Color.white); return; }
        var c = colors;
        var tint = currentSelectionState switch
        {
            SelectionState.Disabled => c.disabledColor,
            SelectionState.Pressed => c.pressedColor,
            SelectionState.Highlighted => c.highlightedColor,
            _ => c.normalColor,
        };
        g.SetTint(tint * c.colorMultiplier);
    }
}
