namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// What the player must do to move a tutorial step on. The tutorial starts watching when the step
/// is shown (<see cref="Begin"/>) and asks every frame after; only the step's own action counts, so
/// walking about during the fight step or looking round during the move step moves nothing on.
/// Each check reads a few fields of objects the scene wired: nothing is searched for.
/// </summary>
public abstract class TutorialGoal
{
    /// <summary>The step has just been shown: what the player has done so far does not count.</summary>
    public virtual void Begin() { }

    /// <summary>The player has done what the step asks.</summary>
    public abstract bool Reached();

    /// <summary>The first active body of <paramref name="bodies"/>: the form the player is in.</summary>
    protected static Transform? Active(Transform?[] bodies)
    {
        foreach (var b in bodies)
            if (b is not null && !b.IsDestroyed && b.gameObject.activeInHierarchy) return b;
        return null;
    }
}

/// <summary>The player walks a little way from where he stood when the step was shown.</summary>
public sealed class MoveGoal : TutorialGoal
{
    public Transform?[] bodies;
    public float distance;

    private Transform? _body;
    private Vector3 _from;

    public MoveGoal(float distance, params Transform?[] bodies)
    {
        this.bodies = bodies;
        this.distance = distance;
    }

    public override void Begin()
    {
        _body = Active(bodies);
        if (_body is not null) _from = _body.position;
    }

    public override bool Reached()
    {
        var body = Active(bodies);
        if (body is null) return false;
        // A change of form puts the other body on the same spot: measure on from there.
        if (body != _body)
        {
            _body = body;
            _from = body.position;
            return false;
        }
        var moved = body.position - _from;
        moved.Y = 0f;
        return moved.LengthSquared() >= distance * distance;
    }
}

/// <summary>
/// The player turns the view a few degrees with the look input, round or up and down; the view
/// swinging behind him on its own as he runs is not his look.
/// </summary>
public sealed class LookGoal : TutorialGoal
{
    public FreeLookCam? rig;
    public float degrees;

    private float _from;

    public LookGoal(FreeLookCam? rig, float degrees)
    {
        this.rig = rig;
        this.degrees = degrees;
    }

    public override void Begin()
    {
        if (rig is null) return;
        _from = rig.lookInputTurned;
    }

    public override bool Reached()
    {
        if (rig is null || rig.IsDestroyed) return false;
        return rig.lookInputTurned - _from >= degrees;
    }
}

/// <summary>
/// The player lands a punch and a kick on a guard. A guard felled before both kinds have landed
/// counts too, or the step could never end.
/// </summary>
public sealed class StrikeGoal : TutorialGoal
{
    public HealthManager? guard;

    public bool punched;
    public bool kicked;

    private float _health;

    public StrikeGoal(HealthManager? guard) => this.guard = guard;

    public override void Begin()
    {
        punched = kicked = false;
        _health = guard is null ? 0f : guard.currentHealth2;
    }

    public override bool Reached()
    {
        var g = guard;
        if (g is null || g.IsDestroyed) return true;
        if (g.defeated) return true;
        // Each blow lowers the bar and names the limb that dealt it.
        if (g.currentHealth2 < _health)
        {
            _health = g.currentHealth2;
            if (g.hitSource is "hand" or "handr") punched = true;
            else if (g.hitSource is "foot" or "footr") kicked = true;
        }
        return punched && kicked;
    }
}

/// <summary>The player throws a grenade: the stock goes down.</summary>
public sealed class ThrowGoal : TutorialGoal
{
    private readonly FightState _fight;
    private int _stock;

    public ThrowGoal(FightState fight) => _fight = fight;

    public override void Begin() => _stock = _fight.GernadeCount;

    public override bool Reached()
    {
        int now = _fight.GernadeCount;
        // A stock filled up meanwhile (an offer) raises the mark rather than hiding the next throw.
        if (now > _stock) _stock = now;
        return now < _stock;
    }
}

/// <summary>The player is in the monster form, the change over.</summary>
public sealed class TransformGoal : TutorialGoal
{
    private readonly PlayerState _player;

    public TransformGoal(PlayerState player) => _player = player;

    public override bool Reached() => _player.isTransformed && !_player.isTransforming;
}

/// <summary>The player fires a launcher (the monster's fireball): its rounds go down.</summary>
public sealed class FireGoal : TutorialGoal
{
    public WeaponLauncher? launcher;

    private int _rounds;

    public FireGoal(WeaponLauncher? launcher) => this.launcher = launcher;

    public override void Begin() => _rounds = launcher?.bulletCount ?? 0;

    public override bool Reached()
    {
        var l = launcher;
        if (l is null || l.IsDestroyed) return false;
        if (l.bulletCount > _rounds) _rounds = l.bulletCount;
        return l.bulletCount < _rounds;
    }
}
