using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Player;

/// <summary>
/// The action bar on a keyboard, mouse and gamepad: keys 1 to 8 (as the player has them bound) or
/// the pad's shoulder buttons select, Enter, a left click on the world (not on a control) or the pad's X performs. Lives on
/// the bar, so it is silent while the controls are hidden. Also owns the shoot shortcut, which sits
/// on F because S walks back with the rest of WASD.
/// </summary>
public sealed class ActionKeys : Behaviour
{
    /// <summary>The shoot shortcut until the player moves it (the keys' settings).</summary>
    public const KeyCode ShootKey = KeyCode.F;

    /// <summary>The virtual button the gamepad's right trigger drives.</summary>
    public const string ShootButton = "Shoot";

    // Gamepad buttons as the desktop feeds them: X, left and right shoulder.
    public const KeyCode PadPerform = KeyCode.JoystickButton2;
    public const KeyCode PadPrevious = KeyCode.JoystickButton4;
    public const KeyCode PadNext = KeyCode.JoystickButton5;

    public MasterControls? controls;

    public override void Start() => controls ??= GetComponent<MasterControls>();

    /// <summary>The shoot shortcut went down this frame (F, or the gamepad's right trigger).</summary>
    public static bool ShootDown(InputState input) => input.GetKeyDown(input.Bindings[BoundAction.Shoot]) || input.Virtual.GetButtonDown(ShootButton);

    /// <summary>The shoot shortcut was let go this frame.</summary>
    public static bool ShootUp(InputState input) => input.GetKeyUp(input.Bindings[BoundAction.Shoot]) || input.Virtual.GetButtonUp(ShootButton);

    public override void Update()
    {
        var c = controls;
        if (c is null || c.IsDestroyed || Time.timeScale == 0f) return;
        var input = Input;
        for (int i = 0; i < MasterControls.ActionCount; i++)
        {
            if (input.GetKeyDown(input.Bindings[BoundAction.Action1 + i])) c.ActionButton(i);
        }
        if (input.GetKeyDown(PadNext)) c.ActionButton(c.NextShown(1));
        if (input.GetKeyDown(PadPrevious)) c.ActionButton(c.NextShown(-1));
        if (input.GetKeyDown(input.Bindings[BoundAction.Perform]) || input.GetKeyDown(PadPerform)
            || (input.GetMouseButtonDown(0) && !EventSystem.For(Host).IsPointerOverGameObject()))
            c.PerfromAction();
    }
}
