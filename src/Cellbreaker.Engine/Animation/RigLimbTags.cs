namespace Cellbreaker.Engine.Animation;

/// <summary>Tags a humanoid rig gives its hands and feet, so the game can tell a limb that touches something; null leaves one untagged.</summary>
public sealed record RigLimbTags(string? leftHand, string? rightHand, string? leftFoot, string? rightFoot);
