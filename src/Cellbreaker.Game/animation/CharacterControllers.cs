using Cellbreaker.Engine.Animation;

namespace Cellbreaker.Game.Animation;

/// <summary>
/// Ready-made controllers for the game's characters, with the parameter and state names the game's
/// rules use. Every controller has every parameter, so a rule may set a flag that only another
/// character acts on without a warning.
/// <para>Floats: "Forward", "Turn", "Jump", "JumpLeg", "forward" (path walkers), "speed" (Grounded
/// speed multiplier, default 1). Bools: "Crouch", "OnGround" (default true), "fightMode", "shootMode",
/// "isShooting", "gunCarry", "hit_react", "knife_Attack", "is_shooting", "gernade_throw",
/// "fireball_throw", "Clap", "destroy_jump", "isFlying". Ints: "deathMode", "hitReaction",
/// "Animation". Triggers: "punchR", "punchL", "kickR", "kickL", "shoot", "dead", "revive",
/// "hitReactTrig", "transform".</para>
/// <para>States: "Grounded" (default), "Airborne", "Crouching", "FightIdle", "PunchLeft",
/// "PunchRight", "KickLeft", "KickRight", "Shoot", "Throw", "Stab", "Hit1", "Hit2", "Death1",
/// "Death2", "Revive", "Showcase1".."Showcase3"; the monster adds "Fly", "Smash", "Clap", "Transform".</para>
/// </summary>
public static class CharacterControllers
{
    /// <summary>
    /// Built on first use, under a lock, so threads asking together all get the one instance. If
    /// Create throws, Lazy keeps the exception and rethrows it on later reads. Changes made to this
    /// shared controller reach everyone who holds it; use Create for a private one.
    /// </summary>
    private static readonly Lazy<AnimatorController> s_human = new(() => Create(CharacterRole.Prisoner), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AnimatorController> s_monster = new(() => Create(CharacterRole.Monster), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AnimatorController> s_npc = new(() => Create(CharacterRole.Npc), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The player's prisoner body.</summary>
    public static AnimatorController Human => s_human.Value;

    /// <summary>The player's monster body (and the transformation figure: play "Transform" on unscaled time).</summary>
    public static AnimatorController Monster => s_monster.Value;

    /// <summary>Police, soldiers, guards and civilians.</summary>
    public static AnimatorController Npc => s_npc.Value;

    /// <summary>A fresh controller for a role, still open to changes (extra events, states).</summary>
    public static AnimatorController Create(CharacterRole role, GaitStyle? gait = null)
    {
        var g = gait ?? (role == CharacterRole.Monster ? GaitStyle.Monster : GaitStyle.Human);
        bool player = role != CharacterRole.Npc;
        bool monster = role == CharacterRole.Monster;
        var c = new AnimatorController(role.ToString());

        AddParameters(c);
        var m = new Motions();
        LocomotionMotions(m, g);
        StrikeMotions(m, g, player);
        WeaponMotions(m, g, role, player);
        ReactionMotions(m, g, player);

        var s = BaseStates(c, g, m);
        if (monster) MonsterStates(c, g, s);
        CutShortStates(s, player);

        AnyStateTransitions(c, s);
        CalmTransitions(s, monster);
        StrikeTransitions(s);
        ActionTransitions(s);
        HitTransitions(s);
        DeathTransitions(s);
        if (monster) MonsterTransitions(s);
        return c;
    }

    /// <summary>The motions the states play, made before any state so the clips carry their events.</summary>
    private sealed class Motions
    {
        public BlendTree Grounded = null!, Airborne = null!, Crouching = null!;
        public AnimationClip PunchR = null!, PunchL = null!, KickR = null!, KickL = null!;
        public AnimationClip Shoot = null!, ThrowClip = null!;
        public AnimationClip Hit1 = null!, Hit2 = null!, Death1 = null!, Death2 = null!, Revive = null!;
    }

    /// <summary>The states of the base layer; the monster's four stay null on other roles.</summary>
    private sealed class States
    {
        public AnimatorState Grounded = null!, Airborne = null!, Crouching = null!, FightIdle = null!;
        public AnimatorState PunchL = null!, PunchR = null!, KickL = null!, KickR = null!;
        public AnimatorState Shoot = null!, Throw = null!, Stab = null!;
        public AnimatorState Hit1 = null!, Hit2 = null!, Death1 = null!, Death2 = null!, Revive = null!;
        public AnimatorState[] Showcase = null!;
        public AnimatorState? Fly, Smash, Clap, Transform;

        public AnimatorState[] Strikes => new[] { PunchL, PunchR, KickL, KickR };
    }

    private static void AddParameters(AnimatorController c)
    {
        c.AddFloat(AnimParams.Forward);
        c.AddFloat(AnimParams.Turn);
        c.AddFloat(AnimParams.Jump);
        c.AddFloat(AnimParams.JumpLeg);
        c.AddFloat(AnimParams.PathForward);
        c.AddFloat(AnimParams.Speed, 1f);
        c.AddBool(AnimParams.Crouch);
        c.AddBool(AnimParams.OnGround, true);
        foreach (var b in new[] { AnimParams.FightMode, AnimParams.ShootMode, AnimParams.IsShooting, AnimParams.GunCarry, AnimParams.HitReact, AnimParams.KnifeAttack, AnimParams.IsShootingGun, AnimParams.GrenadeThrow, AnimParams.FireballThrow, AnimParams.Clap, AnimParams.DestroyJump, AnimParams.IsFlying })
            c.AddBool(b);
        c.AddInt(AnimParams.DeathMode);
        c.AddInt(AnimParams.HitReaction);
        c.AddInt(AnimParams.Animation);
        foreach (var t in new[] { AnimParams.PunchR, AnimParams.PunchL, AnimParams.KickR, AnimParams.KickL, AnimParams.Shoot, AnimParams.Dead, AnimParams.Revive, AnimParams.HitReactTrig, AnimParams.Transform })
            c.AddTrigger(t);
    }

    /// <summary>Standing, walking and running, in the air, and crouched.</summary>
    private static void LocomotionMotions(Motions m, GaitStyle g)
    {
        var loco = BlendTree.Create2D("Locomotion", AnimParams.Turn, AnimParams.Forward);
        var walk = CharacterClips.Walk(g, 0f, "Walk");
        var run = CharacterClips.Run(g, 0f, "Run");
        loco.AddChild(CharacterClips.Idle(g, -1f, "IdleTurnLeft"), -1f, 0f);
        loco.AddChild(CharacterClips.Idle(g, 0f, "Idle"), 0f, 0f);
        loco.AddChild(CharacterClips.Idle(g, 1f, "IdleTurnRight"), 1f, 0f);
        loco.AddChild(CharacterClips.Walk(g, -1f, "WalkTurnLeft"), -1f, 0.5f);
        loco.AddChild(walk, 0f, 0.5f);
        loco.AddChild(CharacterClips.Walk(g, 1f, "WalkTurnRight"), 1f, 0.5f);
        loco.AddChild(CharacterClips.Run(g, -1f, "RunTurnLeft"), -1f, 1f);
        loco.AddChild(run, 0f, 1f);
        loco.AddChild(CharacterClips.Run(g, 1f, "RunTurnRight"), 1f, 1f);
        // Walkers on a path set the lower-case "forward" and no "Forward".
        m.Grounded = BlendTree.Create1D("Grounded", AnimParams.PathForward)
            .AddChild(loco, 0f)
            .AddChild(walk, 0.5f)
            .AddChild(run, 1f);

        var rise = CharacterClips.Rise(g);
        var fall = CharacterClips.Fall(g);
        m.Airborne = BlendTree.Create2D("Airborne", AnimParams.Jump, AnimParams.JumpLeg)
            .AddChild(rise, 9f, 1f)
            .AddChild(rise.Mirrored("JumpUpRight"), 9f, -1f)
            .AddChild(fall, -9f, 1f)
            .AddChild(fall.Mirrored("JumpDownRight"), -9f, -1f);

        m.Crouching = BlendTree.Create1D("Crouching", AnimParams.Forward)
            .AddChild(CharacterClips.CrouchIdle(g), 0f)
            .AddChild(CharacterClips.CrouchWalk(g), 0.5f);
    }

    /// <summary>The four blows, each opening and closing its damage window (and, on the player, his limb's).</summary>
    private static void StrikeMotions(Motions m, GaitStyle g, bool player)
    {
        var punchR = m.PunchR = CharacterClips.PunchRight(g);
        var punchL = m.PunchL = punchR.Mirrored("PunchLeft");
        var kickR = m.KickR = CharacterClips.KickRight(g);
        var kickL = m.KickL = kickR.Mirrored("KickLeft");
        StrikeEvents(punchR, 0.28f, 0.6f, player ? "OnPunchR" : null, player ? "OffPunchR" : null);
        StrikeEvents(punchL, 0.28f, 0.6f, player ? "OnPunchL" : null, player ? "OffPunchL" : null);
        StrikeEvents(kickR, 0.38f, 0.66f, player ? "OnKickR" : null, player ? "OffKickR" : null);
        StrikeEvents(kickL, 0.38f, 0.66f, player ? "OnKickL" : null, player ? "OffKickL" : null);
    }

    /// <summary>The shot and the throw, with the events that fire the gun, the grenade or the fireball.</summary>
    private static void WeaponMotions(Motions m, GaitStyle g, CharacterRole role, bool player)
    {
        bool monster = role == CharacterRole.Monster;
        var shoot = m.Shoot = CharacterClips.Shoot(g);
        if (player)
        {
            shoot.AddEvent(0.05f, "EnableShooting", "True");
            shoot.AddEvent(0.85f, "EnableShooting", "False");
        }
        else shoot.AddEvent(0.3f, "Shoot");

        var throwClip = m.ThrowClip = CharacterClips.Throw(g);
        if (role == CharacterRole.Prisoner) throwClip.AddEvent(0.5f, "throwgrenade");
        if (monster) throwClip.AddEvent(0.5f, "firing_canon_ball");
    }

    /// <summary>Reeling from a hit, the two deaths and getting up again.</summary>
    private static void ReactionMotions(Motions m, GaitStyle g, bool player)
    {
        var hit1 = m.Hit1 = CharacterClips.Hit1(g);
        var hit2 = m.Hit2 = CharacterClips.Hit2(g);
        foreach (var h in new[] { hit1, hit2 })
        {
            h.AddEvent(0f, "EnableHit", "True");
            h.AddEvent(0.85f, "EnableHit", "False");
        }
        m.Death1 = CharacterClips.Death1(g);
        var death2 = m.Death2 = CharacterClips.Death2(g);
        m.Revive = CharacterClips.Revive(g);
        // The death that ends a kill shot hands the view back (slow motion off, controls on).
        if (!player) death2.AddEvent(1f, "NormalizeTime");
    }

    /// <summary>Every role's states, "Grounded" first (the default), then the showcase poses of the menus.</summary>
    private static States BaseStates(AnimatorController c, GaitStyle g, Motions m)
    {
        var s = new States();
        s.Grounded = c.AddState("Grounded", m.Grounded);
        s.Grounded.speedParameter = AnimParams.Speed;
        s.Airborne = c.AddState("Airborne", m.Airborne);
        s.Crouching = c.AddState("Crouching", m.Crouching);
        s.FightIdle = c.AddState("FightIdle", CharacterClips.FightIdle(g));
        s.PunchL = c.AddState("PunchLeft", m.PunchL, loop: false);
        s.PunchR = c.AddState("PunchRight", m.PunchR, loop: false);
        s.KickL = c.AddState("KickLeft", m.KickL, loop: false);
        s.KickR = c.AddState("KickRight", m.KickR, loop: false);
        s.Shoot = c.AddState("Shoot", m.Shoot);
        s.Throw = c.AddState("Throw", m.ThrowClip, loop: false);
        s.Stab = c.AddState("Stab", CharacterClips.Stab(g), loop: false);
        s.Hit1 = c.AddState("Hit1", m.Hit1, loop: false);
        s.Hit2 = c.AddState("Hit2", m.Hit2, loop: false);
        s.Death1 = c.AddState("Death1", m.Death1, loop: false);
        s.Death2 = c.AddState("Death2", m.Death2, loop: false);
        s.Revive = c.AddState("Revive", m.Revive, loop: false);
        s.Showcase = new[]
        {
            c.AddState("Showcase1", CharacterClips.Showcase1(g)),
            c.AddState("Showcase2", CharacterClips.Showcase2(g)),
            c.AddState("Showcase3", CharacterClips.Showcase3(g)),
        };
        return s;
    }

    /// <summary>The monster's own: flight, the smash, the clap with its shockwave, and the change itself.</summary>
    private static void MonsterStates(AnimatorController c, GaitStyle g, States s)
    {
        s.Fly = c.AddState("Fly", CharacterClips.Fly(g));
        s.Smash = c.AddState("Smash", CharacterClips.Smash(g), loop: false);
        var clap = CharacterClips.Clap(g);
        clap.AddEvent(0.42f, "ShockwaveEvent");
        s.Clap = c.AddState("Clap", clap, loop: false);
        s.Transform = c.AddState("Transform", CharacterClips.Transform(g), loop: false);
    }

    /// <summary>What a state leaves behind when something cuts it short, and what it will not queue.</summary>
    private static void CutShortStates(States s, bool player)
    {
        // A state cut short (a blow by a hit, a shot by a release, anything by a death) must not leave
        // its window open, or the body would keep dealing damage or firing on its own.
        foreach (var strike in s.Strikes)
            strike.AddExitEvent("EnableDamage", "False");
        if (player)
        {
            s.PunchL.AddExitEvent("OffPunchL");
            s.PunchR.AddExitEvent("OffPunchR");
            s.KickL.AddExitEvent("OffKickL");
            s.KickR.AddExitEvent("OffKickR");
        }
        s.Hit1.AddExitEvent("EnableHit", "False");
        s.Hit2.AddExitEvent("EnableHit", "False");
        if (player) s.Shoot.AddExitEvent("EnableShooting", "False");

        // A body on the ground queues nothing for when it stands up again.
        var deadIgnores = new List<string> { AnimParams.Dead, AnimParams.PunchR, AnimParams.PunchL, AnimParams.KickR, AnimParams.KickL, AnimParams.Shoot, AnimParams.HitReactTrig, AnimParams.Transform };
        s.Death1.AbsorbTriggers(deadIgnores.ToArray());
        s.Death2.AbsorbTriggers(deadIgnores.ToArray());
        // Firing the trigger while already shooting means nothing more.
        s.Shoot.AbsorbTriggers(AnimParams.Shoot);
    }

    /// <summary>Death, the change and the showcase poses, from wherever the body is.</summary>
    private static void AnyStateTransitions(AnimatorController c, States s)
    {
        c.AddAnyStateTransition(s.Death1).When(AnimParams.Dead).WhenEquals(AnimParams.DeathMode, 1).Over(0.1f);
        c.AddAnyStateTransition(s.Death2).When(AnimParams.Dead).WhenNotEqual(AnimParams.DeathMode, 1).Over(0.1f);
        if (s.Transform is not null) c.AddAnyStateTransition(s.Transform).When(AnimParams.Transform).Over(0.2f);
        for (int i = 0; i < s.Showcase.Length; i++)
        {
            c.AddAnyStateTransition(s.Showcase[i]).WhenEquals(AnimParams.Animation, i + 1).Over(0.25f);
            s.Showcase[i].AddTransition(s.Grounded).WhenEquals(AnimParams.Animation, 0).Over(0.25f);
        }
    }

    private static void Hits(States s, AnimatorState from, bool fromBoolToo)
    {
        from.AddTransition(s.Hit2).When(AnimParams.HitReactTrig).WhenEquals(AnimParams.HitReaction, 2).Over(0.08f);
        from.AddTransition(s.Hit1).When(AnimParams.HitReactTrig).WhenNotEqual(AnimParams.HitReaction, 2).Over(0.08f);
        // A held flag would restart the reaction every frame from inside it; only calm states react.
        if (fromBoolToo) from.AddTransition(s.Hit1).When(AnimParams.HitReact).Over(0.1f);
    }

    private static void Actions(States s, AnimatorState from, bool monster)
    {
        if (monster)
        {
            from.AddTransition(s.Fly!).When(AnimParams.IsFlying).Over(0.3f);
            from.AddTransition(s.Smash!).When(AnimParams.DestroyJump).Over(0.1f);
            from.AddTransition(s.Clap!).When(AnimParams.Clap).Over(0.1f);
        }
        from.AddTransition(s.Airborne).When(AnimParams.OnGround, false).Over(0.1f);
        from.AddTransition(s.PunchR).When(AnimParams.PunchR).Over(0.08f);
        from.AddTransition(s.PunchL).When(AnimParams.PunchL).Over(0.08f);
        from.AddTransition(s.KickR).When(AnimParams.KickR).Over(0.08f);
        from.AddTransition(s.KickL).When(AnimParams.KickL).Over(0.08f);
        from.AddTransition(s.Shoot).When(AnimParams.Shoot).Over(0.1f);
        from.AddTransition(s.Shoot).When(AnimParams.IsShootingGun).Over(0.1f);
        from.AddTransition(s.Throw).When(AnimParams.GrenadeThrow).Over(0.1f);
        from.AddTransition(s.Throw).When(AnimParams.FireballThrow).Over(0.1f);
        from.AddTransition(s.Stab).When(AnimParams.KnifeAttack).Over(0.08f);
    }

    /// <summary>Out of the calm states: standing, on guard, crouched and in the air.</summary>
    private static void CalmTransitions(States s, bool monster)
    {
        Hits(s, s.Grounded, true);
        Actions(s, s.Grounded, monster);
        s.Grounded.AddTransition(s.FightIdle).When(AnimParams.FightMode).Over(0.15f);
        s.Grounded.AddTransition(s.Crouching).When(AnimParams.Crouch).Over(0.2f);

        Hits(s, s.FightIdle, true);
        Actions(s, s.FightIdle, monster);
        s.FightIdle.AddTransition(s.Grounded).When(AnimParams.FightMode, false).Over(0.15f);

        Hits(s, s.Crouching, true);
        s.Crouching.AddTransition(s.Airborne).When(AnimParams.OnGround, false).Over(0.1f);
        s.Crouching.AddTransition(s.Grounded).When(AnimParams.Crouch, false).Over(0.2f);

        s.Airborne.AddTransition(s.Grounded).When(AnimParams.OnGround).Over(0.1f);
        if (monster)
        {
            s.Airborne.AddTransition(s.Fly!).When(AnimParams.IsFlying).Over(0.3f);
            s.Airborne.AddTransition(s.Smash!).When(AnimParams.DestroyJump).Over(0.1f);
        }
    }

    private static void StrikeTransitions(States s)
    {
        foreach (var strike in s.Strikes)
        {
            Hits(s, strike, false);
            strike.AddTransition(s.FightIdle).ExitAt(0.92f).When(AnimParams.FightMode).Over(0.1f);
            strike.AddTransition(s.Grounded).ExitAt(0.92f).When(AnimParams.FightMode, false).Over(0.15f);
        }
    }

    /// <summary>Out of the shot, the throw and the stab.</summary>
    private static void ActionTransitions(States s)
    {
        Hits(s, s.Shoot, true);
        s.Shoot.AddTransition(s.Airborne).When(AnimParams.OnGround, false).Over(0.1f);
        s.Shoot.AddTransition(s.Grounded).When(AnimParams.IsShooting, false).When(AnimParams.ShootMode, false).When(AnimParams.IsShootingGun, false).Over(0.15f);

        Hits(s, s.Throw, false);
        s.Throw.AddTransition(s.Grounded).ExitAt(0.95f).When(AnimParams.GrenadeThrow, false).When(AnimParams.FireballThrow, false).Over(0.15f);
        Hits(s, s.Stab, false);
        s.Stab.AddTransition(s.Grounded).ExitAt(0.95f).When(AnimParams.KnifeAttack, false).Over(0.15f);
    }

    private static void HitTransitions(States s)
    {
        foreach (var hit in new[] { s.Hit1, s.Hit2 })
        {
            Hits(s, hit, false);
            hit.AddTransition(s.FightIdle).ExitAt(0.9f).When(AnimParams.FightMode).Over(0.1f);
            hit.AddTransition(s.Grounded).ExitAt(0.9f).When(AnimParams.FightMode, false).Over(0.15f);
        }
    }

    private static void DeathTransitions(States s)
    {
        s.Death1.AddTransition(s.Revive).When(AnimParams.Revive).Over(0.25f);
        s.Death2.AddTransition(s.Revive).When(AnimParams.Revive).Over(0.25f);
        s.Revive.AddTransition(s.Grounded).ExitAt(0.95f).Over(0.2f);
    }

    private static void MonsterTransitions(States s)
    {
        s.Fly!.AddTransition(s.Grounded).When(AnimParams.IsFlying, false).When(AnimParams.OnGround).Over(0.3f);
        s.Fly.AddTransition(s.Airborne).When(AnimParams.IsFlying, false).When(AnimParams.OnGround, false).Over(0.3f);
        s.Smash!.AddTransition(s.Grounded).ExitAt(0.97f).When(AnimParams.DestroyJump, false).Over(0.2f);
        s.Clap!.AddTransition(s.Grounded).ExitAt(0.95f).When(AnimParams.Clap, false).Over(0.2f);
        s.Transform!.AddTransition(s.Grounded).ExitAt(0.97f).Over(0.3f);
    }

    /// <summary>
    /// Adds a strike's opening and closing events to the clip. The optional window names share the
    /// positions of the EnableDamage pair, so both windows cover the same span; null skips that
    /// name.
    /// </summary>
    private static void StrikeEvents(AnimationClip clip, float open, float close, string? onWindow, string? offWindow)
    {
        clip.AddEvent(open, "EnableDamage", "True");
        if (onWindow is not null) clip.AddEvent(open, onWindow);
        clip.AddEvent(close, "EnableDamage", "False");
        if (offWindow is not null) clip.AddEvent(close, offWindow);
    }
}
