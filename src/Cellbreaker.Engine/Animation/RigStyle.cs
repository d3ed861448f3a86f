using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.Animation;

/// <summary>Proportions (metres) and colours of a built rig; the defaults make a figure of about 1.8 m.</summary>
public sealed class RigStyle
{
    public string name { get; init; } = "Human";

    public float ankleHeight { get; init; } = 0.08f;
    public float lowerLeg { get; init; } = 0.43f;
    public float upperLeg { get; init; } = 0.44f;
    public float hipHalfWidth { get; init; } = 0.1f;
    /// <summary>Spine joint above the hips joint.</summary>
    public float spineOffset { get; init; } = 0.08f;
    /// <summary>Shoulder joints above the spine joint.</summary>
    public float shoulderHeight { get; init; } = 0.4f;
    public float shoulderHalfWidth { get; init; } = 0.2f;
    /// <summary>Head joint (top of the neck) above the spine joint.</summary>
    public float neckHeight { get; init; } = 0.47f;
    public float upperArm { get; init; } = 0.29f;
    public float lowerArm { get; init; } = 0.26f;
    public float handLength { get; init; } = 0.17f;
    public float headSize { get; init; } = 0.24f;
    public float torsoWidth { get; init; } = 0.36f;
    public float torsoDepth { get; init; } = 0.2f;
    public float pelvisWidth { get; init; } = 0.32f;
    public float armThickness { get; init; } = 0.09f;
    public float legThickness { get; init; } = 0.13f;
    public float handThickness { get; init; } = 0.08f;
    public float footLength { get; init; } = 0.25f;
    public float footWidth { get; init; } = 0.1f;

    public Color skinColor { get; init; } = new(0.87f, 0.68f, 0.53f, 1f);
    public Color topColor { get; init; } = new(0.95f, 0.45f, 0.1f, 1f);
    public Color bottomColor { get; init; } = new(0.9f, 0.42f, 0.1f, 1f);
    public Color shoeColor { get; init; } = new(0.15f, 0.15f, 0.15f, 1f);
    /// <summary>Upper arms wear the top's colour; bare otherwise.</summary>
    public bool sleeves { get; init; } = true;

    public float hipHeight => ankleHeight + lowerLeg + upperLeg;

    /// <summary>Standing height to the top of the head.</summary>
    public float height => hipHeight + spineOffset + neckHeight + 0.02f + headSize * 1.15f;
}
