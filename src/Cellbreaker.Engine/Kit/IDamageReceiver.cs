namespace Cellbreaker.Engine.Kit;

/// <summary>
/// Anything a blow, projectile or blast can hurt or break: people's health, props, water hoses.
/// Callers find it on the object they hit instead of naming its class.
/// </summary>
public interface IDamageReceiver
{
    /// <summary>Takes <paramref name="amount"/> of damage from a source with tag <paramref name="sourceTag"/>.</summary>
    void TakeDamage(float amount, string sourceTag);
}
