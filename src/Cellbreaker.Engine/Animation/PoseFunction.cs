namespace Cellbreaker.Engine.Animation;

/// <summary>Writes the pose of a procedural clip at a normalised time (0..1) into a reset pose.</summary>
public delegate void PoseFunction(float normalizedTime, AnimationPose pose);
