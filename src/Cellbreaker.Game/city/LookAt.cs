/*
 * Each physics step picks Prison, or failing that Hulk, by whether the body's parent (itself if it
 * has none) is active, then turns toward it.
 */
namespace Cellbreaker.Game.City;

/// <summary>Keeps its forward axis on whichever of the player's two bodies is in play.</summary>
public sealed class LookAt : Behaviour
{
    public Transform? Prison;
    public Transform? Hulk;

    public override void FixedUpdate()
    {
        if (Prison is null || Prison.IsDestroyed) return;
        var prisonParent = Prison.parent ?? Prison;
        if (prisonParent.gameObject.activeInHierarchy) Face(Prison);
        else if (Hulk is not null && !Hulk.IsDestroyed && (Hulk.parent ?? Hulk).gameObject.activeSelf) Face(Hulk);
    }

    private void Face(Transform body)
    {
        var d = body.position - transform.position;
        // Closer than 0.0001 units (1e-8 squared) there is no usable direction, so the previous
        // rotation stays.
        if (d.LengthSquared() > 1e-8f) transform.rotation = MathUtil.LookRotation(d, Vector3.UnitY);
    }
}
