/*
 * Checks how far the animations carry a character and who applies that motion. The animator
 * reports each frame's step in deltaPosition and moves the object itself, unless applyRootMotion
 * is off or an enabled behaviour takes OnAnimatorMove. Expected distances come from the walk at
 * 1.5 and the run at 5 metres a second, divided by 60 for a single frame.
 */
using Cellbreaker.Engine.Animation;
using static Cellbreaker.Game.Tests.animation.CharacterAnimationKit;

namespace Cellbreaker.Game.Tests.animation;

public class CharacterRootMotionTests
{
    private readonly Host _host = NewHost();

    /// <summary>
    /// Takes the straight distance between start and end on the ground plane, so height is ignored
    /// and a curved path would read too slow.
    /// </summary>
    private float MeasureSpeed(GameObject go, float seconds = 2f)
    {
        var p0 = go.transform.position;
        _host.RunFor(seconds);
        var d = go.transform.position - p0;
        return new Vector2(d.X, d.Z).Length() / seconds;
    }

    [Theory]
    [InlineData(CharacterRole.Prisoner, "Forward", 0.5f, 1f, 1.5f)]
    [InlineData(CharacterRole.Prisoner, "Forward", 1f, 1f, 5f)]
    [InlineData(CharacterRole.Monster, "Forward", 0.5f, 1f, 1.5f)]
    [InlineData(CharacterRole.Monster, "Forward", 1f, 1f, 5f)]
    [InlineData(CharacterRole.Npc, "Forward", 0.5f, 1f, 1.5f)]
    [InlineData(CharacterRole.Npc, "Forward", 0.5f, 0.5f, 0.75f)]
    [InlineData(CharacterRole.Npc, "forward", 0.5f, 1f, 1.5f)]
    [InlineData(CharacterRole.Npc, "Forward", 0f, 1f, 0f)]
    public void Grounded_root_motion_walks_at_one_and_a_half_and_runs_at_five_metres_a_second(
        CharacterRole role, string parameter, float forward, float speedParameter, float expected)
    {
        var (go, a, _) = SpawnCharacter(_host, role);
        a.SetFloat(parameter, forward);
        a.SetFloat("speed", speedParameter);
        // Half a second lets the gait settle before measuring, as the speed is an average and a
        // slow start would lower it.
        _host.RunFor(0.5f);
        Assert.Equal(expected, MeasureSpeed(go), 2);
        // The step of one frame must agree with the measured speed: walking at 1.5 gives 0.025 m.
        Assert.Equal(expected * Frame, a.deltaPosition.Length(), 1e-4f);
    }

    [Fact]
    public void Root_motion_follows_the_way_the_character_faces()
    {
        var (go, a, _) = SpawnCharacter(_host, CharacterRole.Prisoner);
        go.transform.rotation = MathUtil.FromEuler(0f, 90f, 0f);
        a.SetFloat("Forward", 0.5f);
        _host.RunFor(1f);
        var p = go.transform.position;
        // The yaw of 90 degrees turns +Z onto +X. One second of walking covers about 1.5 m, and
        // the bound of 1.4 leaves room for the start.
        Assert.True(p.X > 1.4f && MathF.Abs(p.Z) < 0.01f, $"moved to {p}");
    }

    private sealed class MotorByInterface : Behaviour, IAnimatorMoveHandler
    {
        public readonly List<Vector3> Seen = new();
        public void OnAnimatorMove() => Seen.Add(GetComponent<Animator>()!.deltaPosition);
    }

    /// <summary>
    /// Has no interface, so its private OnAnimatorMove can only be found by name; both ways of
    /// taking the motion must count.
    /// </summary>
    private sealed class MotorByName : Behaviour
    {
        public readonly List<Vector3> Seen = new();
        private void OnAnimatorMove() => Seen.Add(GetComponent<Animator>()!.deltaPosition);
    }

    [Fact]
    public void A_behaviour_taking_OnAnimatorMove_stops_the_animator_moving_the_object_itself()
    {
        var (go, a, _) = SpawnCharacter(_host, CharacterRole.Prisoner);
        var byInterface = go.AddComponent<MotorByInterface>();
        var byName = go.AddComponent<MotorByName>();
        a.SetFloat("Forward", 0.5f);
        _host.RunFor(1f);

        // Neither motor applies what it sees, so the object must not move, yet each is called once
        // in each of the 60 frames.
        Assert.Equal(Vector3.Zero, go.transform.position);
        Assert.Equal(60, byInterface.Seen.Count);
        Assert.Equal(60, byName.Seen.Count);
        Assert.Equal(1.5f * Frame, byName.Seen[^1].Z, 4);

        // With every taker disabled the animator moves the object again.
        byInterface.enabled = false;
        byName.enabled = false;
        Assert.Equal(1.5f, MeasureSpeed(go, 1f), 2);
    }

    [Fact]
    public void Without_applyRootMotion_the_object_stays_but_the_motion_is_still_reported()
    {
        var (go, a, _) = SpawnCharacter(_host, CharacterRole.Prisoner);
        a.applyRootMotion = false;
        a.SetFloat("Forward", 1f);
        _host.RunFor(1f);
        Assert.Equal(Vector3.Zero, go.transform.position);
        Assert.Equal(5f * Frame, a.deltaPosition.Z, 3);
        Assert.Equal(5f, a.velocity.Z, 2);

        // Applies the pending step by hand. Only the last frame's 5/60 m, about 0.083, is added,
        // not the whole second that was held back.
        a.ApplyBuiltinRootMotion();
        Assert.Equal(5f * Frame, go.transform.position.Z, 3);
    }

    [Fact]
    public void A_lunge_travels_along_its_curve_and_stops_when_the_clip_ends()
    {
        var (go, a, _) = SpawnCharacter(_host, CharacterRole.Prisoner);
        a.Play("Stab");
        _host.RunFor(2f);
        // The stab's lunge is a quarter metre; holding the last pose adds nothing.
        Assert.Equal(0.25f, go.transform.position.Z, 2);
    }
}
