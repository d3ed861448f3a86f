namespace Cellbreaker.Game.Player;

/// <summary>
/// The weapons a newcomer earns as he goes: the knife from level 2 on, grenades from level 3 on.
/// In an earlier level the weapon's button opens a panel that says where it comes; once the player
/// has opened the level a weapon comes with, it is his in the earlier levels too.
/// </summary>
public static class WeaponLocks
{
    public const int KnifeFrom = 2;
    public const int GrenadesFrom = 3;

    public static bool KnifeLocked(Host host) => Locked(host, KnifeFrom);

    public static bool GrenadesLocked(Host host) => Locked(host, GrenadesFrom);

    private static bool Locked(Host host, int from)
    {
        int level = MenuState.Of(host).LevelSelect;
        return level >= 1 && level < from && host.Prefs.GetInt(ProgressKeys.CityLevel) < from;
    }
}

/// <summary>The knife lying in the street: in a level where the knife is not the player's yet it is not there.</summary>
public sealed class KnifePickupLock : Behaviour
{
    public override void OnEnable()
    {
        if (WeaponLocks.KnifeLocked(Host)) gameObject.SetActive(false);
    }
}
