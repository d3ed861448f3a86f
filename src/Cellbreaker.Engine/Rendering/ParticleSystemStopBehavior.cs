namespace Cellbreaker.Engine.Rendering;

public enum ParticleSystemStopBehavior
{
    /// <summary>No new particles; those alive finish their lives.</summary>
    StopEmitting,
    StopEmittingAndClear,
}
