/*
 * Builds two hosts with the same block of boxes, one with 100 walkers and one with 400, warms them
 * up side by side and then times them in turns. In each scene a navigation agent only plans, while
 * a rigid body does the moving: Walker copies the agent's wish into the body on fixed updates and
 * picks goals on frame updates. The static boxes and the navigation mesh must exist before the
 * walkers, whose first goals are sampled from that mesh.
 */
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Bench;

/// <summary>
/// A city block of static buildings and props with capsule walkers that wander the navigation mesh
/// (agents steering rigid bodies, as the characters do): the cost of a frame, its allocations, and
/// how the cost grows from 100 to 400 walkers.
/// </summary>
public static class PhysicsBench
{
    private const float BlockSize = 120f;

    /// <summary>Feeds the agent's wish into the body each physics step and picks a new goal on arrival.</summary>
    private sealed class Walker : Behaviour
    {
        private NavMeshAgent _agent = null!;
        private Rigidbody _body = null!;
        private NavMesh _mesh = null!;

        public override void Start()
        {
            _agent = GetComponent<NavMeshAgent>()!;
            _body = GetComponent<Rigidbody>()!;
            _mesh = NavMesh.For(Host);
            PickGoal();
        }

        public override void FixedUpdate()
        {
            // Only the horizontal velocity is replaced, so pushes sideways last until the next
            // fixed step, while the vertical part stays with the physics.
            var want = _agent.desiredVelocity;
            var v = _body.velocity;
            _body.velocity = new Vector3(want.X, v.Y, want.Z);
        }

        public override void Update()
        {
            // The distance is read only once no path is pending, so a goal just set is not taken
            // for one already reached.
            if (!_agent.pathPending && _agent.remainingDistance <= _agent.stoppingDistance) PickGoal();
            var v = _agent.desiredVelocity;
            // The limit is a squared speed, 0.1 m/s; below it the walker keeps its last facing,
            // since a near-zero vector gives no usable direction.
            if (v.X * v.X + v.Z * v.Z > 0.01f) transform.rotation = MathUtil.LookRotation(new Vector3(v.X, 0, v.Z));
        }

        private void PickGoal()
        {
            var p = transform.position;
            // Goals lie up to 30 m away on each axis, so a walker at x = 50 may draw x = 75,
            // beyond the ground's edge at 60 and the 3 m search; such a draw is tried again. After
            // eight failures no new goal is set, and Update calls again while its arrival test
            // holds.
            for (int tries = 0; tries < 8; tries++)
            {
                var goal = new Vector3(p.X + (float)(Random.NextDouble() * 60.0 - 30.0), 0, p.Z + (float)(Random.NextDouble() * 60.0 - 30.0));
                if (_mesh.SamplePosition(goal, out var hit, 3f, NavMesh.AllAreas) && _agent.SetDestination(hit.position)) return;
            }
        }
    }

    public static void Run(Action<string, double, string> report)
    {
        var small = Build(100);
        var large = Build(400);
        for (int i = 0; i < Warmup; i++)
        {
            small.Step(FrameMeter.Frame);
            large.Step(FrameMeter.Frame);
        }
        // Alternate blocks of frames so both crowds see the same machine load.
        var smallTimes = new double[Rounds * Block];
        var largeTimes = new double[Rounds * Block];
        long smallBytes = 0;
        for (int r = 0; r < Rounds; r++)
        {
            // Round r fills its own slice, so r = 2 writes entries 1000 to 1499; only the small
            // crowd's bytes are kept.
            smallBytes += Time(small, smallTimes, r * Block);
            Time(large, largeTimes, r * Block);
        }
        double ms100 = Median(smallTimes);
        double ms400 = Median(largeTimes);
        report("frame.walkers100.ms", ms100, "ms");
        report("frame.walkers100.alloc_bytes", (double)smallBytes / smallTimes.Length, "bytes");
        report("ratio.walkers400_over_100", ms400 / ms100, "x");
    }

    private const int Warmup = 1200;
    private const int Rounds = 6;
    private const int Block = 500;

    private static Host Build(int walkers)
    {
        var host = new Host(new HostOptions { Seed = 4 });
        host.Scenes.Register("block", h => BuildBlock(h, walkers));
        host.Scenes.LoadScene("block");
        return host;
    }

    /// <summary>Steps a block of frames into <paramref name="times"/>; returns the bytes they allocated.</summary>
    private static long Time(Host host, double[] times, int offset)
    {
        var sw = new System.Diagnostics.Stopwatch();
        long before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < Block; i++)
        {
            sw.Restart();
            host.Step(FrameMeter.Frame);
            times[offset + i] = sw.Elapsed.TotalMilliseconds;
        }
        return GC.GetTotalAllocatedBytes(true) - before;
    }

    private static double Median(double[] values)
    {
        // Sorting a copy leaves the caller's times in frame order.
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    private static void BuildBlock(Host host, int walkers)
    {
        Box(host, "Ground", new Vector3(0, -0.5f, 0), new Vector3(BlockSize, 1f, BlockSize));
        // Buildings on a 5 × 5 grid with 12 m streets, and props along the pavements.
        const float pitch = 24f;
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 5; j++)
            {
                var c = new Vector3(-48f + i * pitch, 0, -48f + j * pitch);
                Box(host, $"Building{i}{j}", c + new Vector3(0, 8f, 0), new Vector3(12f, 16f, 12f));
                for (int k = 0; k < 4; k++)
                    Box(host, $"Post{i}{j}{k}", c + new Vector3(-7.5f + k * 5f, 0.5f, 7.2f), new Vector3(0.3f, 1f, 0.3f));
            }
        // The bounds span y from -1 to 5, which takes in the ground's top at 0 and leaves out the
        // roofs at 16.
        NavMesh.Bake(host, new Bounds(new Vector3(0, 2f, 0), new Vector3(BlockSize, 6f, BlockSize)), 0.35f);

        // Each walker takes the same number of draws, so the first 100 of the 400 start at the
        // same places and speeds as the small crowd.
        var rng = new System.Random(11);
        var skin = PhysicsMaterial.CreateZeroFriction();
        for (int n = 0; n < walkers; n++)
        {
            // Start on a street: the lines halfway between building rows.
            float along = (float)(rng.NextDouble() * 110.0 - 55.0);
            // Street lines lie at -36, -12, 12 and 36; the 3 m spread keeps starts 3 m from the
            // walls, which stand 6 m off each line.
            float street = -36f + pitch * rng.Next(0, 4) + (float)(rng.NextDouble() * 6.0 - 3.0);
            var feet = rng.Next(2) == 0 ? new Vector3(along, 0, street) : new Vector3(street, 0, along);
            var go = new GameObject(host, "Walker" + n);
            go.transform.position = feet;
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 1.8f;
            capsule.center = new Vector3(0, 0.9f, 0);
            capsule.sharedMaterial = skin;
            var body = go.AddComponent<Rigidbody>();
            body.mass = 70f;
            body.constraints = RigidbodyConstraints.FreezeRotation;
            var agent = go.AddComponent<NavMeshAgent>();
            // The agent must not move or turn the transform itself, or it would compete with the
            // body and with Walker's own turning.
            agent.updatePosition = false;
            agent.updateRotation = false;
            agent.speed = 1.5f + (float)rng.NextDouble() * 3.5f;
            agent.stoppingDistance = 0.5f;
            agent.radius = 0.3f;
            go.AddComponent<Walker>();
        }
    }

    private static void Box(Host host, string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(host, name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
    }
}
