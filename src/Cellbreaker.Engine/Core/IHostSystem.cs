namespace Cellbreaker.Engine.Core;

/// <summary>An engine layer stepped by the host each frame (animation, navigation, particles).</summary>
public interface IHostSystem
{
    /// <summary>After the FixedUpdate of behaviours, once per physics step.</summary>
    void FixedStep(float fixedDeltaTime) { }

    /// <summary>After Update of behaviours, with the scaled frame time.</summary>
    void Update(float deltaTime) { }

    /// <summary>After LateUpdate of behaviours.</summary>
    void LateUpdate(float deltaTime) { }
}
