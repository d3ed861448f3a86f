/*
 * Takes a grenade from the shot pool, arms it with the thrower's object and launches it with one
 * impulse.
 */
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Player;

/// <summary>Lets a grenade go from the hand along <see cref="jagha"/>'s forward.</summary>
public sealed class ThrowGrenade : Behaviour
{
    public Template? grenade;
    public float ThrowForce = 40f;
    public Transform? jagha;

    public GameObject? throwgrenade()
    {
        if (grenade is null) return null;
        // With no jagha set, this object's own transform gives both start point and direction.
        var from = jagha ?? transform;
        var go = ShotPool.Spawn(Host, grenade, from.position, transform.rotation);
        go.GetComponent<GrenadeFunctionality>()?.Arm(gameObject);
        var body = go.GetComponent<Rigidbody>();
        if (body is not null)
        {
            // The impulse adds to existing motion, so any left on a pooled body would skew the
            // throw.
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.AddForce(from.forward * ThrowForce, ForceMode.Impulse);
        }
        return go;
    }
}
