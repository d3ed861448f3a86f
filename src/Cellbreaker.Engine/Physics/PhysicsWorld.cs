using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Physics;

/// <summary>Rigid bodies, colliders, contacts and queries of one host.</summary>
public sealed class PhysicsWorld
{
    private readonly Host _host;

    internal PhysicsWorld(Host host) => _host = host;

    /// <summary>One physics step: integrate bodies, resolve contacts, report them.</summary>
    internal void Step(float dt) { _ = _host; _ = dt; }
}
