namespace Cellbreaker.Engine.Animation;

/// <summary>The bones of a character rig that clips pose, by the names of their scene objects.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Head,
    UpperArmL,
    LowerArmL,
    HandL,
    UpperArmR,
    LowerArmR,
    HandR,
    UpperLegL,
    LowerLegL,
    FootL,
    UpperLegR,
    LowerLegR,
    FootR,
}
