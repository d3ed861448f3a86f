namespace Cellbreaker.Engine.Kit;

/// <summary>One weapon slot of a <see cref="WeaponController"/>: a shot attempt, which the launcher may refuse.</summary>
public interface IWeaponLauncher
{
    void Shoot();
}
