namespace Cellbreaker.Engine.Rendering;

public enum ParticleRenderMode
{
    /// <summary>Quads that face the camera.</summary>
    Billboard,
    /// <summary>Small lit cubes (debris, sparks that should look solid).</summary>
    Cube,
}
