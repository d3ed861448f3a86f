using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game;

/// <summary>
/// The action bar on a keyboard and mouse: keys 1 to 8 select, Enter or a left click on the world
/// (not on a control) performs. Lives on the bar, so it is silent while the controls are hidden.
/// </summary>
public sealed class ActionKeys : Behaviour
{
    public MasterControls? controls;

    public override void Start() => controls ??= GetComponent<MasterControls>();

    public override void Update()
    {
        var c = controls;
        if (c is null || c.IsDestroyed || Time.timeScale == 0f) return;
        for (int i = 0; i < MasterControls.ActionCount; i++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) c.ActionButton(i);
        }
        if (Input.GetKeyDown(KeyCode.Return)
            || (Input.GetMouseButtonDown(0) && !EventSystem.For(Host).IsPointerOverGameObject()))
            c.PerfromAction();
    }
}
