/*
 * Exercises the animation state machine by building small controllers in code, spawning an
 * Animator on a test host and advancing it one frame at a time. The usual path is to build the
 * controller, call Spawn, change parameters or queue a Play, step the host, then read the current
 * state. Time is counted in frames of 1/60 s, so with one-second clips 30 steps give a normalised
 * time of 0.5. Controllers freeze once an animator uses them, so each test adds its extra states
 * and transitions before Spawn. Each test instance has its own host, so log lines and time scale
 * do not leak between tests.
 */
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Tests.Core;
using static Cellbreaker.Engine.Tests.Animation.AnimationTestKit;

namespace Cellbreaker.Engine.Tests.Animation;

public class AnimationStateMachineTests
{
    private readonly Host _host = TestHost.Create();

    /// <summary>Idle (loop, 1 s) → Jump (0.5 s, once) on trigger "go"; Jump → Idle at its end.</summary>
    private static AnimatorController IdleJump(float fade = 0f)
    {
        var c = new AnimatorController("IdleJump");
        c.AddTrigger("go");
        // No transition built here reads "flag" or "Forward"; they are declared so that tests can
        // set them or add transitions that use them.
        c.AddBool("flag");
        c.AddFloat("Forward");
        var idle = c.AddState("Idle", Still("idle", 1f));
        var jump = c.AddState("Jump", Still("jump", 0.5f), loop: false);
        idle.AddTransition(jump).When("go").Over(fade);
        // Exit time is normalised, so 1 means the end of the 0.5 s clip, about 30 frames after
        // entry. With no condition attached, Jump returns to Idle by itself.
        jump.AddTransition(idle).ExitAt(1f).Over(0f);
        return c;
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed()
    {
        var (_, a) = Spawn(_host, IdleJump());
        _host.Step(Frame);
        a.SetTrigger("go");
        int entries = 0;
        string last = StateOf(a);
        // 120 frames are 2 s, room for several half-second jumps. A trigger that stayed set would
        // send Idle back into Jump and push the count of entries above 1.
        for (int i = 0; i < 120; i++)
        {
            _host.Step(Frame);
            var now = StateOf(a);
            if (now == "Jump" && last != "Jump") entries++;
            last = now;
        }
        Assert.Equal(1, entries);
        Assert.False(a.IsTriggerSet("go"));
        Assert.Equal("Idle", StateOf(a));
    }

    [Fact]
    public void A_trigger_set_where_nothing_takes_it_waits_for_a_state_that_does()
    {
        var (_, a) = Spawn(_host, IdleJump());
        a.Play("Jump");
        // Play is only a request until the next pass, so this step puts the animator in Jump
        // before the trigger is set. Otherwise Idle could still be the state that sees it.
        _host.Step(Frame);
        a.SetTrigger("go");
        _host.Step(Frame);
        Assert.Equal("Jump", StateOf(a));
        Assert.True(a.IsTriggerSet("go"));

        // Back in Idle the waiting trigger starts a second jump, as a strike queued mid-strike does.
        Assert.True(RunUntilState(_host, a, "Idle", 1f));
        _host.Step(Frame);
        Assert.Equal("Jump", StateOf(a));
        Assert.False(a.IsTriggerSet("go"));
    }

    [Fact]
    public void Current_state_reports_its_name_hash_length_and_unbounded_normalised_time()
    {
        var (_, a) = Spawn(_host, IdleJump());
        for (int i = 0; i < 30; i++) _host.Step(Frame);
        var s = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(s.IsName("Idle"));
        Assert.True(s.IsName("Base Layer.Idle"));
        Assert.False(s.IsName("Jump"));
        Assert.Equal(Animator.StringToHash("Idle"), s.shortNameHash);
        Assert.Equal(1f, s.length);
        // 30 frames of 1/60 s over a 1 s clip give 0.5. The 45 further frames below bring the
        // total to 75, hence 1.25 rather than a wrapped 0.25.
        Assert.Equal(0.5f, s.normalizedTime, 3);

        for (int i = 0; i < 45; i++) _host.Step(Frame);
        // Looping keeps counting passes; rules read the fraction or compare with 1.
        Assert.Equal(1.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void Speed_zero_freezes_time_transitions_and_root_motion()
    {
        var c = new AnimatorController("Walker");
        c.AddTrigger("go");
        // The clip travels 1.5 units per pass, so an unchanged position below shows that root
        // motion has stopped, not that there was none to apply.
        var walk = c.AddState("Walk", Still("walk", 1f, travel: 1.5f));
        var stop = c.AddState("Stop", Still("stop", 1f));
        walk.AddTransition(stop).When("go").Over(0f);
        var (go, a) = Spawn(_host, c);
        _host.Step(Frame);
        var t0 = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        var p0 = go.transform.position;

        a.speed = 0f;
        // Set while frozen on purpose: the trigger must neither fire during the 30 frames nor get
        // lost, because the first step at normal speed has to take it.
        a.SetTrigger("go");
        for (int i = 0; i < 30; i++) _host.Step(Frame);
        // Compared without a tolerance, since a frozen animator must not advance by even a
        // rounding error.
        Assert.Equal(t0, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(p0, go.transform.position);
        Assert.Equal(Vector3.Zero, a.deltaPosition);
        Assert.Equal("Walk", StateOf(a));

        a.speed = 1f;
        _host.Step(Frame);
        Assert.Equal("Stop", StateOf(a));
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, false)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, true)]
    public void Time_scale_zero_freezes_an_animator_unless_it_runs_on_real_time(AnimatorUpdateMode mode, bool moves)
    {
        var (_, a) = Spawn(_host, IdleJump());
        a.updateMode = mode;
        _host.Step(Frame);
        float before = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        _host.Time.timeScale = 0f;
        for (int i = 0; i < 30; i++) _host.Step(Frame);
        float after = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        // The 30 frames still last 0.5 s of real time, which is half a pass of the 1 s Idle clip.
        // Only the unscaled mode sees that time.
        if (moves) Assert.Equal(before + 0.5f, after, 3);
        else Assert.Equal(before, after);
    }

    [Fact]
    public void A_fractional_exit_time_on_a_loop_waits_for_the_next_crossing()
    {
        var c = IdleJump();
        var idle = c.FindState("Idle")!;
        // Needs both the crossing of the half-way point and the flag. It must be added before
        // Spawn, which freezes the controller.
        idle.AddTransition(c.FindState("Jump")!).ExitAt(0.5f).When("flag").Over(0f);
        var (_, a) = Spawn(_host, c);
        for (int i = 0; i < 42; i++) _host.Step(Frame); // 0.7 into the first pass
        // The 0.5 mark of this pass is already behind, so a rule that merely tested "time is at
        // least 0.5" would fire on the next step and fail the test.
        a.SetBool("flag", true);
        _host.Step(Frame);
        Assert.Equal("Idle", StateOf(a));
        // 42 + 1 + 46 = 89 frames, or 1.483 passes, just short of the crossing at 1.5.
        for (int i = 0; i < 46; i++) _host.Step(Frame); // 1.48
        Assert.Equal("Idle", StateOf(a));
        // Frame 90 lands on 1.5 itself, where rounding could fall either way. The second step goes
        // clearly past it.
        _host.Step(Frame);
        _host.Step(Frame); // crosses 1.5
        Assert.Equal("Jump", StateOf(a));
    }

    [Fact]
    public void During_a_cross_fade_the_state_being_left_is_current_and_the_other_is_next()
    {
        // A fade of 0.2 s takes 12 frames. The step after the trigger starts it, and the 12 steps
        // further down see it finished.
        var (_, a) = Spawn(_host, IdleJump(fade: 0.2f));
        _host.Step(Frame);
        a.SetTrigger("go");
        _host.Step(Frame);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Jump"));

        for (int i = 0; i < 12; i++) _host.Step(Frame);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        // With no transition running, the next state is reported with an empty name, so callers
        // can read it without checking first.
        Assert.Equal("", a.GetNextAnimatorStateInfo(0).name);
    }

    [Fact]
    public void Play_takes_effect_at_the_next_pass_and_keeps_the_time_of_a_state_already_playing()
    {
        var (_, a) = Spawn(_host, IdleJump());
        for (int i = 0; i < 15; i++) _host.Step(Frame);
        a.Play("Idle");
        _host.Step(Frame);
        // 15 + 1 frames have played. Had Play restarted the state, the time would be about 1/60
        // instead of 16/60.
        Assert.Equal(16f / 60f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        a.Play("Jump", 0, 0.5f);
        // Still Idle, because the request waits for the next pass.
        Assert.Equal("Idle", StateOf(a));
        _host.Step(Frame);
        Assert.Equal("Jump", StateOf(a));
        // The pass that enters Jump also advances it: one frame of 1/60 s over a 0.5 s clip adds
        // 0.033, giving 0.533.
        Assert.Equal(0.5f + Frame / 0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        // An unknown state name is logged and leaves the current state playing; it does not throw.
        a.Play("NoSuchState");
        _host.Step(Frame);
        Assert.Equal("Jump", StateOf(a));
        Assert.Contains(_host.Log.Lines, l => l.Contains("'NoSuchState' could not be found"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_transition_from_any_state_reenters_its_own_destination_only_when_allowed(bool allowSelf)
    {
        var c = new AnimatorController("Any");
        c.AddBool("down");
        c.AddState("Idle", Still("idle", 1f));
        var fall = c.AddState("Down", Still("down", 1f), loop: false);
        c.AddAnyStateTransition(fall).When("down").Over(0f).AllowSelf(allowSelf);
        var (_, a) = Spawn(_host, c);
        a.SetBool("down", true);
        for (int i = 0; i < 30; i++) _host.Step(Frame);
        Assert.Equal("Down", StateOf(a));
        float t = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        // The flag stays true for all 30 frames. With self-entry allowed the state restarts again
        // and again, so its time stays under 2.5 frames (0.042); otherwise it is entered once and
        // reaches nearly 0.5.
        if (allowSelf) Assert.True(t < 2.5f * Frame, $"restarted every frame, time {t}");
        else Assert.True(t > 0.4f, $"kept playing, time {t}");
    }

    [Fact]
    public void Damped_float_approaches_its_target_without_overshooting()
    {
        var (_, a) = Spawn(_host, IdleJump());
        float previous = 0f;
        for (int i = 0; i < 60; i++)
        {
            // The last two arguments are the damping time and the time elapsed. Each call moves
            // the value part of the way, so it has to be repeated every frame to arrive.
            a.SetFloat("Forward", 1f, 0.1f, Frame);
            float v = a.GetFloat("Forward");
            Assert.True(v >= previous && v <= 1f, $"frame {i}: {v} after {previous}");
            if (i == 0) Assert.True(v < 0.5f, $"first step jumped to {v}");
            previous = v;
        }
        Assert.True(previous > 0.99f, $"after a second: {previous}");

        // A damping time of zero sets the value at once, while an elapsed time of zero, as in the
        // next call, leaves it where it was.
        a.SetFloat("Forward", 0.25f, 0f, Frame);
        Assert.Equal(0.25f, a.GetFloat("Forward"));
        a.SetFloat("Forward", 1f, 0.1f, 0f);
        Assert.Equal(0.25f, a.GetFloat("Forward"));
    }

    [Fact]
    public void Parameters_by_name_and_by_hash_are_the_same_and_unknown_names_log_once()
    {
        var (_, a) = Spawn(_host, IdleJump());
        a.SetFloat(Animator.StringToHash("Forward"), 0.75f);
        Assert.Equal(0.75f, a.GetFloat("Forward"));
        a.SetBool("flag", true);
        Assert.True(a.GetBool(Animator.StringToHash("flag")));

        // Five identical mistakes must leave one log line, so a bad name used every frame does not
        // flood the log.
        for (int i = 0; i < 5; i++) a.SetFloat("Missing", 1f);
        // A write of the wrong type and a NaN are both dropped: the asserts below still find the
        // flag true and "Forward" at 0.75.
        a.SetInteger("flag", 3);
        a.SetFloat("Forward", float.NaN);
        Assert.Single(_host.Log.Lines, l => l.Contains("'Missing' does not exist"));
        Assert.Single(_host.Log.Lines, l => l.Contains("'flag' is a Bool, not a Int"));
        Assert.True(a.GetBool("flag"));
        Assert.Equal(0.75f, a.GetFloat("Forward"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_returns_play_state_and_parameters_to_defaults_unless_asked_to_keep_them(bool keep)
    {
        var (_, a) = Spawn(_host, IdleJump());
        a.keepAnimatorStateOnDisable = keep;
        a.SetBool("flag", true);
        a.Play("Jump", 0, 0.3f);
        _host.Step(Frame);
        a.enabled = false;
        a.enabled = true;
        // No step lies between disabling and reading, so the reset, or the kept state, must
        // already be visible once the animator is enabled again.
        Assert.Equal(keep, a.GetBool("flag"));
        Assert.Equal(keep ? "Jump" : "Idle", StateOf(a));
    }

    [Fact]
    public void States_absorbing_a_trigger_drop_it_instead_of_queueing_it()
    {
        var c = IdleJump();
        c.FindState("Jump")!.AbsorbTriggers("go");
        var (_, a) = Spawn(_host, c);
        a.Play("Jump");
        _host.Step(Frame);
        a.SetTrigger("go");
        Assert.True(RunUntilState(_host, a, "Idle", 1f));
        // A queued trigger would start a jump on the first frame back in Idle, so ten frames are
        // enough to show that it was dropped.
        for (int i = 0; i < 10; i++) _host.Step(Frame);
        Assert.Equal("Idle", StateOf(a));
    }

    [Fact]
    public void Faulty_controller_data_is_refused_when_first_used_and_frozen_afterwards()
    {
        var bad = new AnimatorController("Bad");
        var s = bad.AddState("A", Still("a", 1f));
        // Refused because it has neither a condition nor an exit time. The two cases after it name
        // an undeclared parameter and use a float where a plain condition is expected.
        s.AddTransition(s);
        Assert.Throws<InvalidOperationException>(() => Spawn(_host, bad));

        var unknown = new AnimatorController("Unknown");
        var u = unknown.AddState("A", Still("a", 1f));
        u.AddTransition(u).When("nope");
        Assert.Throws<InvalidOperationException>(() => Spawn(_host, unknown));

        var wrongType = new AnimatorController("WrongType");
        wrongType.AddFloat("f");
        var w = wrongType.AddState("A", Still("a", 1f));
        w.AddTransition(w).When("f");
        Assert.Throws<InvalidOperationException>(() => Spawn(_host, wrongType));

        var good = IdleJump();
        Spawn(_host, good);
        // Freezing covers the whole graph: parameters, transitions, state settings and the clips
        // that the states play.
        Assert.True(good.isFrozen);
        Assert.Throws<InvalidOperationException>(() => good.AddBool("late"));
        Assert.Throws<InvalidOperationException>(() => good.FindState("Idle")!.AddTransition(good.FindState("Jump")!));
        // Every host shares a controller in use, so neither its states nor their clips change any more.
        var idle = good.FindState("Idle")!;
        Assert.Throws<InvalidOperationException>(() => idle.speed = 2f);
        var clip = Assert.IsType<AnimationClip>(idle.motion);
        Assert.Throws<InvalidOperationException>(() => clip.AddEvent(0.5f, "Late"));
    }

    [Fact]
    public void Two_animators_share_a_controller_but_not_its_play_state()
    {
        var c = IdleJump();
        var (_, a) = Spawn(_host, c, "A");
        var (_, b) = Spawn(_host, c, "B");
        // Only the first animator is changed. The second steps in the same frame and must keep its
        // own state and parameter values.
        a.SetTrigger("go");
        a.SetFloat("Forward", 1f);
        _host.Step(Frame);
        Assert.Equal("Jump", StateOf(a));
        Assert.Equal("Idle", StateOf(b));
        Assert.Equal(0f, b.GetFloat("Forward"));
    }
}
