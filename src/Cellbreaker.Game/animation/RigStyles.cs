using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Animation;

/// <summary>The player's two bodies as rig styles; each call returns a fresh copy to tweak.</summary>
public static class RigStyles
{
    /// <summary>The prisoner: about 1.8 m, in an orange jumpsuit.</summary>
    public static RigStyle Human => new() { name = "Human" };

    /// <summary>The monster: about 2.6 m, broad and heavy, bare green skin.</summary>
    public static RigStyle Monster => new()
    {
        name = "Monster",
        ankleHeight = 0.12f,
        lowerLeg = 0.55f,
        upperLeg = 0.55f,
        hipHalfWidth = 0.2f,
        spineOffset = 0.12f,
        shoulderHeight = 0.72f,
        shoulderHalfWidth = 0.44f,
        neckHeight = 0.8f,
        upperArm = 0.52f,
        lowerArm = 0.5f,
        handLength = 0.28f,
        headSize = 0.34f,
        torsoWidth = 0.95f,
        torsoDepth = 0.55f,
        pelvisWidth = 0.62f,
        armThickness = 0.24f,
        legThickness = 0.3f,
        handThickness = 0.2f,
        footLength = 0.38f,
        footWidth = 0.2f,
        skinColor = new Color(0.3f, 0.55f, 0.2f, 1f),
        topColor = new Color(0.3f, 0.55f, 0.2f, 1f),
        bottomColor = new Color(0.3f, 0.2f, 0.4f, 1f),
        shoeColor = new Color(0.27f, 0.5f, 0.18f, 1f),
        sleeves = false,
    };
}
