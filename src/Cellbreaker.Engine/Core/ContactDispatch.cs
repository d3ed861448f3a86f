/*
 * Turns one physics contact into hook calls on the target's behaviours. Trigger and Collide both
 * end in Deliver, which maps the phase to a single BehaviourKind flag and walks the components in
 * list order, calling the matching hook where a behaviour's Kind has that flag. An exception from
 * one hook is reported against its behaviour, and the rest still get the contact unless the host
 * is set to rethrow.
 */
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Engine.Core;

/// <summary>
/// Delivers physics contacts to the behaviours of an active object, enabled or not, that handle
/// them: a class that does not override a contact hook is never called for it.
/// </summary>
internal static class ContactDispatch
{
    public static void Trigger(GameObject target, Collider other, ContactPhase phase) => Deliver(target, other, null, phase);

    public static void Collide(GameObject target, Collision collision, ContactPhase phase) => Deliver(target, null, collision, phase);

    /// <summary>A trigger contact when <paramref name="trigger"/> is set, otherwise a collision.</summary>
    private static void Deliver(GameObject target, Collider? trigger, Collision? collision, ContactPhase phase)
    {
        if (target.IsDestroyed || !target.activeInHierarchy) return;
        // Any phase other than Enter and Stay counts as Exit; the switches below must map the same
        // way, or the flag tested and the hook called would differ.
        var wanted = trigger is not null
            ? phase switch { ContactPhase.Enter => BehaviourKind.TriggerEnter, ContactPhase.Stay => BehaviourKind.TriggerStay, _ => BehaviourKind.TriggerExit }
            : phase switch { ContactPhase.Enter => BehaviourKind.CollisionEnter, ContactPhase.Stay => BehaviourKind.CollisionStay, _ => BehaviourKind.CollisionExit };
        var comps = target.Components;
        // Indexing with a fresh Count lets a hook add or remove components without the exception a
        // foreach would throw.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.Awoken || (b.Kind & wanted) == 0) continue;
            try
            {
                if (trigger is not null)
                {
                    switch (phase)
                    {
                        case ContactPhase.Enter: b.OnTriggerEnter(trigger); break;
                        case ContactPhase.Stay: b.OnTriggerStay(trigger); break;
                        default: b.OnTriggerExit(trigger); break;
                    }
                }
                else
                {
                    switch (phase)
                    {
                        case ContactPhase.Enter: b.OnCollisionEnter(collision!); break;
                        case ContactPhase.Stay: b.OnCollisionStay(collision!); break;
                        default: b.OnCollisionExit(collision!); break;
                    }
                }
            }
            catch (Exception ex)
            {
                // The phase name completes the hook name, for example "OnTrigger" + Enter gives
                // "OnTriggerEnter".
                target.Host.ReportException(ex, b, (trigger is not null ? "OnTrigger" : "OnCollision") + phase);
            }
            // A hook may have destroyed the target at once; one merely queued for destruction
            // still gets the remaining calls.
            if (target.IsDestroyed) return;
        }
    }
}
