using Cellbreaker.Engine.Kit;

namespace Cellbreaker.Game.Combat;

/// <summary>Delivers a blow to whatever on an object can be hurt or broken.</summary>
internal static class Damage
{
    /// <summary>Hands <paramref name="amount"/> to the damage receiver on <paramref name="target"/>; true when it had one.</summary>
    public static bool To(GameObject? target, float amount, string sourceTag)
    {
        if (target is null || target.IsDestroyed) return false;
        var receiver = target.GetComponent<IDamageReceiver>();
        if (receiver is null) return false;
        receiver.TakeDamage(amount, sourceTag);
        return true;
    }
}
