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

        // --- motions ---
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
        var grounded = BlendTree.Create1D("Grounded", AnimParams.PathForward)
            .AddChild(loco, 0f)
            .AddChild(walk, 0.5f)
            .AddChild(run, 1f);

        var rise = CharacterClips.Rise(g);
        var fall = CharacterClips.Fall(g);
        var airborne = BlendTree.Create2D("Airborne", AnimParams.Jump, AnimParams.JumpLeg)
            .AddChild(rise, 9f, 1f)
            .AddChild(rise.Mirrored("JumpUpRight"), 9f, -1f)
            .AddChild(fall, -9f, 1f)
            .AddChild(fall.Mirrored("JumpDownRight"), -9f, -1f);

        var crouching = BlendTree.Create1D("Crouching", AnimParams.Forward)
            .AddChild(CharacterClips.CrouchIdle(g), 0f)
            .AddChild(CharacterClips.CrouchWalk(g), 0.5f);

        var punchR = CharacterClips.PunchRight(g);
        var punchL = punchR.Mirrored("PunchLeft");
        var kickR = CharacterClips.KickRight(g);
        var kickL = kickR.Mirrored("KickLeft");
        StrikeEvents(punchR, 0.28f, 0.6f, player ? "OnPunchR" : null, player ? "OffPunchR" : null);
        StrikeEvents(punchL, 0.28f, 0.6f, player ? "OnPunchL" : null, player ? "OffPunchL" : null);
        StrikeEvents(kickR, 0.38f, 0.66f, player ? "OnKickR" : null, player ? "OffKickR" : null);
        StrikeEvents(kickL, 0.38f, 0.66f, player ? "OnKickL" : null, player ? "OffKickL" : null);

        var shoot = CharacterClips.Shoot(g);
        if (player)
        {
            shoot.AddEvent(0.05f, "EnableShooting", "True");
            shoot.AddEvent(0.85f, "EnableShooting", "False");
        }
        else shoot.AddEvent(0.3f, "Shoot");

        var throwClip = CharacterClips.Throw(g);
        if (role == CharacterRole.Prisoner) throwClip.AddEvent(0.5f, "throwgrenade");
        if (monster) throwClip.AddEvent(0.5f, "firing_canon_ball");

        var hit1 = CharacterClips.Hit1(g);
        var hit2 = CharacterClips.Hit2(g);
        foreach (var h in new[] { hit1, hit2 })
        {
            h.AddEvent(0f, "EnableHit", "True");
            h.AddEvent(0.85f, "EnableHit", "False");
        }
        var death1 = CharacterClips.Death1(g);
        var death2 = CharacterClips.Death2(g);
        var revive = CharacterClips.Revive(g);
        // The death that ends a kill shot hands the view back (slow motion off, controls on).
        if (!player) death2.AddEvent(1f, "NormalizeTime");

        // --- states ---
        var sGrounded = c.AddState("Grounded", grounded);
        sGrounded.speedParameter = AnimParams.Speed;
        var sAirborne = c.AddState("Airborne", airborne);
        var sCrouching = c.AddState("Crouching", crouching);
        var sFightIdle = c.AddState("FightIdle", CharacterClips.FightIdle(g));
        var sPunchL = c.AddState("PunchLeft", punchL, loop: false);
        var sPunchR = c.AddState("PunchRight", punchR, loop: false);
        var sKickL = c.AddState("KickLeft", kickL, loop: false);
        var sKickR = c.AddState("KickRight", kickR, loop: false);
        var sShoot = c.AddState("Shoot", shoot);
        var sThrow = c.AddState("Throw", throwClip, loop: false);
        var sStab = c.AddState("Stab", CharacterClips.Stab(g), loop: false);
        var sHit1 = c.AddState("Hit1", hit1, loop: false);
        var sHit2 = c.AddState("Hit2", hit2, loop: false);
        var sDeath1 = c.AddState("Death1", death1, loop: false);
        var sDeath2 = c.AddState("Death2", death2, loop: false);
        var sRevive = c.AddState("Revive", revive, loop: false);
        var showcase = new[]
        {
            c.AddState("Showcase1", CharacterClips.Showcase1(g)),
            c.AddState("Showcase2", CharacterClips.Showcase2(g)),
            c.AddState("Showcase3", CharacterClips.Showcase3(g)),
        };
        AnimatorState? sFly = null, sSmash = null, sClap = null, sTransform = null;
        if (monster)
        {
            sFly = c.AddState("Fly", CharacterClips.Fly(g));
            sSmash = c.AddState("Smash", CharacterClips.Smash(g), loop: false);
            var clap = CharacterClips.Clap(g);
            clap.AddEvent(0.42f, "ShockwaveEvent");
            sClap = c.AddState("Clap", clap, loop: false);
            sTransform = c.AddState("Transform", CharacterClips.Transform(g), loop: false);
        }

        // A state cut short (a blow by a hit, a shot by a release, anything by a death) must not leave
        // its window open, or the body would keep dealing damage or firing on its own.
        foreach (var strike in new[] { sPunchL, sPunchR, sKickL, sKickR })
            strike.AddExitEvent("EnableDamage", "False");
        if (player)
        {
            sPunchL.AddExitEvent("OffPunchL");
            sPunchR.AddExitEvent("OffPunchR");
            sKickL.AddExitEvent("OffKickL");
            sKickR.AddExitEvent("OffKickR");
        }
        sHit1.AddExitEvent("EnableHit", "False");
        sHit2.AddExitEvent("EnableHit", "False");
        if (player) sShoot.AddExitEvent("EnableShooting", "False");

        // A body on the ground queues nothing for when it stands up again.
        var deadIgnores = new List<string> { AnimParams.Dead, AnimParams.PunchR, AnimParams.PunchL, AnimParams.KickR, AnimParams.KickL, AnimParams.Shoot, AnimParams.HitReactTrig, AnimParams.Transform };
        sDeath1.AbsorbTriggers(deadIgnores.ToArray());
        sDeath2.AbsorbTriggers(deadIgnores.ToArray());
        // Firing the trigger while already shooting means nothing more.
        sShoot.AbsorbTriggers(AnimParams.Shoot);

        // --- transitions ---
        c.AddAnyStateTransition(sDeath1).When(AnimParams.Dead).WhenEquals(AnimParams.DeathMode, 1).Over(0.1f);
        c.AddAnyStateTransition(sDeath2).When(AnimParams.Dead).WhenNotEqual(AnimParams.DeathMode, 1).Over(0.1f);
        if (sTransform is not null) c.AddAnyStateTransition(sTransform).When(AnimParams.Transform).Over(0.2f);
        for (int i = 0; i < showcase.Length; i++)
        {
            c.AddAnyStateTransition(showcase[i]).WhenEquals(AnimParams.Animation, i + 1).Over(0.25f);
            showcase[i].AddTransition(sGrounded).WhenEquals(AnimParams.Animation, 0).Over(0.25f);
        }

        void Hits(AnimatorState from, bool fromBoolToo)
        {
            from.AddTransition(sHit2).When(AnimParams.HitReactTrig).WhenEquals(AnimParams.HitReaction, 2).Over(0.08f);
            from.AddTransition(sHit1).When(AnimParams.HitReactTrig).WhenNotEqual(AnimParams.HitReaction, 2).Over(0.08f);
            // A held flag would restart the reaction every frame from inside it; only calm states react.
            if (fromBoolToo) from.AddTransition(sHit1).When(AnimParams.HitReact).Over(0.1f);
        }

        void Actions(AnimatorState from)
        {
            if (monster)
            {
                from.AddTransition(sFly!).When(AnimParams.IsFlying).Over(0.3f);
                from.AddTransition(sSmash!).When(AnimParams.DestroyJump).Over(0.1f);
                from.AddTransition(sClap!).When(AnimParams.Clap).Over(0.1f);
            }
            from.AddTransition(sAirborne).When(AnimParams.OnGround, false).Over(0.1f);
            from.AddTransition(sPunchR).When(AnimParams.PunchR).Over(0.08f);
            from.AddTransition(sPunchL).When(AnimParams.PunchL).Over(0.08f);
            from.AddTransition(sKickR).When(AnimParams.KickR).Over(0.08f);
            from.AddTransition(sKickL).When(AnimParams.KickL).Over(0.08f);
            from.AddTransition(sShoot).When(AnimParams.Shoot).Over(0.1f);
            from.AddTransition(sShoot).When(AnimParams.IsShootingGun).Over(0.1f);
            from.AddTransition(sThrow).When(AnimParams.GrenadeThrow).Over(0.1f);
            from.AddTransition(sThrow).When(AnimParams.FireballThrow).Over(0.1f);
            from.AddTransition(sStab).When(AnimParams.KnifeAttack).Over(0.08f);
        }

        Hits(sGrounded, true);
        Actions(sGrounded);
        sGrounded.AddTransition(sFightIdle).When(AnimParams.FightMode).Over(0.15f);
        sGrounded.AddTransition(sCrouching).When(AnimParams.Crouch).Over(0.2f);

        Hits(sFightIdle, true);
        Actions(sFightIdle);
        sFightIdle.AddTransition(sGrounded).When(AnimParams.FightMode, false).Over(0.15f);

        Hits(sCrouching, true);
        sCrouching.AddTransition(sAirborne).When(AnimParams.OnGround, false).Over(0.1f);
        sCrouching.AddTransition(sGrounded).When(AnimParams.Crouch, false).Over(0.2f);

        sAirborne.AddTransition(sGrounded).When(AnimParams.OnGround).Over(0.1f);
        if (monster)
        {
            sAirborne.AddTransition(sFly!).When(AnimParams.IsFlying).Over(0.3f);
            sAirborne.AddTransition(sSmash!).When(AnimParams.DestroyJump).Over(0.1f);
        }

        foreach (var strike in new[] { sPunchL, sPunchR, sKickL, sKickR })
        {
            Hits(strike, false);
            strike.AddTransition(sFightIdle).ExitAt(0.92f).When(AnimParams.FightMode).Over(0.1f);
            strike.AddTransition(sGrounded).ExitAt(0.92f).When(AnimParams.FightMode, false).Over(0.15f);
        }

        Hits(sShoot, true);
        sShoot.AddTransition(sAirborne).When(AnimParams.OnGround, false).Over(0.1f);
        sShoot.AddTransition(sGrounded).When(AnimParams.IsShooting, false).When(AnimParams.ShootMode, false).When(AnimParams.IsShootingGun, false).Over(0.15f);

        Hits(sThrow, false);
        sThrow.AddTransition(sGrounded).ExitAt(0.95f).When(AnimParams.GrenadeThrow, false).When(AnimParams.FireballThrow, false).Over(0.15f);
        Hits(sStab, false);
        sStab.AddTransition(sGrounded).ExitAt(0.95f).When(AnimParams.KnifeAttack, false).Over(0.15f);

        foreach (var hit in new[] { sHit1, sHit2 })
        {
            Hits(hit, false);
            hit.AddTransition(sFightIdle).ExitAt(0.9f).When(AnimParams.FightMode).Over(0.1f);
            hit.AddTransition(sGrounded).ExitAt(0.9f).When(AnimParams.FightMode, false).Over(0.15f);
        }

        sDeath1.AddTransition(sRevive).When(AnimParams.Revive).Over(0.25f);
        sDeath2.AddTransition(sRevive).When(AnimParams.Revive).Over(0.25f);
        sRevive.AddTransition(sGrounded).ExitAt(0.95f).Over(0.2f);

        if (monster)
        {
            sFly!.AddTransition(sGrounded).When(AnimParams.IsFlying, false).When(AnimParams.OnGround).Over(0.3f);
            sFly.AddTransition(sAirborne).When(AnimParams.IsFlying, false).When(AnimParams.OnGround, false).Over(0.3f);
            sSmash!.AddTransition(sGrounded).ExitAt(0.97f).When(AnimParams.DestroyJump, false).Over(0.2f);
            sClap!.AddTransition(sGrounded).ExitAt(0.95f).When(AnimParams.Clap, false).Over(0.2f);
            sTransform!.AddTransition(sGrounded).ExitAt(0.97f).Over(0.3f);
        }
        return c;
    }

    private static void StrikeEvents(AnimationClip clip, float open, float close, string? onWindow, string? offWindow)
    {
        clip.AddEvent(open, "EnableDamage", "True");
        if (onWindow is not null) clip.AddEvent(open, onWindow);
        clip.AddEvent(close, "EnableDamage", "False");
        if (offWindow is not null) clip.AddEvent(close, offWindow);
    }
}
