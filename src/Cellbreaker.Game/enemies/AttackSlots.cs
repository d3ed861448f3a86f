
namespace Cellbreaker.Game.Enemies;

/// <summary>
/// Turns at the player for the melee enemies of one game: a few hold a slot and close in to
/// strike; the rest stop on a ring a few metres out, squared up, until a slot frees. A holder
/// gives its slot up after a few blows when others are waiting, rests a moment and queues again,
/// so a crowd takes turns instead of burying the player. Gunmen keep their own pace (the class's
/// shot clock) and take no slot.
/// </summary>
internal sealed class AttackSlots
{
    /// <summary>
    /// The most melee enemies that ever close in and strike at once: three fighters round him, each
    /// warning before his blow, are as many as one player can watch and answer.
    /// </summary>
    public const int MaxSlots = 3;

    /// <summary>Where the waiting enemies stop, centre to centre from the player.</summary>
    public const float RingRadius = 3.5f;

    /// <summary>Blows a holder starts before it hands the slot to a waiting enemy.</summary>
    public const int BlowsPerTurn = 3;

    /// <summary>Seconds a holder that handed its slot on waits before it asks again.</summary>
    public const float RestAfterTurn = 3f;

    /// <summary>A holder that has not asked for this long (out of sight, staggered, gone) loses its slot.</summary>
    public const float StaleAfter = 1.5f;

    /// <summary>A refusal this recent means someone is waiting for a turn.</summary>
    private const float WaitingWindow = 0.5f;

    private readonly Behaviour?[] _holders = new Behaviour?[MaxSlots];
    private readonly float[] _renewed = new float[MaxSlots];
    private readonly int[] _blows = new int[MaxSlots];
    private float _lastRefused = float.NegativeInfinity;

    public static AttackSlots For(Host host) => host.State<AttackSlots>();

    /// <summary>
    /// Melee enemies that strike at once on city level <paramref name="level"/>: one on the first
    /// three (fists only, ten blows to go down), one more every three levels after, as the weapons
    /// and the monster come in, up to <see cref="MaxSlots"/>.
    /// </summary>
    public static int SlotsFor(int level) => Math.Clamp(1 + (Math.Max(level, 1) - 1) / 3, 1, MaxSlots);

    /// <summary>Slots open on the level being played.</summary>
    public static int Capacity(Host host) => SlotsFor(MenuState.Of(host).LevelSelect);

    /// <summary>Asks for (or keeps) a slot at game time <paramref name="now"/>; true while the enemy holds one.</summary>
    public bool Hold(Behaviour enemy, float now, float restUntil)
    {
        int free = -1;
        int open = Capacity(enemy.Host);
        for (int i = 0; i < MaxSlots; i++)
        {
            var h = _holders[i];
            if (ReferenceEquals(h, enemy))
            {
                _renewed[i] = now;
                return true;
            }
            if (free < 0 && i < open && Vacant(i, now)) free = i;
        }
        if (now < restUntil) return false;
        if (free < 0)
        {
            _lastRefused = now;
            return false;
        }
        _holders[free] = enemy;
        _renewed[free] = now;
        _blows[free] = 0;
        return true;
    }

    /// <summary>
    /// Notes a blow started by a holder; returns true when its turn is over (enough blows and
    /// someone waiting), the slot then being free for the next.
    /// </summary>
    public bool Blow(Behaviour enemy, float now)
    {
        int i = IndexOf(enemy);
        if (i < 0) return false;
        _blows[i]++;
        if (_blows[i] < BlowsPerTurn || now - _lastRefused > WaitingWindow) return false;
        _holders[i] = null;
        return true;
    }

    public void Release(Behaviour enemy)
    {
        int i = IndexOf(enemy);
        if (i >= 0) _holders[i] = null;
    }

    /// <summary>Whether <paramref name="enemy"/> holds a slot now.</summary>
    public bool Holds(Behaviour enemy) => IndexOf(enemy) >= 0;

    private int IndexOf(Behaviour enemy)
    {
        for (int i = 0; i < MaxSlots; i++)
            if (ReferenceEquals(_holders[i], enemy)) return i;
        return -1;
    }

    private bool Vacant(int i, float now)
    {
        var h = _holders[i];
        return h is null || h.IsDestroyed || !h.isActiveAndEnabled || now - _renewed[i] > StaleAfter;
    }
}
