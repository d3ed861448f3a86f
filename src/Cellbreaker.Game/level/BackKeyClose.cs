using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// Put on a level panel that can be closed: while it is the panel on top, the back key presses
/// its close button. A panel without one keeps the back key from doing anything under it.
/// </summary>
public sealed class BackKeyClose : Behaviour
{
    public Button? close;

    /// <summary>Presses the close button when it is shown and can be pressed; false otherwise.</summary>
    public bool Press()
    {
        if (close is null || close.IsDestroyed || !close.isActiveAndEnabled || !close.IsInteractable()) return false;
        close.Press();
        return true;
    }
}
