/*
 * Checks particle systems through their public surface: emission against scaled and real time,
 * bursts, stopping, world and local space, changes over a life, and memory use. The tests get
 * their systems from Fountain, which applies shared defaults and then the test's own settings, and
 * each test asks TestHost.Create for its host. A test then moves time on through the host, through
 * Simulate or by updating the render world directly, and reads back counts and particles. The
 * memory tests compare the current thread's allocation counter before and after a stretch, so what
 * they create inside that stretch counts too.
 */
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.Tests.Core;

namespace Cellbreaker.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The setup callback runs last, so it overrides the defaults, and it runs inside the
    /// construction scope, so the system is fully configured before that scope closes. The 100
    /// second lifetime outlasts the tests that keep it, so their counts show emission alone, and
    /// the fixed seed makes runs repeatable.
    /// </summary>
    private static ParticleSystem Fountain(Host host, Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject(host, "fx");
        using (host.BeginConstruction())
        {
            var ps = go.AddComponent<ParticleSystem>();
            ps.rateOverTime = 10f;
            ps.startLifetime = 100f;
            ps.randomSeed = 42;
            setup?.Invoke(ps);
            return ps;
        }
    }

    /// <summary>
    /// Sixty frames make about one second, so 10 particles a second give 10 at full speed and 5 at
    /// half speed. Real time ignores the scale and gives 10 even when frozen. The range allows one
    /// fewer, for a last particle that rounding holds back; where 0 is expected, only 0 can pass.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 10)]
    [InlineData(0f, false, 0)]
    [InlineData(0f, true, 10)]
    [InlineData(0.5f, false, 5)]
    [InlineData(0.5f, true, 10)]
    public void Emission_follows_scaled_time_unless_told_to_use_real_time(float timeScale, bool unscaled, int expected)
    {
        var host = TestHost.Create();
        host.Time.timeScale = timeScale;
        var ps = Fountain(host, p => p.useUnscaledTime = unscaled);
        host.Run(60);
        Assert.InRange(ps.particleCount, expected - 1, expected);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Simulate_advances_a_frozen_effect_by_the_time_given()
    {
        var host = TestHost.Create();
        host.Time.timeScale = 0f;
        var ps = Fountain(host);
        var start = Vector3.Zero;
        for (int i = 0; i < 30; i++)
        {
            host.Step(TestHost.Frame);
            // With the scale at 0 the host's own step adds no particles, so the count comes from
            // these calls: 30 frames are about half a second, or 5 particles at 10 a second.
            ps.Simulate(host.Time.unscaledDeltaTime);
        }
        Assert.InRange(ps.particleCount, 4, 5);
        ps.GetParticle(0, out var pos, out _, out _);
        Assert.True(pos.Z > 0.5f, "particles fly along the object's forward");
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_shot_effect_ends_when_its_particles_die()
    {
        var host = TestHost.Create();
        var ps = Fountain(host, p =>
        {
            p.rateOverTime = 0f;
            p.duration = 1f;
            p.loop = false;
            p.startLifetime = 0.5f;
            p.AddBurst(0f, 7);
        });
        host.Step(TestHost.Frame);
        Assert.Equal(7, ps.particleCount);
        host.RunFor(0.3f);
        Assert.Equal(7, ps.particleCount);
        // By now about 0.6 seconds have passed: more than the 0.5 second lifetime, less than the 1
        // second cycle. The particles are gone but the effect still plays; the next 0.5 seconds
        // take it past the cycle's end.
        host.RunFor(0.3f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying, "still inside its one cycle");
        host.RunFor(0.5f);
        Assert.False(ps.isPlaying);
        Assert.False(ps.IsAlive());

        ps.loop = true;
        ps.startLifetime = 100f;
        ps.Play();
        // Cycles start at 0, 1 and 2 seconds within these 2.5, so the burst fires three times: 3 x
        // 7 = 21. The longer lifetime set above keeps the earlier bursts in the count.
        host.RunFor(2.5f);
        Assert.Equal(21, ps.particleCount);
    }

    [Fact]
    public void Stop_keeps_live_particles_unless_cleared_and_max_particles_caps_the_count()
    {
        var host = TestHost.Create();
        var ps = Fountain(host, p => { p.rateOverTime = 1000f; p.maxParticles = 50; });
        host.RunFor(1f);
        Assert.Equal(50, ps.particleCount);
        ps.Stop();
        Assert.False(ps.isEmitting);
        Assert.True(ps.IsAlive());
        host.RunFor(0.5f);
        Assert.Equal(50, ps.particleCount);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
        // A direct Emit works on a stopped system, and the count of exactly 3 also proves that the
        // clear left nothing behind.
        ps.Emit(3);
        Assert.Equal(3, ps.particleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves_and_local_ones_follow()
    {
        var host = TestHost.Create();
        // Zero speed and zero radius put each particle exactly on its emitter, which is what lets
        // the positions be compared for equality below. The world system gets its radius after
        // construction, which is still in time because nothing is emitted before then.
        var world = Fountain(host, p => { p.simulationSpace = ParticleSystemSimulationSpace.World; p.startSpeed = 0f; p.rateOverTime = 0f; });
        var local = Fountain(host, p => { p.startSpeed = 0f; p.rateOverTime = 0f; p.shapeRadius = 0f; });
        world.shapeRadius = 0f;
        world.Emit(1);
        local.Emit(1);
        world.transform.position = new Vector3(10, 0, 0);
        local.transform.position = new Vector3(10, 0, 0);
        host.Step(TestHost.Frame);
        world.GetParticle(0, out var wp, out _, out _);
        local.GetParticle(0, out var lp, out _, out _);
        Assert.Equal(Vector3.Zero, wp);
        Assert.Equal(new Vector3(10, 0, 0), lp);
    }

    [Fact]
    public void Colour_fades_and_size_changes_over_a_life_and_gravity_pulls_down()
    {
        var host = TestHost.Create();
        var ps = Fountain(host, p =>
        {
            p.rateOverTime = 0f;
            p.startLifetime = 1f;
            p.startSpeed = 0f;
            p.startSize = 2f;
            p.sizeOverLifetime = 0f;
            p.colorOverLifetime = true;
            p.startColor = new Color(1, 0, 0, 1);
            p.endColor = new Color(1, 0, 0, 0);
            p.gravityModifier = 1f;
            p.simulationSpace = ParticleSystemSimulationSpace.World;
        });
        ps.Emit(1);
        host.RunFor(0.5f);
        ps.GetParticle(0, out var pos, out var size, out var color);
        // Halfway through a one second life, alpha has gone from 1 to about 0.5 and size from 2 to
        // about 1. The margins absorb the frame steps.
        Assert.InRange(color.a, 0.45f, 0.55f);
        Assert.InRange(size, 0.9f, 1.1f);
        Assert.True(pos.Y < -0.5f, $"fell to {pos.Y}");
    }

    [Fact]
    public void Stepping_particles_and_visibility_allocates_nothing_once_warm()
    {
        var host = TestHost.Create();
        for (int i = 0; i < 20; i++) Fountain(host, p => { p.rateOverTime = 200f; p.startLifetime = 0.5f; p.maxParticles = 500; });
        // Visibility runs in the same pass: a camera, boxes and a trail take part.
        new GameObject(host, "cam").AddComponent<Camera>();
        for (int i = 0; i < 50; i++) new GameObject(host, "box").AddComponent<MeshRenderer>().transform.position = new Vector3(i, 0, 10);
        new GameObject(host, "trail").AddComponent<TrailRenderer>();
        var system = (IHostSystem)RenderWorld.Of(host);
        // The warm-up lasts about two seconds, four lifetimes, so each system settles near 200 x
        // 0.5 = 100 live particles, well below its cap, and buffers have stopped growing before
        // the count begins. Calling the render world directly keeps the rest of the host's frame
        // out of the measurement.
        for (int i = 0; i < 120; i++) { system.Update(TestHost.Frame); system.LateUpdate(TestHost.Frame); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) { system.Update(TestHost.Frame); system.LateUpdate(TestHost.Frame); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A pooled effect is made and put to sleep before it ever steps; woken later in the middle of
    /// a fight, its first burst or stream finds room kept for it.
    /// </summary>
    [Theory]
    [InlineData(30, 0f, 1)]
    [InlineData(0, 100f, 60)]
    [InlineData(12, 40f, 60)]
    public void A_pooled_effect_woken_for_the_first_time_emits_without_allocating(int burst, float rate, int frames)
    {
        var host = TestHost.Create();
        var fx = Fountain(host, p =>
        {
            p.rateOverTime = rate;
            p.startLifetime = 0.5f;
            p.loop = false;
            p.duration = 1f;
            if (burst > 0) p.AddBurst(0f, burst);
        });
        fx.gameObject.SetActive(false);
        host.Run(2);

        fx.gameObject.SetActive(true);
        // Read after the wake-up call, so the cost of activation itself is left out and only the
        // frames that emit are measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(frames);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against passing by emitting nothing. With 12 and 40 a second over 60 frames, the
        // burst has died by the end, but the stream keeps about 40 x 0.5 = 20 alive, still above
        // the 12 asked for.
        Assert.True(fx.particleCount >= Math.Max(burst, 10), $"only {fx.particleCount} particles alive");
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_new_effect_takes_over_a_destroyed_ones_storage_without_its_particles_or_anyone_elses()
    {
        var host = TestHost.Create();
        // Each shot stands at its own far-off place with motionless particles, so a position read
        // later tells whose particle it is. The burst waits for the next host step.
        ParticleSystem Shot(Vector3 at) => Fountain(host, p =>
        {
            p.rateOverTime = 0f;
            p.AddBurst(0f, 20);
            p.simulationSpace = ParticleSystemSimulationSpace.World;
            p.startSpeed = 0f;
            p.transform.position = at;
        });
        var gone = Shot(new Vector3(100, 0, 0));
        var kept = Shot(new Vector3(-100, 0, 0));
        host.Step(TestHost.Frame);
        host.DestroyImmediate(gone.gameObject);

        var fresh = Shot(new Vector3(0, 0, 50));
        Assert.Equal(0, fresh.particleCount);
        host.Step(TestHost.Frame);

        Assert.Equal(20, fresh.particleCount);
        Assert.Equal(20, kept.particleCount);
        for (int i = 0; i < 20; i++)
        {
            fresh.GetParticle(i, out var f, out _, out _);
            kept.GetParticle(i, out var k, out _, out _);
            Assert.InRange(f.Z, 49f, 51f);
            Assert.InRange(k.X, -101f, -99f);
        }
        // Made again and again, the same shot stops allocating particle storage.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Destroying first frees the storage that the next shot can take over. The measured
        // stretch covers the destruction, the new objects and the step, hence a limit below rather
        // than zero.
        host.DestroyImmediate(fresh.gameObject);
        var again = Shot(new Vector3(0, 0, 50));
        host.Step(TestHost.Frame);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(20, again.particleCount);
        // The shot's own objects cost some hundred bytes; fresh storage would add its twenty particles.
        Assert.True(made < 20 * System.Runtime.CompilerServices.Unsafe.SizeOf<ParticleSystem.Particle>(), $"{made} bytes for a recycled shot");
    }
}
