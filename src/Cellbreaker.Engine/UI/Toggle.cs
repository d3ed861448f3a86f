namespace Cellbreaker.Engine.UI;

/// <summary>An on/off control: a click flips it, and its check graphic shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn = true;

    public Toggle()
    {
        onValueChanged = new UiEvent<bool> { owner = this };
    }

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? graphic { get; set; }

    public UiEvent<bool> onValueChanged { get; }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    private void Set(bool on, bool notify)
    {
        bool changed = on != _isOn;
        _isOn = on;
        if (graphic is not null && !graphic.IsDestroyed) graphic.enabled = on;
        if (changed && notify) onValueChanged.Invoke(on);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    public override void Awake()
    {
        base.Awake();
        if (graphic is not null && !graphic.IsDestroyed) graphic.enabled = _isOn;
    }
}
