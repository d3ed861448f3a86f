using Cellbreaker.Engine.Animation;

namespace Cellbreaker.Game.Animation;

/// <summary>The limb tags of every character's rig: strikes and touches are told apart by them.</summary>
public static class CharacterLimbTags
{
    public static RigLimbTags Rig { get; } = new(Tags.Hand, Tags.HandR, Tags.Foot, Tags.FootR);
}
