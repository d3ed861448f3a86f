/*
 * Looks up a rig bone's name and mirror partner by using its HumanBone value as an index into two
 * fixed tables. Both follow the enum's declaration order, so adding or moving a bone means
 * changing the enum, both tables, Count and the side tests together.
 */
using System.Collections.Immutable;

namespace Cellbreaker.Engine.Animation;

/// <summary>Names, sides and mirror partners of the rig's bones.</summary>
public static class HumanBones
{
    /// <summary>
    /// Must equal the number of HumanBone values, since PoseAccumulator sizes its per-bone sums by
    /// it.
    /// </summary>
    public const int Count = 15;

    private static readonly ImmutableArray<string> s_names =
    [
        "Hips", "Spine", "Head",
        "UpperArm.L", "LowerArm.L", "Hand.L",
        "UpperArm.R", "LowerArm.R", "Hand.R",
        "UpperLeg.L", "LowerLeg.L", "Foot.L",
        "UpperLeg.R", "LowerLeg.R", "Foot.R",
    ];

    /// <summary>
    /// Its own inverse: UpperArmL (3) gives UpperArmR (6), and 6 gives 3; the middle bones give
    /// themselves.
    /// </summary>
    private static readonly ImmutableArray<HumanBone> s_mirror =
    [
        HumanBone.Hips, HumanBone.Spine, HumanBone.Head,
        HumanBone.UpperArmR, HumanBone.LowerArmR, HumanBone.HandR,
        HumanBone.UpperArmL, HumanBone.LowerArmL, HumanBone.HandL,
        HumanBone.UpperLegR, HumanBone.LowerLegR, HumanBone.FootR,
        HumanBone.UpperLegL, HumanBone.LowerLegL, HumanBone.FootL,
    ];

    /// <summary>The scene-object name of a bone ("UpperArm.L").</summary>
    public static string NameOf(HumanBone bone) => s_names[(int)bone];

    public static HumanBone MirrorOf(HumanBone bone) => s_mirror[(int)bone];

    /// <summary>
    /// Not the opposite of IsRight: Hips, Spine and Head fail both tests.
    /// </summary>
    public static bool IsLeft(HumanBone bone) => bone is HumanBone.UpperArmL or HumanBone.LowerArmL or HumanBone.HandL
        or HumanBone.UpperLegL or HumanBone.LowerLegL or HumanBone.FootL;

    public static bool IsRight(HumanBone bone) => bone is HumanBone.UpperArmR or HumanBone.LowerArmR or HumanBone.HandR
        or HumanBone.UpperLegR or HumanBone.LowerLegR or HumanBone.FootR;
}
