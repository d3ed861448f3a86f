namespace Cellbreaker.Engine.Rendering;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the object (a flame on a torch).</summary>
    Local,
    /// <summary>Particles stay where they were emitted (smoke behind a car).</summary>
    World,
}
