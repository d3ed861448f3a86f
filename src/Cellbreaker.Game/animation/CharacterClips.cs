/*
 * Builds character animation from formulas: each public method returns an AnimationClip whose
 * lambda writes bone angles, and often a hip offset, for a phase t that runs from 0 to 1 over one
 * pass. Ramp and Bump turn the phase into weights between 0 and 1, and the poses use those to
 * blend or add angles. Walk and Run share Stride, while crouching, fighting and some preview clips
 * call a base pose first and then set the bones that differ, so that order matters. The GaitStyle
 * argument supplies the proportions, speeds and posture that make one character move unlike
 * another.
 */
using System.Numerics;
using Cellbreaker.Engine.Core;
using static Cellbreaker.Engine.Animation.HumanBone;

using Cellbreaker.Engine.Animation;

namespace Cellbreaker.Game.Animation;

/// <summary>
/// The procedural clips of a character, posed for a gait. Angles in degrees; hip offsets in hip heights.
/// Walk and run cycles put the left leg forward at phase 0.25 and the right at 0.75, so the motor's
/// leg cycle (phase + 0.2, below 0.5) names the left leg as the leading one.
/// </summary>
internal static class CharacterClips
{
    /// <summary>
    /// One whole turn in radians; Sin and Cos multiply by it so that phases are counted in turns.
    /// </summary>
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// A phase of 0.25 gives 1 and 0.75 gives -1. Whole-number multiples of t keep a looping clip
    /// seamless: Sin(t * 2f) makes two full waves and is back at 0 when t reaches 1.
    /// </summary>
    private static float Sin(float t) => MathF.Sin(Tau * t);
    private static float Cos(float t) => MathF.Cos(Tau * t);

    /// <summary>
    /// Eases from 0 to 1 with zero slope at both ends, so motion starts and stops without a jerk.
    /// Bump multiplies one rising ramp by one minus another, which reaches a full 1 only when its
    /// four times are in ascending order.
    /// </summary>
    private static float Ramp(float t, float a, float b)
    {
        // The two early returns clamp the result and also keep a equal to b from dividing by zero.
        // For t = 0.1 over 0 to 0.25, x is 0.4 and the result is 0.16 * 2.2 = 0.352.
        if (t <= a) return 0f;
        if (t >= b) return 1f;
        float x = (t - a) / (b - a);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Rises over a..b, holds, falls over c..d.</summary>
    private static float Bump(float t, float a, float b, float c, float d) => Ramp(t, a, b) * (1f - Ramp(t, c, d));

    /// <summary>
    /// Linear blend from a to b without clamping; the weights passed in come from Ramp and Bump and
    /// so stay within 0 to 1.
    /// </summary>
    private static float L(float a, float b, float f) => a + (b - a) * f;

    // --- locomotion ---

    public static AnimationClip Idle(GaitStyle g, float turn, string name)
        => new(name, g.idleCycle, (t, p) => IdlePose(p, g, t, turn));

    /// <summary>
    /// The closing vector is the ground covered in one cycle, speed times duration. It is computed
    /// from the same walkCycle as the clip length, so changing the cycle alone leaves the travel
    /// speed as it was.
    /// </summary>
    public static AnimationClip Walk(GaitStyle g, float turn, string name)
        => new(name, g.walkCycle, (t, p) => Stride(p, g, t, g.strideWalk, g.kneeWalk, g.armSwingWalk, g.elbowBase + 6f, 10f, g.bobWalk, -0.01f, g.leanWalk, turn),
            new Vector3(0f, 0f, g.walkSpeed * g.walkCycle));

    /// <summary>
    /// Same Stride as the walk, with the run's own amplitudes, a fixed elbow swing of 15 degrees
    /// and hips carried 0.05 lower instead of 0.01.
    /// </summary>
    public static AnimationClip Run(GaitStyle g, float turn, string name)
        => new(name, g.runCycle, (t, p) => Stride(p, g, t, g.strideRun, g.kneeRun, g.armSwingRun, g.elbowRun, 15f, g.bobRun, -0.05f, g.leanRun, turn),
            new Vector3(0f, 0f, g.runSpeed * g.runCycle));

    /// <summary>
    /// Breathing plus optional turning on the spot. The sign of turn steers the hips, spine and
    /// head, while its absolute value sizes the steps, so both directions lift the feet equally and
    /// turn = 0 keeps them planted.
    /// </summary>
    private static void IdlePose(AnimationPose p, GaitStyle g, float t, float turn)
    {
        float b = Sin(t);
        float shuffle = MathF.Abs(turn);
        // Turning on the spot: two small steps per cycle.
        float stepL = shuffle * MathF.Max(0f, Sin(t * 2f));
        // Taking opposite halves of the same wave means the feet never lift together: the left
        // peaks at phases 0.125 and 0.625, the right at 0.375 and 0.875.
        float stepR = shuffle * MathF.Max(0f, -Sin(t * 2f));
        p.Swing(UpperLegL, 2f + 12f * stepL, 2f);
        p.Swing(UpperLegR, 2f + 12f * stepR, 2f);
        p.Flex(LowerLegL, g.kneeBase + 1.5f * b + 22f * stepL);
        p.Flex(LowerLegR, g.kneeBase + 1.5f * b + 22f * stepR);
        p.Tilt(FootL, -2f + (g.kneeBase - 14f * stepL) * 0.7f);
        p.Tilt(FootR, -2f + (g.kneeBase - 14f * stepR) * 0.7f);
        p.Swing(UpperArmL, g.stoop * 0.5f + 2f * b, g.armOut + 1.5f * b);
        p.Swing(UpperArmR, g.stoop * 0.5f - 2f * b, g.armOut + 1.5f * b);
        p.Flex(LowerArmL, g.elbowBase + 3f);
        p.Flex(LowerArmR, g.elbowBase + 3f);
        p.Tilt(HandL, 5f);
        p.Tilt(HandR, 5f);
        p.Lean(Hips, 0f, turn * 10f, 0f);
        p.Lean(Spine, g.stoop - g.breathe * 0.5f * b, turn * 8f, turn * 3f);
        // The head leans back by 0.6 of the stoop to keep the gaze up: a stoop of 10 leaves 4
        // degrees. The same factor recurs in most clips here, so a change in one shows up when
        // blending to the others.
        p.Lean(Head, -g.stoop * 0.6f + 1f * b, turn * 20f, 0f);
        // The breathing term runs from 0 down to -0.008, never above the rest height, and bent
        // knees lower the hips further: a kneeBase of 10 takes off 0.012.
        p.hipsOffset = new Vector3(0f, -0.004f * (1f + b) - g.kneeBase * 0.0012f, 0f);
    }

    /// <summary>
    /// One full two-step cycle for walking and running. Every limb is driven by the sine and cosine
    /// of the same phase, with the right side as the left side's negative or opposite half, so the
    /// legs stay half a cycle apart.
    /// </summary>
    private static void Stride(AnimationPose p, GaitStyle g, float t, float stride, float knee, float arm,
        float elbowMean, float elbowSwing, float bob, float drop, float lean, float turn)
    {
        float s = Sin(t), c = Cos(t);
        float thL = stride * s, thR = -stride * s;
        // The knee folds most mid-swing, when the thigh passes the vertical on its way forward.
        float knL = g.kneeBase + knee * MathF.Pow(MathF.Max(0f, c), 1.2f);
        // Clamping to zero is required before the power: a negative base with the exponent 1.2
        // would give NaN. It also keeps the knee at kneeBase while that leg is on its way back;
        // the right knee peaks at phase 0.5, the left at 0.
        float knR = g.kneeBase + knee * MathF.Pow(MathF.Max(0f, -c), 1.2f);
        p.Swing(UpperLegL, thL, 2f);
        p.Swing(UpperLegR, thR, 2f);
        p.Flex(LowerLegL, knL);
        p.Flex(LowerLegR, knR);
        // Takes back 70 percent of the shin's net angle, thigh minus knee, and adds up to 6
        // degrees while the leg is in front. At phase 0.25 with a stride of 24 and kneeBase 5 this
        // is -(24 - 5) * 0.7 + 6 = -7.3.
        p.Tilt(FootL, -(thL - knL) * 0.7f + 6f * MathF.Max(0f, s));
        p.Tilt(FootR, -(thR - knR) * 0.7f + 6f * MathF.Max(0f, -s));

        // Each arm swings against the leg on its own side: at phase 0.25 the left leg is foremost
        // and the left arm rearmost.
        p.Swing(UpperArmL, g.stoop * 0.5f - arm * s, g.armOut);
        p.Swing(UpperArmR, g.stoop * 0.5f + arm * s, g.armOut);
        // The elbow opens as its arm goes back and folds as it comes forward, by elbowSwing either
        // side of the mean.
        p.Flex(LowerArmL, elbowMean - elbowSwing * s);
        p.Flex(LowerArmR, elbowMean + elbowSwing * s);
        p.Tilt(HandL, 5f);
        p.Tilt(HandR, 5f);

        // A stride of 24 degrees applies the twist as given; other strides scale it, so 36 twists
        // half as much again.
        float yaw = g.twist * s * (stride / 24f);
        // Weight on the left foot while the right swings (phase 0.5): hips shift left, right side drops.
        float roll = g.sway * -c;
        // The twist shares add up to zero along the body: 1 in the hips, -1.4 in the spine and 0.4
        // in the head. The head therefore keeps facing forward, and changing one factor means
        // rebalancing the others. The turn shares all have one sign and add up to 29 degrees at
        // turn = 1.
        p.Lean(Hips, 0f, yaw + turn * 8f, roll);
        p.Lean(Spine, lean + g.stoop, -yaw * 1.4f + turn * 6f, -roll * 0.6f + turn * 6f);
        p.Lean(Head, -(lean + g.stoop) * 0.6f, yaw * 0.4f + turn * 15f, -turn * 3f);
        // The body rises twice per cycle: highest at phases 0 and 0.5, when the legs pass each
        // other, and lowest at 0.25 and 0.75, when they are furthest apart.
        p.hipsOffset = new Vector3(0.004f * g.sway * c, bob * Cos(2f * t) + drop, 0f);
    }

    public static AnimationClip CrouchIdle(GaitStyle g) => new("CrouchIdle", g.idleCycle, (t, p) =>
    {
        float b = Sin(t);
        CrouchBase(p, g, 75f, 95f, b);
    });

    /// <summary>
    /// The factor 1.1 slows the walk cycle and appears again in the travel vector; both must change
    /// together or the feet slide against the ground.
    /// </summary>
    public static AnimationClip CrouchWalk(GaitStyle g) => new("CrouchWalk", g.walkCycle * 1.1f, (t, p) =>
    {
        float s = Sin(t), c = Cos(t);
        // Called first because it writes the legs and the hip offset as well; the lines below then
        // give complete angles for the moving legs. The feet keep the tilt computed from 70 and
        // 90, which is 18 degrees.
        CrouchBase(p, g, 70f, 90f, 0f);
        p.Swing(UpperLegL, 70f + 25f * s, 4f);
        p.Swing(UpperLegR, 70f - 25f * s, 4f);
        p.Flex(LowerLegL, 90f + 25f * MathF.Max(0f, c));
        p.Flex(LowerLegR, 90f + 25f * MathF.Max(0f, -c));
        // Bobs between -0.35 and -0.31, so the lowest point is the height of the still crouch.
        p.hipsOffset = new Vector3(0f, -0.33f + 0.02f * Cos(2f * t), 0f);
    }, new Vector3(0f, 0f, g.crouchSpeed * g.walkCycle * 1.1f));

    /// <summary>
    /// The posture shared by both crouch clips. Feet take back 90 percent of the shin angle, so 75
    /// and 95 give a tilt of 18. The breath is in degrees and moves the upper arms and spine in
    /// opposite senses.
    /// </summary>
    private static void CrouchBase(AnimationPose p, GaitStyle g, float thigh, float knee, float breath)
    {
        p.Swing(UpperLegL, thigh, 6f);
        p.Swing(UpperLegR, thigh, 6f);
        p.Flex(LowerLegL, knee);
        p.Flex(LowerLegR, knee);
        p.Tilt(FootL, -(thigh - knee) * 0.9f);
        p.Tilt(FootR, -(thigh - knee) * 0.9f);
        p.Swing(UpperArmL, 30f + breath, g.armOut);
        p.Swing(UpperArmR, 30f + breath, g.armOut);
        p.Flex(LowerArmL, 40f);
        p.Flex(LowerArmR, 40f);
        p.Lean(Spine, 30f + g.stoop - breath);
        p.Lean(Head, -25f - g.stoop * 0.6f);
        p.hipsOffset = new Vector3(0f, -0.35f, 0f);
    }

    // --- airborne ---

    /// <summary>Going up, left leg leading: knees drawn in, arms lifted.</summary>
    public static AnimationClip Rise(GaitStyle g) => new("JumpUp", 1f, (t, p) =>
    {
        // A held pose with a slight sway. Because f has opposite signs on the two thighs, the
        // angle between them varies from 56 to 64 degrees.
        float f = 2f * Sin(t);
        p.Swing(UpperLegL, 50f + f, 4f);
        p.Swing(UpperLegR, -10f - f, 4f);
        p.Flex(LowerLegL, 70f);
        p.Flex(LowerLegR, 60f);
        p.Tilt(FootL, 10f);
        p.Tilt(FootR, -20f);
        p.Swing(UpperArmL, 40f + g.stoop * 0.5f, 20f + g.armOut);
        p.Swing(UpperArmR, 30f + g.stoop * 0.5f, 25f + g.armOut);
        p.Flex(LowerArmL, 40f);
        p.Flex(LowerArmR, 45f);
        p.Lean(Spine, 5f + g.stoop);
        p.Lean(Head, -5f - g.stoop * 0.6f);
    });

    /// <summary>Coming down, left leg leading: legs reach for the ground, arms out for balance.</summary>
    public static AnimationClip Fall(GaitStyle g) => new("JumpDown", 1f, (t, p) =>
    {
        float f = 3f * Sin(t);
        p.Swing(UpperLegL, 25f + f, 5f);
        p.Swing(UpperLegR, 5f - f, 5f);
        p.Flex(LowerLegL, 20f);
        p.Flex(LowerLegR, 30f);
        p.Tilt(FootL, 5f);
        p.Tilt(FootR, -5f);
        // The sway is added on one side and taken off on the other, so the arms tip together like
        // a balancing pole.
        p.Swing(UpperArmL, 20f, 45f + g.armOut + f);
        p.Swing(UpperArmR, 20f, 45f + g.armOut - f);
        p.Flex(LowerArmL, 25f);
        p.Flex(LowerArmR, 25f);
        p.Lean(Spine, -3f + g.stoop);
        p.Lean(Head, 5f - g.stoop * 0.6f);
    });

    // --- fighting ---

    private const float GuardArm = 45f, GuardOut = 15f, GuardElbow = 115f;
    /// <summary>
    /// Hips and spine together turn the body 25 degrees from the target. The clips built on Guard
    /// give the head the negative sum of both yaws, which keeps the face on the opponent.
    /// </summary>
    private const float GuardSpineYaw = 15f, GuardHipsYaw = 10f;

    /// <summary>Fists up by the chin, left foot forward, right shoulder back, a light bounce.</summary>
    private static void Guard(AnimationPose p, GaitStyle g, float t)
    {
        // Two bounces per pass. Knee fold and hip height share the value: at 1 the knees bend 3
        // degrees more and the hips sink to -0.062, at -1 they rise to -0.038.
        float bounce = Cos(2f * t);
        p.Swing(UpperLegL, 14f, 6f);
        p.Swing(UpperLegR, -10f, 6f);
        p.Flex(LowerLegL, 20f + g.kneeBase + 3f * bounce);
        p.Flex(LowerLegR, 22f + g.kneeBase + 3f * bounce);
        p.Tilt(FootL, (14f - 20f) * -0.8f);
        p.Tilt(FootR, (-10f - 22f) * -0.8f);
        p.Swing(UpperArmL, GuardArm + g.stoop * 0.3f, GuardOut);
        p.Swing(UpperArmR, GuardArm + g.stoop * 0.3f, GuardOut);
        p.Flex(LowerArmL, GuardElbow);
        p.Flex(LowerArmR, GuardElbow);
        p.Tilt(HandL, 20f);
        p.Tilt(HandR, 20f);
        p.Lean(Hips, 0f, GuardHipsYaw, 0f);
        p.Lean(Spine, 8f + g.stoop, GuardSpineYaw, 0f);
        p.Lean(Head, -4f - g.stoop * 0.6f, -(GuardHipsYaw + GuardSpineYaw), 0f);
        p.hipsOffset = new Vector3(0f, -0.05f - 0.012f * bounce, 0f);
    }

    /// <summary>
    /// Tempo multiplies the duration here and in the other clips that use it, so a larger value
    /// makes a slower move.
    /// </summary>
    public static AnimationClip FightIdle(GaitStyle g) => new("FightIdle", 1f * g.tempo, (t, p) => Guard(p, g, t));

    /// <summary>Right straight punch; the fist is out from about 0.3 to 0.55.</summary>
    public static AnimationClip PunchRight(GaitStyle g) => new("PunchRight", 0.6f * g.tempo, (t, p) =>
    {
        // Phase 0 freezes the bounce and gives every bone a guard pose to start from. Both weights
        // below are 0 at the start and the end, so the punch leaves the guard and returns to it.
        Guard(p, g, 0f);
        // Wind-up weight: full from 0.2 to 0.24 and gone by 0.34. It overlaps the extension that
        // begins at 0.22, so the fist passes from one to the other without a pause.
        float w = Bump(t, 0f, 0.2f, 0.24f, 0.34f);
        float e = Bump(t, 0.22f, 0.36f, 0.55f, 0.9f);
        p.Swing(UpperArmR, GuardArm - 15f * w + 43f * g.punchLift * e, GuardOut - 10f * e);
        // The elbow folds to 130 degrees in the wind-up and opens to 115 - 108 = 7 at full reach,
        // just short of straight.
        p.Flex(LowerArmR, GuardElbow + 15f * w - 108f * e);
        p.Tilt(HandR, 20f * (1f - e));
        // With punchTurn 1 the spine goes from 15 to -27 degrees and the hips from 10 to -6, which
        // drives the right shoulder through. The head then turns 33 degrees the other way to stay
        // on the target.
        float spineYaw = GuardSpineYaw + 12f * w - 42f * g.punchTurn * e;
        float hipsYaw = GuardHipsYaw - 16f * g.punchTurn * e;
        p.Lean(Hips, 0f, hipsYaw, 0f);
        p.Lean(Spine, 8f + g.stoop + 6f * e, spineYaw, 0f);
        p.Lean(Head, -4f - g.stoop * 0.6f, -(hipsYaw + spineYaw), 0f);
    })
    { rootCurve = t => new Vector3(0f, 0f, 0.12f * Ramp(t, 0.2f, 0.45f)) };

    /// <summary>Right front kick: knee up, leg out from about 0.38 to 0.62, back down.</summary>
    public static AnimationClip KickRight(GaitStyle g) => new("KickRight", 0.8f * g.tempo, (t, p) =>
    {
        Guard(p, g, 0f);
        // Weight of the raised knee. It must be near 1 whenever the extension weight below is
        // large: extension takes 98 degrees off the knee, which only the raised fold of 105 can
        // absorb without bending the joint backwards.
        float ch = Bump(t, 0.05f, 0.3f, 0.62f, 0.85f);
        float ex = Bump(t, 0.3f, 0.42f, 0.58f, 0.7f);
        // At full kick the thigh is at 72 + 14 = 86 degrees and the knee at 105 - 98 = 7, so the
        // leg is almost straight and level.
        float thigh = L(-10f, 72f, ch) + 14f * ex;
        float knee = L(22f + g.kneeBase, 105f, ch) - 98f * ex;
        p.Swing(UpperLegR, thigh, 4f);
        p.Flex(LowerLegR, knee);
        p.Tilt(FootR, L(25f, -10f, ch) - 20f * ex);
        // The supporting leg straightens under the body as the other one rises.
        p.Swing(UpperLegL, L(14f, 0f, ch), 6f);
        p.Flex(LowerLegL, L(20f + g.kneeBase, 12f, ch));
        float hipsYaw = GuardHipsYaw - 18f * ch;
        float spineYaw = GuardSpineYaw - 5f * ch;
        p.Lean(Hips, 0f, hipsYaw, -4f * ch);
        // The torso leans back by up to 21 degrees as a counterweight, while the head comes
        // forward 10 during the extension to keep looking at the target.
        p.Lean(Spine, 8f + g.stoop - 5f * ch - 16f * ex, spineYaw, 0f);
        p.Lean(Head, -4f - g.stoop * 0.6f + 10f * ex, -(hipsYaw + spineYaw), 0f);
    })
    { rootCurve = t => new Vector3(0f, 0f, 0.1f * Ramp(t, 0.55f, 0.9f)) };

    /// <summary>Right arm aimed straight ahead, left hand supporting; one recoil per pass at 0.3.</summary>
    public static AnimationClip Shoot(GaitStyle g) => new("Shoot", 0.6f * g.tempo, (t, p) =>
    {
        // The recoil snaps up within 0.03 of the pass and takes 0.17 to die away; that imbalance
        // makes it read as a kick and not a sway.
        float r = Bump(t, 0.28f, 0.31f, 0.33f, 0.5f);
        p.Swing(UpperLegL, 10f, 6f);
        p.Swing(UpperLegR, -8f, 6f);
        p.Flex(LowerLegL, 15f + g.kneeBase);
        p.Flex(LowerLegR, 15f + g.kneeBase);
        p.Tilt(FootL, -4f);
        p.Tilt(FootR, 18f);
        // Half the stoop is taken off both arms because the bent spine already tips them. Recoil
        // lifts this arm from 85 to 93 degrees and bends the elbow from 5 to 15.
        p.Swing(UpperArmR, 85f + 8f * r - g.stoop * 0.5f, 2f);
        p.Flex(LowerArmR, 5f + 10f * r);
        // The negative outward angle brings the left arm across the chest to the gun hand.
        p.Swing(UpperArmL, 70f - g.stoop * 0.5f, -25f);
        p.Flex(LowerArmL, 45f);
        p.Lean(Spine, g.stoop + 4f - 4f * r, 10f, 0f);
        p.Lean(Head, -5f - g.stoop * 0.6f, -10f, 0f);
        p.hipsOffset = new Vector3(0f, -0.03f, 0f);
    });

    /// <summary>Overhead throw with the right hand; the release comes at 0.5.</summary>
    public static AnimationClip Throw(GaitStyle g) => new("Throw", 1f * g.tempo, (t, p) =>
    {
        // Wind-up and release cross between 0.45 and 0.55 and are both 0.5 at phase 0.5, the
        // moment of release.
        float wind = Bump(t, 0.05f, 0.35f, 0.45f, 0.55f);
        float rel = Bump(t, 0.45f, 0.55f, 0.7f, 1f);
        // Nested blends: the inner goes from rest to wound up, the outer from that result to the
        // release pose. With no stoop the arm is at 160 when wound, at 70 at phase 0.5 (80 blended
        // halfway to 60) and at 60 by 0.55, then returns to rest as rel fades.
        p.Swing(UpperArmR, L(L(g.stoop * 0.5f, 160f, wind), 60f, rel), L(L(g.armOut, 25f, wind), 5f, rel));
        p.Flex(LowerArmR, L(L(g.elbowBase, 110f, wind), 15f, rel));
        p.Swing(UpperArmL, L(g.stoop * 0.5f, 60f, MathF.Max(wind, rel * 0.7f)), g.armOut + 10f);
        p.Flex(LowerArmL, 30f);
        p.Lean(Spine, L(L(g.stoop, g.stoop - 12f, wind), g.stoop + 22f, rel), L(L(0f, 25f, wind), -25f, rel), 0f);
        p.Lean(Head, -g.stoop * 0.6f - 8f * rel, L(L(0f, -20f, wind), 20f, rel), 0f);
        // The larger weight drives the legs, so the step taken in the wind-up is held through the
        // release instead of being counted twice.
        float step = MathF.Max(wind, rel);
        p.Swing(UpperLegL, 22f * step, 4f);
        p.Flex(LowerLegL, g.kneeBase + 15f * step);
        p.Swing(UpperLegR, -12f * step, 4f);
        p.Flex(LowerLegR, g.kneeBase + 10f * step);
        p.Tilt(FootR, 18f * step);
    });

    /// <summary>Short stab with the right hand, lunging a step; the blade is out from about 0.4 to 0.6.</summary>
    public static AnimationClip Stab(GaitStyle g) => new("Stab", 0.7f * g.tempo, (t, p) =>
    {
        // The pull-back ends as the thrust comes in, and the two overlap from 0.3 to 0.4. The arm
        // goes from -25 to 80 degrees while the elbow opens from 100 to 8.
        float back = Bump(t, 0.05f, 0.28f, 0.3f, 0.4f);
        float thrust = Bump(t, 0.3f, 0.42f, 0.6f, 0.9f);
        p.Swing(UpperArmR, L(L(g.stoop * 0.5f, -25f, back), 80f, thrust), 8f);
        p.Flex(LowerArmR, L(L(g.elbowBase, 100f, back), 8f, thrust));
        p.Swing(UpperArmL, 35f, GuardOut);
        p.Flex(LowerArmL, 90f);
        // The shoulders turn from 20 to -25 degrees to add reach, with the head turning the
        // opposite way.
        p.Lean(Spine, g.stoop + 15f * thrust, L(L(0f, 20f, back), -25f, thrust), 0f);
        p.Lean(Head, -g.stoop * 0.6f - 10f * thrust, L(L(0f, -15f, back), 20f, thrust), 0f);
        p.Swing(UpperLegL, 18f * thrust, 4f);
        p.Flex(LowerLegL, g.kneeBase + 22f * thrust);
        p.Swing(UpperLegR, -12f * thrust, 4f);
        p.Flex(LowerLegR, g.kneeBase + 8f * thrust);
        p.hipsOffset = new Vector3(0f, -0.04f * thrust, 0f);
    })
    { rootCurve = t => new Vector3(0f, 0f, 0.25f * Ramp(t, 0.3f, 0.5f)) };

    // --- reactions ---

    /// <summary>Head and chest snap back, arms fly out, then recover.</summary>
    public static AnimationClip Hit1(GaitStyle g) => new("Hit1", 0.5f * g.tempo, (t, p) =>
    {
        // One weight drives the whole flinch: full by 0.12, held to 0.25, then a slow recovery to
        // 0 at 0.9. The pose returns to normal, but the backward root shift stays.
        float k = Bump(t, 0f, 0.12f, 0.25f, 0.9f);
        p.Lean(Spine, g.stoop - 20f * k, 0f, 0f);
        p.Lean(Head, -g.stoop * 0.6f - 25f * k, 0f, 0f);
        p.Swing(UpperArmL, 20f * k + g.stoop * 0.5f, g.armOut + 25f * k);
        p.Swing(UpperArmR, 15f * k + g.stoop * 0.5f, g.armOut + 30f * k);
        p.Flex(LowerArmL, g.elbowBase + 40f * k);
        p.Flex(LowerArmR, g.elbowBase + 35f * k);
        p.Flex(LowerLegL, g.kneeBase + 15f * k);
        p.Flex(LowerLegR, g.kneeBase + 15f * k);
        p.Tilt(FootL, g.kneeBase * 0.7f + 10f * k);
        p.Tilt(FootR, g.kneeBase * 0.7f + 10f * k);
        p.hipsOffset = new Vector3(0f, -0.03f * k, 0f);
    })
    { rootCurve = t => new Vector3(0f, 0f, -0.12f * Ramp(t, 0f, 0.3f)) };

    /// <summary>Doubled over and twisted by a heavy blow, staggering back.</summary>
    public static AnimationClip Hit2(GaitStyle g) => new("Hit2", 0.7f * g.tempo, (t, p) =>
    {
        float k = Bump(t, 0f, 0.15f, 0.4f, 0.95f);
        // Hips and spine yaw in opposite directions, which twists the waist instead of turning the
        // whole body.
        p.Lean(Hips, -5f * k, -8f * k, 0f);
        p.Lean(Spine, g.stoop + 30f * k, 20f * k, 10f * k);
        p.Lean(Head, -g.stoop * 0.6f + 10f * k, 0f, 0f);
        p.Swing(UpperArmL, 40f * k, g.armOut - 10f * k);
        p.Swing(UpperArmR, 35f * k, g.armOut - 5f * k);
        p.Flex(LowerArmL, g.elbowBase + 100f * k);
        p.Flex(LowerArmR, g.elbowBase + 90f * k);
        p.Swing(UpperLegL, 10f * k, 4f);
        p.Swing(UpperLegR, -15f * k, 4f);
        p.Flex(LowerLegL, g.kneeBase + 25f * k);
        p.Flex(LowerLegR, g.kneeBase + 20f * k);
        p.hipsOffset = new Vector3(0f, -0.06f * k, 0f);
    })
    { rootCurve = t => new Vector3(0.05f * Ramp(t, 0f, 0.4f), 0f, -0.3f * Ramp(t, 0f, 0.4f)) };

    /// <summary>Knees give, then a fall flat on the back, arms flung wide.</summary>
    public static AnimationClip Death1(GaitStyle g) => new("Death1", 1.4f * g.tempo, (t, p) => Death1Pose(p, g, t));

    /// <summary>
    /// Separate from Death1 because Revive evaluates it at phase 1 to get the lying pose. Changing
    /// how the fall ends therefore also changes where the revival begins.
    /// </summary>
    private static void Death1Pose(AnimationPose p, GaitStyle g, float t)
    {
        // The knees give before the body drops: falling starts at 0.15, while the buckle is still
        // growing until 0.25.
        float buckle = Ramp(t, 0f, 0.25f);
        float fall = Ramp(t, 0.15f, 0.65f);
        // A brief rebound after landing that lifts the hips by 0.03 and is over by 0.85, so the
        // last pose is still.
        float settle = Bump(t, 0.6f, 0.68f, 0.72f, 0.85f);
        p.Lean(Hips, -88f * fall, 0f, 0f);
        p.Lean(Spine, (g.stoop - 15f * buckle) * (1f - fall) + 2f * settle, 0f, 0f);
        p.Lean(Head, -10f * fall, 25f * fall, 0f);
        p.Swing(UpperArmL, 30f * fall, L(g.armOut, 75f, fall));
        p.Swing(UpperArmR, 20f * fall, L(g.armOut, 65f, fall));
        p.Flex(LowerArmL, L(g.elbowBase, 35f, fall));
        p.Flex(LowerArmR, L(g.elbowBase, 50f, fall));
        p.Swing(UpperLegL, 10f * fall, 4f + 6f * fall);
        p.Swing(UpperLegR, 4f * fall, 4f + 10f * fall);
        p.Flex(LowerLegL, L(g.kneeBase + 25f * buckle, 14f, fall));
        p.Flex(LowerLegR, L(g.kneeBase + 25f * buckle, 6f, fall));
        p.Tilt(FootL, -10f * fall);
        p.Tilt(FootR, -20f * fall);
        // The buckle's dip fades out as the fall takes over, so the two do not add up. At the end
        // the offset is -0.86 down and -0.45 back.
        p.hipsOffset = new Vector3(0f, -0.08f * buckle * (1f - fall) - 0.86f * fall + 0.03f * settle, -0.45f * fall);
    }

    /// <summary>Drops to the knees, then falls forward on the face.</summary>
    public static AnimationClip Death2(GaitStyle g) => new("Death2", 1.6f * g.tempo, (t, p) =>
    {
        // Kneeling and falling overlap only from 0.3 to 0.35, so the body reaches its knees before
        // it tips over.
        float kneel = Ramp(t, 0f, 0.35f);
        float fall = Ramp(t, 0.3f, 0.75f);
        p.Lean(Hips, 85f * fall, 0f, 0f);
        p.Lean(Spine, L(g.stoop + 25f * kneel, 5f, fall), 0f, 0f);
        // The head turns 60 degrees so that the body comes to rest on a cheek.
        p.Lean(Head, -20f * fall, 60f * fall, 0f);
        p.Swing(UpperArmL, L(30f * kneel, 120f, fall), L(g.armOut, 40f, fall));
        p.Swing(UpperArmR, L(25f * kneel, 100f, fall), L(g.armOut, 50f, fall));
        p.Flex(LowerArmL, L(g.elbowBase, 40f, fall));
        p.Flex(LowerArmR, L(g.elbowBase, 60f, fall));
        // On the knees: thighs near upright, shins flat on the ground behind.
        p.Swing(UpperLegL, L(15f * kneel, 5f, fall), 4f);
        p.Swing(UpperLegR, L(10f * kneel, 2f, fall), 6f);
        p.Flex(LowerLegL, L(95f * kneel, 15f, fall));
        p.Flex(LowerLegR, L(92f * kneel, 25f, fall));
        p.Tilt(FootL, -40f * kneel * (1f - fall));
        p.Tilt(FootR, -40f * kneel * (1f - fall));
        // The hips drop to -0.44 on the knees, then to -0.87 when flat, moving 0.5 forward with
        // the fall.
        p.hipsOffset = new Vector3(0f, L(-0.44f * kneel, -0.87f, fall), 0.5f * fall);
    });

    /// <summary>From lying on the back up to standing, knees drawn in on the way.</summary>
    public static AnimationClip Revive(GaitStyle g)
    {
        // Both end poses are worked out once, when the clip is built, and then only read. The same
        // GaitStyle must be used for Death1, or the revival starts from a different lying pose.
        var lying = new AnimationPose();
        Death1Pose(lying, g, 1f);
        var standing = new AnimationPose();
        IdlePose(standing, g, 0f, 0f);
        return new AnimationClip("Revive", 1.5f * g.tempo, (t, p) =>
        {
            // Exactly the lying pose up to 0.05 and exactly standing from 0.9. The tuck below is 0
            // at both ends, so it does not disturb either join.
            float s = Ramp(t, 0.05f, 0.9f);
            for (int i = 0; i < HumanBones.Count; i++)
                p.rotations[i] = Quaternion.Slerp(lying.rotations[i], standing.rotations[i], s);
            float tuck = Bump(t, 0.2f, 0.45f, 0.6f, 0.9f);
            // The tuck is multiplied onto the blended rotations, so it has to come after the loop,
            // which overwrites every bone. Being on the right of the product, it turns each bone
            // about its own axes.
            var thigh = MathUtil.FromEuler(-75f * tuck, 0f, 0f);
            var knee = MathUtil.FromEuler(105f * tuck, 0f, 0f);
            p[UpperLegL] = p[UpperLegL] * thigh;
            p[UpperLegR] = p[UpperLegR] * thigh;
            p[LowerLegL] = p[LowerLegL] * knee;
            p[LowerLegR] = p[LowerLegR] * knee;
            p[Spine] = p[Spine] * MathUtil.FromEuler(35f * tuck, 0f, 0f);
            p.hipsOffset = Vector3.Lerp(lying.hipsOffset, standing.hipsOffset, s) + new Vector3(0f, -0.2f * tuck, 0f);
        });
    }

    // --- menu previews ---

    public static AnimationClip Showcase1(GaitStyle g) => new("Showcase1", 1.2f * g.tempo, (t, p) =>
    {
        Guard(p, g, t);
        // Looks 15 degrees to either side of straight ahead, since the base value cancels the
        // guard's body yaw.
        p.Lean(Head, -4f - g.stoop * 0.6f, -(GuardHipsYaw + GuardSpineYaw) + 15f * Sin(t), 0f);
    });

    /// <summary>Both arms up, biceps flexed, pulsing.</summary>
    public static AnimationClip Showcase2(GaitStyle g) => new("Showcase2", 2f * g.tempo, (t, p) =>
    {
        // Maps the wave to 0 to 1 and pulses twice per pass; the elbows flex between 100 and 120
        // degrees.
        float pulse = 0.5f + 0.5f * Sin(t * 2f);
        p.Swing(UpperArmL, 5f, 85f + 5f * pulse, 90f);
        p.Swing(UpperArmR, 5f, 85f + 5f * pulse, 90f);
        p.Flex(LowerArmL, 100f + 20f * pulse);
        p.Flex(LowerArmR, 100f + 20f * pulse);
        p.Lean(Spine, g.stoop * 0.5f - 5f * pulse);
        p.Lean(Head, -5f * pulse - g.stoop * 0.3f);
        p.Swing(UpperLegL, 0f, 10f);
        p.Swing(UpperLegR, 0f, 10f);
        p.Flex(LowerLegL, g.kneeBase + 8f);
        p.Flex(LowerLegR, g.kneeBase + 8f);
        p.hipsOffset = new Vector3(0f, -0.015f, 0f);
    });

    /// <summary>Waving the right hand over the head.</summary>
    public static AnimationClip Showcase3(GaitStyle g) => new("Showcase3", 1.6f * g.tempo, (t, p) =>
    {
        // The idle pose supplies the rest of the body; the right arm and the head are then set
        // again with their full angles.
        IdlePose(p, g, t, 0f);
        p.Swing(UpperArmR, 10f, 150f);
        // Two waves per pass, the elbow moving between 5 and 55 degrees.
        p.Flex(LowerArmR, 30f + 25f * Sin(t * 2f));
        p.Lean(Head, -g.stoop * 0.6f, 10f, 5f);
    });

    // --- monster powers ---

    /// <summary>Body stretched forward, arms swept back, legs trailing.</summary>
    public static AnimationClip Fly(GaitStyle g) => new("Fly", 1f * g.tempo, (t, p) =>
    {
        float f = Sin(t);
        p.Lean(Hips, 65f, 0f, 3f * f);
        p.Lean(Spine, 10f, 0f, -2f * f);
        // Cancels the 65 degrees of the hips, so only the spine's 10 remain and the face looks
        // along the flight path.
        p.Lean(Head, -65f, 0f, 0f);
        p.Swing(UpperArmL, -30f + 4f * f, 15f);
        p.Swing(UpperArmR, -30f - 4f * f, 15f);
        p.Flex(LowerArmL, 15f);
        p.Flex(LowerArmR, 15f);
        p.Swing(UpperLegL, -10f + 5f * f, 5f);
        p.Swing(UpperLegR, -15f - 5f * f, 5f);
        p.Flex(LowerLegL, 20f + 5f * f);
        p.Flex(LowerLegR, 30f - 5f * f);
        p.Tilt(FootL, -40f);
        p.Tilt(FootR, -40f);
    });

    /// <summary>Crouch, leap with arms overhead, slam both fists down at 0.7, rise.</summary>
    public static AnimationClip Smash(GaitStyle g) => new("Smash", 2.4f, (t, p) =>
    {
        // Three phases that overlap and are added: crouch to 0.3, air from 0.2 to 0.7, slam from
        // 0.6. At 0.65 air and slam are both 0.5, giving a thigh of 40 + 30 = 70 degrees. The
        // landing at 0.7 is also where the forward root movement stops, so these times must move
        // together.
        float crouch = Bump(t, 0f, 0.18f, 0.2f, 0.3f);
        float air = Bump(t, 0.2f, 0.4f, 0.6f, 0.7f);
        float slam = Bump(t, 0.6f, 0.7f, 0.8f, 1f);
        float thigh = 70f * crouch + 80f * air + 60f * slam;
        float knee = 80f * crouch + 110f * air + 90f * slam;
        p.Swing(UpperLegL, thigh, 10f);
        p.Swing(UpperLegR, thigh, 10f);
        p.Flex(LowerLegL, g.kneeBase + knee);
        p.Flex(LowerLegR, g.kneeBase + knee);
        // The levelling of the feet fades out in the air, where there is no ground to match, and
        // is back in full at the landing.
        p.Tilt(FootL, -(thigh - knee) * 0.8f * (1f - air));
        p.Tilt(FootR, -(thigh - knee) * 0.8f * (1f - air));
        float arm = -40f * crouch + 170f * air + 95f * slam;
        p.Swing(UpperArmL, g.stoop * 0.5f + arm, g.armOut);
        p.Swing(UpperArmR, g.stoop * 0.5f + arm, g.armOut);
        p.Flex(LowerArmL, g.elbowBase + 30f * air);
        p.Flex(LowerArmR, g.elbowBase + 30f * air);
        p.Lean(Spine, g.stoop + 20f * crouch - 10f * air + 45f * slam);
        p.Lean(Head, -g.stoop * 0.6f - 30f * slam);
        // The leap is part of the hip offset, 1.2 hip heights at its top; the root curve only
        // moves forward.
        p.hipsOffset = new Vector3(0f, -0.25f * crouch + 1.2f * air - 0.35f * slam, 0f);
    })
    { rootCurve = t => new Vector3(0f, 0f, 2f * Ramp(t, 0.2f, 0.7f)) };

    /// <summary>Arms spread wide, then a thunder clap in front at 0.42.</summary>
    public static AnimationClip Clap(GaitStyle g) => new("Clap", 1.2f * g.tempo, (t, p) =>
    {
        // The arms open over 0.3 of the pass but close within 0.06, from 0.36 to 0.42, which gives
        // the clap its snap.
        float spread = Bump(t, 0f, 0.3f, 0.36f, 0.42f);
        float clap = Bump(t, 0.36f, 0.42f, 0.6f, 1f);
        // At the clap armOut cancels itself and leaves -12 degrees, so the hands meet in front
        // whatever the character's normal arm spread. The elbow line does the same with elbowBase
        // and ends straight.
        p.Swing(UpperArmL, g.stoop * 0.5f + 30f * spread + 88f * clap, g.armOut + 70f * spread - (g.armOut + 12f) * clap);
        p.Swing(UpperArmR, g.stoop * 0.5f + 30f * spread + 88f * clap, g.armOut + 70f * spread - (g.armOut + 12f) * clap);
        p.Flex(LowerArmL, g.elbowBase + 20f * spread - g.elbowBase * clap);
        p.Flex(LowerArmR, g.elbowBase + 20f * spread - g.elbowBase * clap);
        p.Lean(Spine, g.stoop - 10f * spread + 15f * clap);
        p.Lean(Head, -g.stoop * 0.6f - 15f * spread);
        p.Swing(UpperLegL, 20f * clap, 12f);
        p.Swing(UpperLegR, 20f * clap, 12f);
        p.Flex(LowerLegL, g.kneeBase + 30f * clap);
        p.Flex(LowerLegR, g.kneeBase + 30f * clap);
        p.hipsOffset = new Vector3(0f, -0.08f * clap, 0f);
    });

    /// <summary>Doubled over in pain, writhing, then rising into a roar with arms flexed wide.</summary>
    public static AnimationClip Transform(GaitStyle g) => new("Transform", 3.5f, (t, p) =>
    {
        // Pain fades from 0.6 to 0.75 while the roar builds from 0.65, so the body unfolds
        // directly into it. All weights are 0 at the end, which leaves the ordinary stooped
        // stance.
        float pain = Bump(t, 0f, 0.15f, 0.6f, 0.75f);
        // Nine shakes per pass, let through only between 0.25 and 0.65. The window eases the
        // shaking in and out, so it never starts at full swing.
        float writhe = Bump(t, 0.25f, 0.35f, 0.55f, 0.65f) * Sin(t * 9f);
        float roar = Bump(t, 0.65f, 0.78f, 0.92f, 1f);
        p.Lean(Spine, g.stoop + 40f * pain - 15f * roar, 10f * writhe, 15f * writhe);
        p.Lean(Head, -g.stoop * 0.6f + 20f * pain - 30f * roar, -15f * writhe, 0f);
        // Pain pulls the arms in by 20 degrees and the roar throws them out by 60, so they sweep
        // from clutched to wide.
        p.Swing(UpperArmL, 40f * pain + 20f * roar, g.armOut - 20f * pain + 60f * roar, 80f * roar);
        p.Swing(UpperArmR, 40f * pain + 20f * roar, g.armOut - 20f * pain + 60f * roar, 80f * roar);
        p.Flex(LowerArmL, g.elbowBase + 110f * pain + 70f * roar);
        p.Flex(LowerArmR, g.elbowBase + 110f * pain + 70f * roar);
        p.Swing(UpperLegL, 25f * pain, 6f + 8f * roar);
        p.Swing(UpperLegR, 25f * pain, 6f + 8f * roar);
        p.Flex(LowerLegL, g.kneeBase + 35f * pain + 15f * roar);
        p.Flex(LowerLegR, g.kneeBase + 35f * pain + 15f * roar);
        p.hipsOffset = new Vector3(0f, -0.1f * pain - 0.04f * roar, 0f);
    });
}
