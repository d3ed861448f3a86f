/*
 * Forwards the engine's enable and disable callbacks to two UiEvents, both created in the
 * constructor with this behaviour as owner.
 */
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>Runs designer-set calls whenever its object is switched on or off.</summary>
public sealed class InvokeEventsOnEnable : Behaviour
{
    /// <summary>
    /// Gates only the enable side: when false, OnDisable and InvokeEventsManually still invoke
    /// their events.
    /// </summary>
    public bool invokeOnEnable = true;
    public UiEvent eventsOnEnable;
    public UiEvent eventsOnDisable;

    public InvokeEventsOnEnable()
    {
        eventsOnEnable = new UiEvent { owner = this };
        eventsOnDisable = new UiEvent { owner = this };
    }

    public override void OnEnable()
    {
        if (invokeOnEnable) eventsOnEnable.Invoke();
    }

    public override void OnDisable() => eventsOnDisable.Invoke();

    public void InvokeEventsManually() => eventsOnEnable.Invoke();
}
