namespace Cellbreaker.Game.Animation;

/// <summary>
/// The parameters of the characters' animator controllers (<see cref="CharacterControllers"/>),
/// each under the name the controllers and the rules share. Every controller has all of them.
/// </summary>
public static class AnimParams
{
    // --- floats ---
    public const string Forward = "Forward";
    public const string Turn = "Turn";
    public const string Jump = "Jump";
    public const string JumpLeg = "JumpLeg";
    /// <summary>The pace of a walker on a path (lower case: such walkers set no <see cref="Forward"/>).</summary>
    public const string PathForward = "forward";
    /// <summary>The speed of the grounded motions, 1 by default.</summary>
    public const string Speed = "speed";

    // --- bools ---
    public const string Crouch = "Crouch";
    /// <summary>True by default.</summary>
    public const string OnGround = "OnGround";
    public const string FightMode = "fightMode";
    public const string ShootMode = "shootMode";
    /// <summary>Shooting: the player's shoot key held, a gunman's fire.</summary>
    public const string IsShooting = "isShooting";
    public const string GunCarry = "gunCarry";
    public const string HitReact = "hit_react";
    public const string KnifeAttack = "knife_Attack";
    /// <summary>The prisoner's gun firing: the trigger's own flag (GunHanddle).</summary>
    public const string IsShootingGun = "is_shooting";
    public const string GrenadeThrow = "gernade_throw";
    public const string FireballThrow = "fireball_throw";
    public const string Clap = "Clap";
    public const string DestroyJump = "destroy_jump";
    public const string IsFlying = "isFlying";

    // --- ints ---
    public const string DeathMode = "deathMode";
    public const string HitReaction = "hitReaction";
    /// <summary>Which showcase motion a preview plays; 0 for none.</summary>
    public const string Animation = "Animation";

    // --- triggers ---
    public const string PunchR = "punchR";
    public const string PunchL = "punchL";
    public const string KickR = "kickR";
    public const string KickL = "kickL";
    public const string Shoot = "shoot";
    public const string Dead = "dead";
    public const string Revive = "revive";
    public const string HitReactTrig = "hitReactTrig";
    public const string Transform = "transform";
}
