using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Cellbreaker.Game.Combat;

/// <summary>The shot pools of one game, one per scene: a pool goes with its scene.</summary>
internal sealed class ShotPools
{
    public static ShotPools Of(Host host) => host.State<ShotPools>();

    private readonly ConditionalWeakTable<Scene, ShotPool> _shotPools = new();

    internal ShotPool ShotPoolOf(Scene scene) => _shotPools.GetValue(scene, static _ => new ShotPool());

    internal bool TryGetShotPool(Scene scene, [MaybeNullWhen(false)] out ShotPool pool) => _shotPools.TryGetValue(scene, out pool);
}
