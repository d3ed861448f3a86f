/*
 * Drives the ready-made character controllers through their animator parameters and checks which
 * state they reach and which event calls are made on the way. A behaviour test gets a character
 * from Character, sets parameters, steps the host by frames or seconds, then reads the current
 * state or the recorder's call list, which keeps the calls in order. The last two tests need no
 * character and compare the controllers' declared parameters with lists of names.
 */
using Cellbreaker.Engine.Animation;
using static Cellbreaker.Game.Tests.animation.CharacterAnimationKit;

namespace Cellbreaker.Game.Tests.animation;

public class CharacterControllerTests
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so a host whose time scale is set to 0 in
    /// one test does not reach the next.
    /// </summary>
    private readonly Host _host = NewHost();

    /// <summary>
    /// The recorder goes on before the first step, and one frame is run before the test sets
    /// anything, so parameters are set on an animator that has already been updated.
    /// </summary>
    private (GameObject go, Animator a, CharacterEventRecorder rec) Character(CharacterRole role)
    {
        var (go, a, _) = SpawnCharacter(_host, role);
        a.applyRootMotion = false;
        var rec = go.AddComponent<CharacterEventRecorder>();
        _host.Step(Frame);
        return (go, a, rec);
    }

    /// <summary>
    /// Applies the parts of a setting from left to right. "hitReaction=2 hitReactTrig" sets the
    /// integer to 2 and then fires the trigger, both before the next frame. A value that is neither
    /// true, false nor a number makes int.Parse throw.
    /// </summary>
    private static void Set(Animator a, string setting)
    {
        foreach (var part in setting.Split(' '))
        {
            var kv = part.Split('=');
            // A part with no equals sign splits into one piece, so the word "trigger" takes the
            // place of its value and kv[1] is not read.
            switch (kv.Length == 1 ? "trigger" : kv[1])
            {
                case "trigger": a.SetTrigger(kv[0]); break;
                case "true": a.SetBool(kv[0], true); break;
                case "false": a.SetBool(kv[0], false); break;
                default: a.SetInteger(kv[0], int.Parse(kv[1])); break;
            }
        }
    }

    /// <summary>
    /// Where a state has variants, an integer picks the variant and a trigger starts it, as
    /// deathMode=2 with dead gives Death2. Shoot can be reached two ways: by the trigger together
    /// with isShooting, or by is_shooting alone.
    /// </summary>
    [Theory]
    [InlineData(CharacterRole.Prisoner, "punchR", "PunchRight")]
    [InlineData(CharacterRole.Prisoner, "punchL", "PunchLeft")]
    [InlineData(CharacterRole.Npc, "kickR", "KickRight")]
    [InlineData(CharacterRole.Npc, "kickL", "KickLeft")]
    [InlineData(CharacterRole.Prisoner, "shoot isShooting=true", "Shoot")]
    [InlineData(CharacterRole.Prisoner, "is_shooting=true", "Shoot")]
    [InlineData(CharacterRole.Prisoner, "fightMode=true", "FightIdle")]
    [InlineData(CharacterRole.Prisoner, "OnGround=false", "Airborne")]
    [InlineData(CharacterRole.Prisoner, "Crouch=true", "Crouching")]
    [InlineData(CharacterRole.Prisoner, "gernade_throw=true", "Throw")]
    [InlineData(CharacterRole.Prisoner, "knife_Attack=true", "Stab")]
    [InlineData(CharacterRole.Npc, "hitReaction=1 hitReactTrig", "Hit1")]
    [InlineData(CharacterRole.Npc, "hitReaction=2 hitReactTrig", "Hit2")]
    [InlineData(CharacterRole.Prisoner, "hit_react=true", "Hit1")]
    [InlineData(CharacterRole.Npc, "deathMode=1 dead", "Death1")]
    [InlineData(CharacterRole.Npc, "deathMode=2 dead", "Death2")]
    [InlineData(CharacterRole.Prisoner, "Animation=2", "Showcase2")]
    [InlineData(CharacterRole.Monster, "fireball_throw=true", "Throw")]
    [InlineData(CharacterRole.Monster, "isFlying=true", "Fly")]
    [InlineData(CharacterRole.Monster, "Clap=true", "Clap")]
    [InlineData(CharacterRole.Monster, "destroy_jump=true", "Smash")]
    [InlineData(CharacterRole.Monster, "transform", "Transform")]
    public void The_games_parameters_lead_to_the_states_its_rules_name(CharacterRole role, string setting, string state)
    {
        var (_, a, _) = Character(role);
        Set(a, setting);
        Assert.True(RunUntilState(_host, a, state, 0.5f), $"still in {StateOf(a)}");
    }

    [Theory]
    [InlineData(CharacterRole.Prisoner, "punchR", "OnPunchR", "OffPunchR")]
    [InlineData(CharacterRole.Prisoner, "kickL", "OnKickL", "OffKickL")]
    [InlineData(CharacterRole.Monster, "punchL", "OnPunchL", "OffPunchL")]
    [InlineData(CharacterRole.Npc, "kickR", null, null)]
    public void A_strike_opens_its_damage_window_at_the_blow_and_closes_it_before_recovery(CharacterRole role, string trigger, string? on, string? off)
    {
        var (_, a, rec) = Character(role);
        a.SetTrigger(trigger);
        // The run has to outlast the whole strike, since the expected list includes the calls made
        // on leaving it and the state must be Grounded again by the end.
        for (int i = 0; i < 90; i++) _host.Step(Frame);
        var expected = new List<string> { "EnableDamage:True" };
        if (on is not null) expected.Add(on);
        expected.Add("EnableDamage:False");
        if (off is not null) expected.Add(off);
        // Leaving the strike closes the windows again, in case it had been cut short.
        expected.Add("EnableDamage:False");
        if (off is not null) expected.Add(off);
        // Order and number both count. The prisoner's punchR must give EnableDamage:True,
        // OnPunchR, EnableDamage:False, OffPunchR, then the last two again; the NPC's kick, with
        // no limb calls, gives only True, False, False.
        Assert.Equal(expected, rec.Calls);
        Assert.Equal("Grounded", StateOf(a));
    }

    [Theory]
    [InlineData(true, "FightIdle")]
    [InlineData(false, "Grounded")]
    public void A_strike_reaches_normalised_time_one_as_current_state_then_returns_to_stance(bool fightMode, string after)
    {
        var (_, a, _) = Character(CharacterRole.Npc);
        a.SetBool("fightMode", fightMode);
        a.SetTrigger("punchR");
        Assert.True(RunUntilState(_host, a, "PunchRight", 1f));
        bool sawEnd = false;
        // The time is read before each step and only while PunchRight is still the current state.
        // A controller that left the strike at 0.95, say, would end the loop with sawEnd still
        // false.
        for (int i = 0; i < 90 && a.GetCurrentAnimatorStateInfo(0).IsName("PunchRight"); i++)
        {
            sawEnd |= a.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f;
            _host.Step(Frame);
        }
        // The enemy AI ends its strike when the strike state's time reaches 1.
        Assert.True(sawEnd);
        Assert.True(RunUntilState(_host, a, after, 1f));
    }

    [Fact]
    public void A_dead_body_ignores_queued_deaths_and_blows_and_stands_up_on_revive()
    {
        var (_, a, _) = Character(CharacterRole.Prisoner);
        a.SetInteger("deathMode", 1);
        a.SetTrigger("dead");
        // A trigger is a flag and not a counter, so firing it twice before a frame must still give
        // one death.
        a.SetTrigger("dead");
        Assert.True(RunUntilState(_host, a, "Death1", 1f));
        a.SetTrigger("dead");
        a.SetTrigger("punchR");
        _host.RunFor(2f);
        Assert.Equal("Death1", StateOf(a));

        a.SetTrigger("revive");
        Assert.True(RunUntilState(_host, a, "Revive", 1f));
        Assert.True(RunUntilState(_host, a, "Grounded", 3f));
        // The dead trigger fired on the body must not come into play late: if it were still set,
        // the character would fall again from Grounded within these two seconds.
        _host.RunFor(2f);
        Assert.Equal("Grounded", StateOf(a));
    }

    [Theory]
    [InlineData("isShooting")]
    [InlineData("is_shooting")]
    public void Held_shooting_loops_with_the_gun_window_and_a_release_mid_shot_closes_it(string flag)
    {
        var (_, a, rec) = Character(CharacterRole.Prisoner);
        // The shoot button fires the trigger with its flag; the gun holder sets only its own flag.
        if (flag == "isShooting") a.SetTrigger("shoot");
        a.SetBool(flag, true);
        _host.RunFor(1.3f); // two and a bit 0.6 s cycles: the window is open now
        Assert.Equal("Shoot", StateOf(a));
        // Cycles begin at about 0, 0.6 and 1.2 s, so by 1.3 s the window has opened three times
        // and closed twice.
        Assert.Equal(3, rec.Count("EnableShooting:True"));
        Assert.Equal(2, rec.Count("EnableShooting:False"));

        a.SetBool(flag, false);
        Assert.True(RunUntilState(_host, a, "Grounded", 1f));
        // Only the last call is checked, because what matters is that the window ends closed,
        // however many closing calls are made.
        Assert.Equal("EnableShooting:False", rec.Calls.Last(c => c.StartsWith("EnableShooting")));
    }

    [Fact]
    public void A_shooting_npc_calls_Shoot_once_per_cycle_while_in_shoot_mode()
    {
        var (_, a, rec) = Character(CharacterRole.Npc);
        a.SetBool("shootMode", true);
        a.SetTrigger("shoot");
        _host.RunFor(3f);
        Assert.Equal("Shoot", StateOf(a));
        int shots = rec.Count("Shoot");
        // Three seconds hold five cycles of 0.6 s; four is accepted too, as entering the state
        // takes up part of the time.
        Assert.InRange(shots, 4, 5); // 0.6 s cycles
        a.SetBool("shootMode", false);
        Assert.True(RunUntilState(_host, a, "Grounded", 1f));
    }

    [Fact]
    public void A_hit_that_cuts_a_strike_short_closes_its_damage_window()
    {
        var (_, a, rec) = Character(CharacterRole.Prisoner);
        a.SetTrigger("punchR");
        // Stops on the first frame that has the window open, so the hit below lands in the middle
        // of the blow. Twenty frames without an opening fail the next assertion.
        for (int i = 0; i < 20 && rec.Count("EnableDamage:True") == 0; i++) _host.Step(Frame);
        Assert.Equal(1, rec.Count("EnableDamage:True"));
        a.SetInteger("hitReaction", 1);
        a.SetTrigger("hitReactTrig");
        Assert.True(RunUntilState(_host, a, "Grounded", 2f));
        Assert.Equal("EnableDamage:False", rec.Calls.Last(c => c.StartsWith("EnableDamage")));
        // The hit has a window of its own, which must open first and end closed; the calls between
        // are left free.
        var hits = rec.Calls.Where(c => c.StartsWith("EnableHit")).ToList();
        Assert.Equal("EnableHit:True", hits[0]);
        Assert.Equal("EnableHit:False", hits[^1]);
    }

    [Theory]
    [InlineData(CharacterRole.Prisoner, "Throw", "throwgrenade")]
    [InlineData(CharacterRole.Monster, "Throw", "firing_canon_ball")]
    [InlineData(CharacterRole.Monster, "Clap", "ShockwaveEvent")]
    [InlineData(CharacterRole.Npc, "Death2", "NormalizeTime")]
    public void Release_and_power_moments_call_their_operations_once(CharacterRole role, string state, string call)
    {
        var (_, a, rec) = Character(role);
        // Play goes straight to the state without any parameter, so what is tested is the calls of
        // the state itself and not the way into it.
        a.Play(state);
        _host.RunFor(4f);
        Assert.Equal(1, rec.Count(call));
    }

    [Fact]
    public void The_transformation_figure_plays_on_real_time_while_the_world_stands_still()
    {
        var (_, a, _) = Character(CharacterRole.Monster);
        a.updateMode = AnimatorUpdateMode.UnscaledTime;
        _host.Time.timeScale = 0f;
        a.Play("Transform");
        _host.RunFor(1.75f);
        Assert.Equal("Transform", StateOf(a));
        // 1.75 s for half the state means it lasts 3.5 s, and the tolerance of 0.02 is 0.07 s of
        // that. The 2.5 s below cover the other 1.75 s and the return to Grounded.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.02f);
        Assert.True(RunUntilState(_host, a, "Grounded", 2.5f));
    }

    [Fact]
    public void Every_ready_made_controller_has_every_parameter_the_rules_set()
    {
        // "Forward" and "forward" are two separate parameters that differ only in case.
        var names = new[]
        {
            "Forward", "Turn", "Jump", "JumpLeg", "forward", "speed", "Crouch", "OnGround", "fightMode", "shootMode",
            "isShooting", "gunCarry", "hit_react", "knife_Attack", "is_shooting", "gernade_throw", "fireball_throw",
            "Clap", "destroy_jump", "isFlying", "deathMode", "hitReaction", "Animation", "punchR", "punchL", "kickR",
            "kickL", "shoot", "dead", "revive", "hitReactTrig", "transform",
        };
        foreach (var c in new[] { CharacterControllers.Human, CharacterControllers.Monster, CharacterControllers.Npc })
        {
            // Both sides are sorted, so the order of declaration is free, but a missing, extra or
            // repeated parameter fails.
            Assert.Equal(names.OrderBy(n => n), c.parameters.Select(p => p.name).OrderBy(n => n));
            // OnGround=false leads to Airborne, so it has to start true for a new character to
            // stay in Grounded.
            Assert.True(c.GetParameter("OnGround")!.defaultBool);
            Assert.Equal(1f, c.GetParameter("speed")!.defaultFloat);
            Assert.Equal("Grounded", c.defaultState!.name);
        }
    }

    [Fact]
    public void Every_parameter_name_the_rules_use_is_one_every_controller_declares()
    {
        // Reads the constants by reflection, so a name added to AnimParams is checked here without
        // editing this test. A constant that is not a string would fail the cast.
        var names = typeof(AnimParams).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToArray();
        // Two constants holding the same text would make the distinct count smaller.
        Assert.Equal(names.Length, names.Distinct().Count());
        foreach (var c in new[] { CharacterControllers.Human, CharacterControllers.Monster, CharacterControllers.Npc })
            Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), c.parameters.Select(p => p.name).OrderBy(n => n, StringComparer.Ordinal));
    }
}
