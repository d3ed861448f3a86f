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

/// <summary>
/// A host system found through <see cref="Host.System{T}"/>: it names its place in the frame and
/// how the host makes it the first time it is asked for.
/// </summary>
public interface IHostSystem<TSelf> : IHostSystem where TSelf : class, IHostSystem<TSelf>
{
    /// <summary>Where the system steps among the others, in each phase of the frame.</summary>
    static abstract HostSystemOrder Order { get; }

    static abstract TSelf Create(Host host);
}
