using Cellbreaker.Engine.Animation;

namespace Cellbreaker.Bench;

/// <summary>
/// Real enemies roused and chasing the player at one density, the square they start in growing
/// with their number: how the simulation's cost grows from 100 to 800. Every enemy sees and chases
/// the player from anywhere in the square, so the cost is that of engaged enemies; the number
/// engaged is printed beside each time. The frames are measured once the farthest has had time to
/// reach the crowd round the player, so each size is timed packed and settled, not on the way in;
/// beside the frame, its terms: the physics step, the behaviours' fixed update and update, the
/// animators, the navigation agents, and the mover pairs the broad phase walked a step.
/// </summary>
public static class CrowdBench
{
    private static readonly int[] Counts = { 100, 200, 400, 800 };

    // Square metres per enemy: 100 enemies start over 40 m × 40 m.
    private const float AreaPerEnemy = 16f;

    // Slower than a chasing enemy runs, so the farthest has arrived when the measure starts; then
    // the crowd is given time to settle round the player (a hundred take about twenty seconds).
    private const float ArrivalSpeed = 3f;
    private const float SettleSeconds = 20f;
    private const int MeasuredFrames = 900;

    public static void Run(Action<string, double, string> report)
    {
        double ms100 = 0, ms400 = 0;
        foreach (int n in Counts)
        {
            var host = Build(n);
            float farthest = Side(n) / MathF.Sqrt(2f);
            int warmup = (int)((farthest / ArrivalSpeed + SettleSeconds) / FrameMeter.Frame);
            for (int i = 0; i < warmup; i++) host.Step(FrameMeter.Frame);
            int engaged = Engaged(host);
            var probe = new FramePhaseTimes();
            host.PhaseTimes = probe;
            long candidates = 0;
            var stats = FrameStats.Measure(() =>
            {
                host.Step(FrameMeter.Frame);
                candidates += host.Physics.LastStepCounts.Candidates;
            }, warmup: 0, frames: MeasuredFrames);
            host.PhaseTimes = null;
            engaged = Math.Min(engaged, Engaged(host));
            string name = $"frame.enemies{n}";
            report($"{name}.ms", stats.MedianMs, "ms");
            report($"{name}.engaged", engaged, "count");
            report($"{name}.physics_ms", probe.MsPerFrame(FramePhaseTimes.PhysicsStep), "ms");
            report($"{name}.fixed_update_ms", probe.MsPerFrame(FramePhaseTimes.FixedUpdate), "ms");
            report($"{name}.update_ms", probe.MsPerFrame(FramePhaseTimes.Update), "ms");
            report($"{name}.animation_ms", SystemMs(host, probe, nameof(AnimationSystem)), "ms");
            report($"{name}.agents_ms", SystemMs(host, probe, "NavMeshAgentSystem"), "ms");
            report($"{name}.pair_candidates", (double)candidates / MeasuredFrames, "count");
            if (n == 100) ms100 = stats.MedianMs;
            if (n == 400) ms400 = stats.MedianMs;
        }
        report("ratio.enemies400_over_100", ms400 / ms100, "x");
    }

    /// <summary>A host system's three phases a frame, found by its class's name (the agents' system is the engine's own).</summary>
    private static double SystemMs(Host host, FramePhaseTimes probe, string system)
    {
        for (int i = 0; i < host.Systems.Count; i++)
            if (host.Systems[i].GetType().Name == system) return probe.SystemMsPerFrame(i);
        return 0;
    }

    private static float Side(int count) => MathF.Sqrt(count * AreaPerEnemy);

    internal static Host Build(int count)
    {
        var host = new Host(new HostOptions { Seed = count });
        float side = Side(count);
        // From a corner to the player in the middle is side / √2: the whole square is in reach.
        host.Scenes.Register("crowd", h => FightBench.Scene(h, count, ring: false, side, reach: side));
        host.Scenes.LoadScene("crowd");
        return host;
    }

    /// <summary>Enemies on their feet, hostile (the posted ones always are), in the camera's view and within their chase range of the player.</summary>
    internal static int Engaged(Host host)
    {
        int engaged = 0;
        foreach (var ai in host.FindObjectsOfType<EnemyAI>())
        {
            var health = ai.GetComponent<HealthManager>();
            bool down = health is not null && health.playerDead;
            if (ai.isAlive && !down && ai.isVisible && ai.enemyBehaviour != EnemyAI.EnemyBehaviour.Idle
                && ai.distanceFromPlayer <= ai.chaseRange)
                engaged++;
        }
        foreach (var ai in host.FindObjectsOfType<EnemyAI2>())
        {
            var health = ai.GetComponent<HealthManager>();
            bool down = health is not null && health.playerDead;
            if (ai.isAlive && !down && ai.isVisible && ai.distanceFromPlayer <= ai.chaseRange) engaged++;
        }
        return engaged;
    }
}

