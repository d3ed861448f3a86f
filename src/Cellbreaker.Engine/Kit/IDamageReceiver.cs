namespace Cellbreaker.Engine.Kit;

/// <summary>Anything a projectile or blast can hurt.</summary>
public interface IDamageReceiver
{
    /// <summary>Takes <paramref name="amount"/> of damage from a source with tag <paramref name="sourceTag"/>.</summary>
    void TakeDamage(float amount, string sourceTag);
}
