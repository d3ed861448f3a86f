namespace Cellbreaker.Engine.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleSystemShapeType
{
    /// <summary>From a disc of the shape radius, spreading up to the shape angle around the object's +Z.</summary>
    Cone,
    /// <summary>From inside a ball of the shape radius, flying outward.</summary>
    Sphere,
}
