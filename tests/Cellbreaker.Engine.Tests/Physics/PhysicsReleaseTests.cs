using System.Runtime.CompilerServices;
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Engine.Tests.Physics.PhysicsFixture;

namespace Cellbreaker.Engine.Tests.Physics;

/// <summary>What the physics step keeps from one step to the next lets go of bodies that are gone.</summary>
public sealed class PhysicsReleaseTests
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] PileOfCrates(Host host)
    {
        var refs = new WeakReference[6];
        for (int i = 0; i < refs.Length; i++)
        {
            var crate = Crate(host, new Vector3(i * 1.5f, 0.5f, 0f), Vector3.One);
            refs[i] = new WeakReference(crate.gameObject);
        }
        return refs;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DestroyAll(Host host, WeakReference[] refs)
    {
        foreach (var r in refs)
            if (r.Target is GameObject go) host.Destroy(go);
    }

    [Fact]
    public void Bodies_destroyed_after_a_busy_step_are_not_kept_alive_by_the_steps_that_follow()
    {
        var host = CreateHost();
        Ground(host);
        // A busy step: every crate rests on the ground, each with its contacts.
        var crates = PileOfCrates(host);
        Run(host, 0.5f);
        DestroyAll(host, crates);
        // Quieter steps after: nothing touches anything any more.
        Run(host, 0.2f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(crates, r => Assert.False(r.IsAlive, "a destroyed crate is still reachable"));
    }
}
