using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Engine.Core;

/// <summary>Delivers physics contacts to every behaviour of an active object, enabled or not.</summary>
internal static class ContactDispatch
{
    public static void Trigger(GameObject target, Collider other, ContactPhase phase)
    {
        if (target.IsDestroyed || !target.activeInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.Awoken) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: b.OnTriggerEnter(other); break;
                    case ContactPhase.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { target.Host.ReportException(ex, b, "OnTrigger" + phase); }
            if (target.IsDestroyed) return;
        }
    }

    public static void Collide(GameObject target, Collision collision, ContactPhase phase)
    {
        if (target.IsDestroyed || !target.activeInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.Awoken) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: b.OnCollisionEnter(collision); break;
                    case ContactPhase.Stay: b.OnCollisionStay(collision); break;
                    default: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex) { target.Host.ReportException(ex, b, "OnCollision" + phase); }
            if (target.IsDestroyed) return;
        }
    }
}
