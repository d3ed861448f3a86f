/*
 * Gathers the character's rigid bodies once at start, then switches them together with the capsule
 * and animator, so that either animation or physics drives the pose.
 */
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Enemies;

/// <summary>Switches a character between animation and a limp body of simulated parts.</summary>
public sealed class RagdollEffect : Behaviour
{
    public List<Rigidbody> RigidBodies = new();

    public override void Start()
    {
        RigidBodies.Clear();
        RigidBodies.AddRange(GetComponentsInChildren<Rigidbody>(true));
        // Must follow the gathering: with an empty list, no part would be made kinematic for
        // animation.
        RagdollStatus(false);
    }

    public void RagdollStatus(bool value)
    {
        var own = GetComponent<Rigidbody>();
        if (own is not null && value) own.isKinematic = true;
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule is not null) capsule.enabled = !value;
        var animator = GetComponent<Animator>();
        if (animator is not null) animator.enabled = !value;
        for (int i = 0; i < RigidBodies.Count; i++)
        {
            var body = RigidBodies[i];
            // The list is filled only in Start, so parts destroyed since then are skipped.
            if (body is not null && !body.IsDestroyed) body.isKinematic = !value;
        }
    }
}
