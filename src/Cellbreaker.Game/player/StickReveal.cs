using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Player;

/// <summary>
/// The on-screen stick is seen only while a finger or the mouse holds it, or while the controls
/// guide points at it; the keys and the pad still drive it unseen. Its base stays in place and
/// keeps taking presses while hidden.
/// </summary>
public sealed class StickReveal : Behaviour
{
    public Joystick? stick;

    /// <summary>The guide's cover: while it is up, the stick shows so the guide has something to point at.</summary>
    public GameObject? guide;

    private Image? _base, _knob;
    private Color _baseColour, _knobColour;
    private bool _shown = true;

    public override void Start()
    {
        if (stick is null) return;
        _base = stick.GetComponent<Image>();
        _knob = stick.knob?.GetComponent<Image>();
        if (_base is not null) _baseColour = _base.color;
        if (_knob is not null) _knobColour = _knob.color;
        Apply(Wanted());
    }

    public override void LateUpdate()
    {
        bool wanted = Wanted();
        if (wanted != _shown) Apply(wanted);
    }

    private bool Wanted() => stick is not null && (stick.isDragging || guide is { activeInHierarchy: true });

    private void Apply(bool shown)
    {
        _shown = shown;
        // Clear rather than switched off: the base must go on taking presses.
        if (_base is not null) _base.color = shown ? _baseColour : Color.clear;
        if (_knob is not null) _knob.color = shown ? _knobColour : Color.clear;
    }
}
