using System.Runtime.CompilerServices;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Kit;

/// <summary>
/// The ray test every projectile of a host uses unless it has its own: the physics world's ray
/// cast, plugged in where the world is set up. Without one, projectiles fly through everything.
/// </summary>
public sealed class ProjectileHitTest
{
    private static readonly ConditionalWeakTable<Host, ProjectileHitTest> s_tests = new();

    public static ProjectileHitTest For(Host host) => s_tests.GetValue(host, static _ => new ProjectileHitTest());

    public ProjectileRaycast? Cast { get; set; }
}
