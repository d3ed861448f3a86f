namespace Cellbreaker.Game.Enemies;

/// <summary>
/// Turns at the trigger for the gunmen of one game, as the attack slots are for the fists: only a
/// couple aim at the player at once, the rest stand squared up with the gun down until one of them
/// has fired its few shots and steps back. Without this a street of riflemen fires as one and no
/// one on foot can cross it.
/// </summary>
internal sealed class GunTurns
{
    /// <summary>The most gunmen that ever aim and fire at once.</summary>
    public const int MaxShooters = 2;

    /// <summary>Bullets a holder fires before it hands its turn to a waiting gunman.</summary>
    public const int ShotsPerTurn = 3;

    /// <summary>Seconds a gunman that handed its turn on waits before it asks again.</summary>
    public const float RestAfterTurn = 4f;

    /// <summary>A holder that has not asked for this long (out of sight, out of range, staggered, gone) loses its turn.</summary>
    public const float StaleAfter = 1f;

    /// <summary>A refusal this recent means someone is waiting for a turn.</summary>
    private const float WaitingWindow = 0.5f;

    private readonly Behaviour?[] _holders = new Behaviour?[MaxShooters];
    private readonly float[] _renewed = new float[MaxShooters];
    private readonly int[] _shots = new int[MaxShooters];
    private float _lastRefused = float.NegativeInfinity;

    public static GunTurns For(Host host) => host.State<GunTurns>();

    /// <summary>Asks for (or keeps) a turn at game time <paramref name="now"/>; true while the gunman holds one.</summary>
    public bool Hold(Behaviour gunman, float now, float restUntil)
    {
        int free = -1;
        for (int i = 0; i < MaxShooters; i++)
        {
            if (ReferenceEquals(_holders[i], gunman))
            {
                _renewed[i] = now;
                return true;
            }
            if (free < 0 && Vacant(i, now)) free = i;
        }
        if (now < restUntil) return false;
        if (free < 0)
        {
            _lastRefused = now;
            return false;
        }
        _holders[free] = gunman;
        _renewed[free] = now;
        _shots[free] = 0;
        return true;
    }

    /// <summary>Notes a bullet fired by a holder; true when its turn is over (enough shots and someone waiting).</summary>
    public bool Shot(Behaviour gunman, float now)
    {
        int i = IndexOf(gunman);
        if (i < 0) return false;
        _shots[i]++;
        if (_shots[i] < ShotsPerTurn || now - _lastRefused > WaitingWindow) return false;
        _holders[i] = null;
        return true;
    }

    public void Release(Behaviour gunman)
    {
        int i = IndexOf(gunman);
        if (i >= 0) _holders[i] = null;
    }

    /// <summary>Whether <paramref name="gunman"/> holds a turn now.</summary>
    public bool Holds(Behaviour gunman) => IndexOf(gunman) >= 0;

    private int IndexOf(Behaviour gunman)
    {
        for (int i = 0; i < MaxShooters; i++)
            if (ReferenceEquals(_holders[i], gunman)) return i;
        return -1;
    }

    private bool Vacant(int i, float now)
    {
        var h = _holders[i];
        return h is null || h.IsDestroyed || !h.isActiveAndEnabled || now - _renewed[i] > StaleAfter;
    }
}
