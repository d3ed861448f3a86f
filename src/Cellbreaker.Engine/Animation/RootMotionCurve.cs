using System.Numerics;

namespace Cellbreaker.Engine.Animation;

/// <summary>
/// Where a clip's root has travelled by a normalised time (0..1), in the character's own space
/// (+Z forward), starting from zero at time 0.
/// </summary>
public delegate Vector3 RootMotionCurve(float normalizedTime);
