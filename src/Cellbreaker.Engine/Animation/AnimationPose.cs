using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Animation;

/// <summary>
/// One sampled pose of the rig: a local rotation per bone relative to the rest pose, and an offset of
/// the hips. Rest pose: standing, arms hanging, facing +Z. The hips offset is measured in hip heights,
/// so one clip moves a small and a tall rig alike (-1 puts the hips on the ground).
/// </summary>
public sealed class AnimationPose
{
    public readonly Quaternion[] rotations = new Quaternion[HumanBones.Count];
    public Vector3 hipsOffset;

    public AnimationPose() => Reset();

    public Quaternion this[HumanBone bone]
    {
        get => rotations[(int)bone];
        set => rotations[(int)bone] = value;
    }

    public void Reset()
    {
        for (int i = 0; i < rotations.Length; i++) rotations[i] = Quaternion.Identity;
        hipsOffset = Vector3.Zero;
    }

    public void CopyFrom(AnimationPose other)
    {
        Array.Copy(other.rotations, rotations, rotations.Length);
        hipsOffset = other.hipsOffset;
    }

    /// <summary>Rotation in degrees about the bone's own axes: pitch (X), then yaw (Y) applied last.</summary>
    public void Rotate(HumanBone bone, float pitch, float yaw, float roll)
        => rotations[(int)bone] = MathUtil.FromEuler(pitch, yaw, roll);

    /// <summary>Hips, spine or head: lean forward, turn toward +X, tilt toward +X (degrees).</summary>
    public void Lean(HumanBone bone, float forward, float yaw = 0f, float roll = 0f)
        => rotations[(int)bone] = MathUtil.FromEuler(forward, yaw, -roll);

    /// <summary>
    /// A hanging limb (upper arm, upper leg): roll it outward about its own length, lift it out to its
    /// own side, then swing it forward (degrees). Sides are handled here so one call reads the same for
    /// left and right. With the arm rolled out 90 degrees, a bent elbow lifts the forearm upward.
    /// </summary>
    public void Swing(HumanBone bone, float forward, float outward = 0f, float twist = 0f)
    {
        float side = HumanBones.IsLeft(bone) ? -1f : 1f;
        var q = MathUtil.FromEuler(-forward, 0f, outward * side);
        if (twist != 0f) q *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, twist * side * MathUtil.Deg2Rad);
        rotations[(int)bone] = q;
    }

    /// <summary>Elbow (forearm comes forward) or knee (shin goes back), in degrees of bend.</summary>
    public void Flex(HumanBone bone, float degrees)
    {
        bool knee = bone is HumanBone.LowerLegL or HumanBone.LowerLegR;
        rotations[(int)bone] = MathUtil.FromEuler(knee ? degrees : -degrees, 0f, 0f);
    }

    /// <summary>Foot or hand: raise the toes / the back of the hand (degrees), roll it outward.</summary>
    public void Tilt(HumanBone bone, float up, float outward = 0f)
    {
        float side = HumanBones.IsLeft(bone) ? -1f : 1f;
        rotations[(int)bone] = MathUtil.FromEuler(-up, 0f, outward * side);
    }

    /// <summary>Swaps left and right, as if seen in a mirror across the character's middle.</summary>
    public void Mirror()
    {
        for (int i = 0; i < rotations.Length; i++)
        {
            int m = (int)HumanBones.MirrorOf((HumanBone)i);
            if (m < i) continue;
            var a = rotations[i];
            var b = rotations[m];
            rotations[i] = new Quaternion(b.X, -b.Y, -b.Z, b.W);
            rotations[m] = new Quaternion(a.X, -a.Y, -a.Z, a.W);
        }
        hipsOffset.X = -hipsOffset.X;
    }
}
