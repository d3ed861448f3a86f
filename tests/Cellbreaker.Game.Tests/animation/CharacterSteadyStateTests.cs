/*
 * Guards the animation update against garbage on every frame. Forty characters with mixed roles,
 * gaits, motors and hand targets are warmed up through the host; then the animation system alone
 * is updated while the bytes allocated on this thread are counted. One walker is also driven
 * through parameter and state calls each frame, so those calls are held to the same rule.
 */
using Cellbreaker.Engine.Animation;
using static Cellbreaker.Game.Tests.animation.CharacterAnimationKit;

namespace Cellbreaker.Game.Tests.animation;

public class CharacterSteadyStateTests
{
    private sealed class Motor : Behaviour, IAnimatorMoveHandler
    {
        public Vector3 travelled;
        public void OnAnimatorMove() => travelled += GetComponent<Animator>()!.deltaPosition;
    }

    private sealed class LeftHandOnTarget : Behaviour, IAnimatorIKHandler
    {
        public void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.LeftHand, transform.position + new Vector3(0.2f, 1.2f, 0.4f));
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        }
    }

    [Fact]
    public void Walking_turning_and_reaching_characters_allocate_nothing_per_frame()
    {
        var host = NewHost();
        for (int i = 0; i < 40; i++)
        {
            // Goes through the enum values 0, 1 and 2 in turn, so the roles are mixed evenly.
            var role = (CharacterRole)(i % 3);
            var (go, a, _) = SpawnCharacter(host, role, "Walker" + i);
            go.transform.position = new Vector3(i * 2f, 0f, 0f);
            a.SetFloat("Forward", 0.2f + 0.02f * i);
            a.SetFloat("Turn", i % 2 == 0 ? 0.4f : -0.7f);
            if (i % 4 == 0) go.AddComponent<Motor>();
            if (i % 5 == 0) go.AddComponent<LeftHandOnTarget>();
            if (i % 7 == 0) a.SetBool("fightMode", true);
        }
        // Index 1 is no multiple of 4, 5 or 7, so this walker has no motor, hand target or fight
        // mode and can stay in Grounded.
        var driven = host.Find("Walker1")!.GetComponent<Animator>()!;
        int grounded = 0;
        void DriveLikeAMotor()
        {
            driven.SetFloat("Forward", 0.8f, 0.1f, Frame);
            driven.SetFloat("Turn", 0.2f, 0.1f, Frame);
            driven.SetBool("Crouch", false);
            driven.SetBool("OnGround", true);
            // Setting a name the controller lacks must be harmless and free of allocations too.
            driven.SetFloat("NotAParameter", 1f);
            var state = driven.GetCurrentAnimatorStateInfo(0);
            if (state.IsName("Grounded") && MathUtil.Repeat(state.normalizedTime + 0.2f, 1f) < 0.5f) grounded++;
        }
        // A second of warm-up lets first-time work happen before anything is measured.
        for (int i = 0; i < 60; i++)
        {
            DriveLikeAMotor();
            host.Step(Frame);
        }

        var system = AnimationSystem.Of(host);
        Assert.Equal(40, system.Count);
        // A per-frame allocation shows in every window; a one-off of the runtime (a method's tier-up
        // while other tests load the machine) shows in one at most, so the quietest window must be 0.
        long quietest = long.MaxValue;
        for (int window = 0; window < 3 && quietest > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++)
            {
                DriveLikeAMotor();
                // The system is updated directly, so the rest of a host step is left out of the
                // count.
                system.Update(Frame);
            }
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
        // Shows that the walker was in Grounded at times, so the state and leg check really ran.
        Assert.True(grounded > 0);
    }
}
