using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Kit;

/// <summary>
/// Holds a character's weapon slots — the launchers in <see cref="weapons"/>, or else every
/// launcher found among its children, in hierarchy order — and fires one on request.
/// </summary>
public sealed class WeaponController : Behaviour
{
    /// <summary>Objects carrying the launchers, slot by slot; when empty the children are searched.</summary>
    public GameObject[] weapons = Array.Empty<GameObject>();

    public int CurrentWeapon;

    private readonly List<IWeaponLauncher> _launchers = new();
    private bool _collected;

    public int launcherCount { get { Collect(); return _launchers.Count; } }

    public IWeaponLauncher? GetLauncher(int index)
    {
        Collect();
        return index >= 0 && index < _launchers.Count ? _launchers[index] : null;
    }

    /// <summary>Makes slot <paramref name="index"/> attempt a shot; false when there is no such slot.</summary>
    public bool LaunchWeapon(int index)
    {
        var launcher = GetLauncher(index);
        if (launcher is null) return false;
        launcher.Shoot();
        return true;
    }

    public bool LaunchWeapon() => LaunchWeapon(CurrentWeapon);

    /// <summary>Selects a slot; out-of-range indices wrap around the slots.</summary>
    public void SwitchWeapon(int index)
    {
        int n = launcherCount;
        if (n == 0) { CurrentWeapon = 0; return; }
        index %= n;
        CurrentWeapon = index < 0 ? index + n : index;
    }

    /// <summary>Looks the slots up again (after launchers were added or removed).</summary>
    public void RefreshLaunchers()
    {
        _collected = false;
        Collect();
    }

    // Lazily, so launchers added to children after this component still count.
    private void Collect()
    {
        if (_collected) return;
        _collected = true;
        _launchers.Clear();
        if (weapons.Length > 0)
        {
            for (int i = 0; i < weapons.Length; i++)
            {
                var l = weapons[i] is null ? null : weapons[i].GetComponent<IWeaponLauncher>();
                if (l is not null) _launchers.Add(l);
            }
            return;
        }
        gameObject.GetComponentsInChildren(_launchers, includeInactive: true);
    }
}
