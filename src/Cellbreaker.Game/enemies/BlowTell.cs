using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Enemies;

/// <summary>
/// The warning before a melee enemy's blow: when its turn comes it raises its fists, which flash,
/// and only <see cref="Seconds"/> later does the blow itself start. A player watching the fighter
/// in front of him sees the blow coming and can step back, strike first or block it with a hit of
/// his own (a hit reaction calls the blow off). Each blow that starts may land once.
/// </summary>
internal sealed class BlowTell
{
    /// <summary>Seconds from the flash of the fists to the start of the blow.</summary>
    public const float Seconds = 0.4f;

    /// <summary>The fists' colour while the blow is coming.</summary>
    public static readonly Color Flash = new(1f, 0.95f, 0.3f, 1f);

    private readonly MeshRenderer[] _fists;
    private readonly Color?[] _own;
    private string? _blow;
    private float _blowAt = -1f;
    private bool _unspent;

    public BlowTell(GameObject body)
    {
        var limbs = body.GetComponentsInChildren<HitDamage>(true);
        var fists = new List<MeshRenderer>();
        foreach (var limb in limbs)
        {
            if (!(limb.CompareTag(Tags.Hand) || limb.CompareTag(Tags.HandR))) continue;
            fists.AddRange(limb.GetComponentsInChildren<MeshRenderer>(true));
            // The forearm lights up with the fist, so the tell reads from a few metres off.
            var forearm = limb.transform.parent;
            if (forearm is null) continue;
            if (forearm.GetComponent<MeshRenderer>() is { } own && !fists.Contains(own)) fists.Add(own);
            for (int i = 0; i < forearm.childCount; i++)
            {
                var piece = forearm.GetChild(i);
                if (ReferenceEquals(piece, limb.transform) || piece.GetComponent<HitDamage>() is not null) continue;
                if (piece.GetComponent<MeshRenderer>() is { } r && !fists.Contains(r)) fists.Add(r);
            }
        }
        _fists = fists.ToArray();
        _own = new Color?[_fists.Length];
    }

    /// <summary>A blow has been chosen and the fists flash; it has not started yet.</summary>
    public bool Pending => _blow is not null;

    /// <summary>Game time at which the pending blow starts.</summary>
    public float BlowAt => _blowAt;

    /// <summary>The blow that started last may still land (it lands once).</summary>
    public bool Unspent => _unspent;

    /// <summary>Raises the fists for <paramref name="blow"/> (an animation trigger), due <see cref="Seconds"/> after <paramref name="now"/>.</summary>
    public void Begin(string blow, float now)
    {
        _blow = blow;
        _blowAt = now + Seconds;
        Show(true);
    }

    /// <summary>The blow due at <paramref name="now"/>, once, or null; a blow handed out is armed to land once.</summary>
    public string? Due(float now)
    {
        if (_blow is null || now < _blowAt) return null;
        var blow = _blow;
        Stop();
        _unspent = true;
        return blow;
    }

    /// <summary>
    /// A swing's damage window opening or closing: whether its blow may land now. A window that
    /// closes spends the blow (even on air), and one that opens again finds it spent.
    /// </summary>
    public static bool Window(BlowTell? tell, bool open)
    {
        if (!open) tell?.Spend();
        return open && (tell is null || tell.Unspent);
    }

    /// <summary>
    /// Starts the pending blow once its tell has run its time (its trigger set on <paramref name="a"/>),
    /// or calls it off when <paramref name="callOff"/>; true when the blow started.
    /// </summary>
    public bool Step(Animator? a, bool callOff, float now)
    {
        if (!Pending) return false;
        if (callOff)
        {
            Cancel();
            return false;
        }
        if (Due(now) is not { } blow) return false;
        a?.SetTrigger(blow);
        return true;
    }

    /// <summary>The pending blow is called off (the enemy was hit, lost sight of the player, fell).</summary>
    public void Cancel()
    {
        if (_blow is not null) Stop();
    }

    /// <summary>The blow has landed: another touch of the same swing does nothing.</summary>
    public void Spend() => _unspent = false;

    private void Stop()
    {
        _blow = null;
        _blowAt = -1f;
        Show(false);
    }

    private void Show(bool on)
    {
        for (int i = 0; i < _fists.Length; i++)
        {
            var r = _fists[i];
            if (r is null || r.IsDestroyed) continue;
            if (on)
            {
                _own[i] = r.colorOverride;
                r.colorOverride = Flash;
            }
            else r.colorOverride = _own[i];
        }
    }
}
