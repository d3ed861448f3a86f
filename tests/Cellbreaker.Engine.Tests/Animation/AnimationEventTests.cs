/*
 * Tests when animation events are raised as clips play, loop, end, blend out or are cut off. A
 * small controller is spawned on a test host, the host is stepped frame by frame, and a recorder
 * component on the same object notes each call with its argument. Expectations are counts or exact
 * call orders, so both missed and repeated events fail.
 */
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Tests.Core;
using static Cellbreaker.Engine.Tests.Animation.AnimationTestKit;

namespace Cellbreaker.Engine.Tests.Animation;

public class AnimationEventTests
{
    private readonly Host _host = TestHost.Create();

    /// <summary>
    /// Builds a two-state actor: the clip under test, then a state reached by the "next" trigger
    /// over a 0.2 second blend. The second state raises a flag at time zero, which marks its entry
    /// in the record. The recorder is added before any test steps the host.
    /// </summary>
    private (GameObject go, Animator a, EventRecorder rec) Actor(AnimationClip clip, bool loop)
    {
        var c = new AnimatorController("One");
        c.AddTrigger("next");
        var s = c.AddState("Play", clip, loop);
        var after = c.AddState("After", Still("after", 1f).AddEvent(0f, "Flag", "True"));
        s.AddTransition(after).When("next").Over(0.2f);
        var (go, a) = Spawn(_host, c);
        var rec = go.AddComponent<EventRecorder>();
        return (go, a, rec);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.45f)]
    [InlineData(0.9f)]
    [InlineData(1.7f)]
    [InlineData(3.2f)]
    public void An_event_at_half_fires_once_per_loop_however_large_the_frame_step(float loopsPerFrame)
    {
        const float dt = 0.1f;
        // The clip length is derived from the frame step, so each frame advances by the given
        // number of loops: 0.1 / 3.2 gives a clip of about 0.031 seconds, passed more than three
        // times per frame.
        var (_, a, rec) = Actor(Still("loop", dt / loopsPerFrame).AddEvent(0.5f, "Ping"), loop: true);
        const int frames = 20;
        for (int i = 0; i < frames; i++) _host.Step(dt);
        float played = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        Assert.Equal(frames * loopsPerFrame, played, 2);
        // The event sits at 0.5, 1.5, 2.5 and so on, so adding a half and rounding down counts the
        // crossings. At 0.45 loops per frame, 20 frames play 9 loops and give floor(9.5) = 9
        // pings.
        Assert.Equal((int)MathF.Floor(played + 0.5f), rec.Count("Ping"));
    }

    [Fact]
    public void A_clip_that_does_not_loop_raises_each_event_once_even_when_a_frame_leaps_past_its_end()
    {
        var clip = Still("once", 0.2f).AddEvent(0f, "Ping").AddEvent(0.5f, "Ping").AddEvent(1f, "Ping");
        var (_, a, rec) = Actor(clip, loop: false);
        // One 0.3 second step overshoots the whole 0.2 second clip, so events at the start, middle
        // and end must all come from it or the steps after it. The ten further steps would expose
        // repeats.
        _host.Step(0.3f);
        for (int i = 0; i < 10; i++) _host.Step(0.3f);
        Assert.Equal(3, rec.Count("Ping"));
        // Normalised time keeps growing after the clip ends: 11 steps of 0.3 over 0.2 seconds come
        // to about 16. The events must stay silent even though time has not stopped.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime > 10f);
    }

    [Fact]
    public void String_arguments_True_and_False_reach_string_and_bool_parameters()
    {
        var clip = Still("args", 1f)
            .AddEvent(0.2f, "Arm", "True")
            .AddEvent(0.4f, "Flag", "True")
            .AddEvent(0.6f, "Flag", "False")
            .AddEvent(0.8f, "Arm", "False");
        var (_, _, rec) = Actor(clip, loop: false);
        for (int i = 0; i < 60; i++) _host.Step(Frame);
        Assert.Equal(new[] { "Arm:True", "Flag:True", "Flag:False", "Arm:False" }, rec.Calls);
    }

    [Fact]
    public void Events_at_one_moment_keep_their_order_and_an_event_at_zero_fires_on_entry()
    {
        var clip = Still("same", 1f).AddEvent(0f, "Open").AddEvent(0.3f, "Arm", "True").AddEvent(0.3f, "Close");
        var (_, _, rec) = Actor(clip, loop: false);
        for (int i = 0; i < 30; i++) _host.Step(Frame);
        Assert.Equal(new[] { "Open", "Arm:True", "Close" }, rec.Calls);
    }

    [Fact]
    public void A_state_being_left_raises_no_more_events_and_the_one_entered_raises_its_own_once()
    {
        var (_, a, rec) = Actor(Still("loop", 0.2f).AddEvent(0.5f, "Ping"), loop: true);
        for (int i = 0; i < 15; i++) _host.Step(Frame); // 1.25 passes: one ping
        Assert.Equal(1, rec.Count("Ping"));
        // The old state stands at 1.25 passes and would reach its next ping at 1.5, only 0.05
        // seconds into the 0.2 second blend. The count staying at 1 therefore shows that a state
        // fading out is already silent.
        a.SetTrigger("next");
        for (int i = 0; i < 60; i++) _host.Step(Frame);
        Assert.Equal(1, rec.Count("Ping"));
        Assert.Equal(1, rec.Count("Flag:True"));
    }

    [Fact]
    public void An_event_that_destroys_its_character_ends_the_pass_quietly()
    {
        // Both events share one moment and the destroying one is added first, so the ping must be
        // dropped in the middle of the pass, without an exception reaching the host.
        var clip = Still("fatal", 1f).AddEvent(0.1f, "SelfDestruct").AddEvent(0.1f, "Ping");
        var (go, _, rec) = Actor(clip, loop: false);
        for (int i = 0; i < 20; i++) _host.Step(Frame);
        Assert.True(go.IsDestroyed);
        Assert.Equal(0, rec.Count("Ping"));
        Assert.Equal(0, _host.ExceptionCount);
    }

    /// <summary>
    /// Covers four ways out of a state: a blended transition, an instant any-state transition, a
    /// direct play and a scripted cross-fade. Each must raise the exit call, or whatever the state
    /// armed on entry would stay armed.
    /// </summary>
    [Theory]
    [InlineData("transition")]
    [InlineData("any state")]
    [InlineData("play")]
    [InlineData("cross-fade")]
    public void Leaving_a_state_however_it_is_left_raises_its_exit_calls_once(string how)
    {
        var c = new AnimatorController("Exits");
        c.AddTrigger("next");
        c.AddTrigger("die");
        var open = c.AddState("Open", Still("open", 1f).AddEvent(0f, "Arm", "True"));
        open.AddExitEvent("Arm", "False");
        var other = c.AddState("Other", Still("other", 1f));
        open.AddTransition(other).When("next").Over(0.1f);
        c.AddAnyStateTransition(other).When("die").Over(0f);
        var (go, a) = Spawn(_host, c);
        var rec = go.AddComponent<EventRecorder>();
        // Enters the open state and lets its event at zero arm the recorder before the state is
        // left. Without this frame the expected "Arm:True" might not come first.
        _host.Step(Frame);
        switch (how)
        {
            case "transition": a.SetTrigger("next"); break;
            case "any state": a.SetTrigger("die"); break;
            case "play": a.Play("Other"); break;
            default: a.CrossFadeInFixedTime("Other", 0.1f); break;
        }
        // Leaves time for the 0.1 second blends to finish and for a wrongly repeated exit call to
        // be recorded.
        for (int i = 0; i < 30; i++) _host.Step(Frame);
        Assert.Equal("Other", StateOf(a));
        Assert.Equal(new[] { "Arm:True", "Arm:False" }, rec.Calls);
    }

    [Fact]
    public void Events_are_off_while_fireEvents_is_cleared()
    {
        var (_, a, rec) = Actor(Still("loop", 0.5f).AddEvent(0.5f, "Ping"), loop: true);
        a.fireEvents = false;
        for (int i = 0; i < 60; i++) _host.Step(Frame);
        Assert.Empty(rec.Calls);
    }
}
