/*
 * Checks the built skeleton and how the animator poses it: the height and limb tags of each body,
 * which foot leads in the walk and in the air, and the binding of an animator to a rig that
 * arrives later. Characters stand at the origin facing +Z, so heights are read from Y and a
 * leading foot from the larger Z.
 */
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Rendering;
using static Cellbreaker.Game.Tests.animation.CharacterAnimationKit;

namespace Cellbreaker.Game.Tests.animation;

public class CharacterRigTests
{
    private readonly Host _host = NewHost();

    public static TheoryData<CharacterRole, float> Bodies => new() { { CharacterRole.Prisoner, 1.8f }, { CharacterRole.Monster, 2.6f } };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Each_body_stands_its_height_with_the_limbs_tagged_for_strikes(CharacterRole role, float height)
    {
        var (_, _, rig) = SpawnCharacter(_host, role);
        Assert.Equal(("hand", "handr", "foot", "footr"),
            (rig[HumanBone.HandL].tag, rig[HumanBone.HandR].tag, rig[HumanBone.FootL].tag, rig[HumanBone.FootR].tag));
        var renderers = rig.pieces.Select(p => p.GetComponent<MeshRenderer>()!).ToList();
        // The bounds of all pieces together must reach the given height within 8 cm, and the
        // lowest must touch the floor at 0 within 1 cm.
        Assert.Equal(height, renderers.Max(r => r.bounds.max.Y), 0.08f);
        Assert.Equal(0f, renderers.Min(r => r.bounds.min.Y), 0.01f);
    }

    /// <summary>
    /// A speed of 0 holds the state at the given normalised time, so the small update writes the
    /// pose to the bones without moving the phase on.
    /// </summary>
    private static void Pose(Animator a, string state, float time)
    {
        a.speed = 0f;
        a.Play(state, 0, time);
        a.Update(0.01f);
    }

    [Fact]
    public void The_walk_cycle_leads_with_the_leg_the_motors_leg_rule_names()
    {
        var (_, a, rig) = SpawnCharacter(_host, CharacterRole.Prisoner);
        a.applyRootMotion = false;
        a.SetFloat("Forward", 0.5f);
        const float legOffset = 0.2f; // the motor's m_RunCycleLegOffset
        foreach (var t in new[] { 0.25f, 0.75f })
        {
            Pose(a, "Grounded", t);
            // Phase 0.25 gives 0.45, below a half, so the sign is 1 and the left foot leads. Phase
            // 0.75 gives 0.95, so the sign is -1 and the right foot leads.
            float leg = MathUtil.Repeat(a.GetCurrentAnimatorStateInfo(0).normalizedTime + legOffset, 1f) < 0.5f ? 1f : -1f;
            float ahead = rig[HumanBone.FootL].position.Z - rig[HumanBone.FootR].position.Z;
            Assert.True(ahead * leg > 0.2f, $"phase {t}: left foot ahead by {ahead}, leg sign {leg}");
        }

        // In the air a positive JumpLeg puts the left leg forward as well.
        a.SetFloat("Jump", 5f);
        a.SetFloat("JumpLeg", 1f);
        Pose(a, "Airborne", 0f);
        Assert.True(rig[HumanBone.FootL].position.Z > rig[HumanBone.FootR].position.Z + 0.1f);
    }

    [Fact]
    public void An_animator_added_before_its_rig_binds_the_rig_when_it_is_built()
    {
        var go = new GameObject(_host, "Early");
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = CharacterControllers.Human;
        // A frame runs without a rig first, so the later binding is tested on an animator already
        // in use.
        _host.Step(Frame);
        Assert.False(a.isHuman);
        var rig = HumanoidRig.Build(go, RigStyles.Human, limbTags: CharacterLimbTags.Rig);
        Assert.True(a.isHuman);
        Assert.Same(rig[HumanBone.Head], a.GetBoneTransform(HumanBone.Head));
        var before = rig[HumanBone.UpperLegL].localRotation;
        a.SetFloat("Forward", 1f);
        _host.RunFor(0.3f);
        Assert.NotEqual(before, rig[HumanBone.UpperLegL].localRotation);
    }
}
