/*
 * Checks path finding, sampling and area masks on a baked NavMesh, and the NavMeshAgent that walks
 * on it. Block bakes a ground with a building in its middle, while other tests lay out their own
 * ground or register a scene whose builder bakes. Obstacles must stand before the bake that is to
 * see them, whereas MarkArea also works on a mesh already baked. Agent tests set a destination and
 * step the host, and the agent either moves its own object or, through FollowAgent, steers a body
 * by its desired velocity.
 */
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Engine.Tests.Physics.PhysicsFixture;

namespace Cellbreaker.Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>
    /// The bake keeps this much clearance from obstacles, so walkable ground starts 5 + 0.4 = 5.4
    /// from the building's centre.
    /// </summary>
    private const float AgentRadius = 0.4f;

    /// <summary>A 40 m square of ground with a 10 m building in the middle, baked.</summary>
    private static (Host Host, NavMesh Mesh) Block()
    {
        var host = CreateHost();
        Ground(host, 40f);
        Box(host, "Building", new Vector3(0, 5f, 0), new Vector3(10f, 10f, 10f));
        var mesh = NavMesh.Bake(host, new Bounds(new Vector3(0, 1.5f, 0), new Vector3(40f, 5f, 40f)), AgentRadius);
        return (host, mesh);
    }

    /// <summary>
    /// Tests the building's square footprint and ignores height. inflate widens each side: at 0.2 a
    /// point counts as inside while both |X| and |Z| are below 5.2.
    /// </summary>
    private static bool InsideBuilding(Vector3 p, float inflate) => MathF.Abs(p.X) < 5f + inflate && MathF.Abs(p.Z) < 5f + inflate;

    [Fact]
    public void Path_goes_around_a_building_with_few_corners_and_never_through_it()
    {
        var (_, mesh) = Block();
        var path = new NavMeshPath();

        // The straight line between these ends runs through the building, so a correct path has to
        // bend.
        Assert.True(mesh.CalculatePath(new Vector3(-12f, 0, 1f), new Vector3(12f, 0, -1f), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var corners = path.corners;
        Assert.Equal(new Vector3(-12f, 0, 1f), corners[0]);
        Assert.Equal(new Vector3(12f, 0, -1f), corners[^1]);
        // Two corners would be the straight line, and a path that followed the cells would have
        // far more than six.
        Assert.InRange(corners.Length, 3, 6);
        // Each segment is checked at steps of a fiftieth of its length, every 0.24 m on one of 12
        // m. Testing against half the radius leaves 0.2 m of slack to the baked clearance.
        for (int i = 1; i < corners.Length; i++)
            for (float t = 0f; t <= 1f; t += 0.02f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                Assert.False(InsideBuilding(p, AgentRadius * 0.5f), $"segment {i} passes {p}");
            }
        // Around a corner of the building: longer than the straight line, far shorter than a detour.
        Assert.InRange(path.Length(), 25f, 32f);
    }

    [Fact]
    public void Sampling_finds_the_nearest_walkable_point_within_reach_or_none()
    {
        var (_, mesh) = Block();

        // The probe hangs 0.6 above the ground, so the nearest point is straight below and the
        // whole distance is height.
        Assert.True(mesh.SamplePosition(new Vector3(-10f, 0.6f, 3f), out var above, 1f, NavMesh.AllAreas));
        Assert.True(Vector3.Distance(new Vector3(-10f, 0f, 3f), above.position) < 1e-3f);
        Assert.Equal(0.6f, above.distance, 3);
        // The mask of a hit is a bit, 1 shifted by the area's index, not the index itself.
        Assert.Equal(1 << NavMesh.GetAreaFromName("Default"), above.mask);

        // The middle of the building is 5 m plus the agent's radius from walkable ground.
        Assert.False(mesh.SamplePosition(new Vector3(0, 0, 1f), out var none, 3f, NavMesh.AllAreas));
        Assert.False(none.hit);
        // From X = 1 the nearest edge is the one at 5.4, 4.4 m away, against 6.4 on the other side
        // and 5.4 along Z. The range below allows for the edge falling up to 0.6 further out.
        Assert.True(mesh.SamplePosition(new Vector3(1f, 0, 0), out var edge, 8f, NavMesh.AllAreas));
        Assert.InRange(edge.position.X, 5f + AgentRadius - 0.01f, 5f + AgentRadius + 0.6f);
        Assert.Equal(0f, edge.position.Z, 1);

        // Too high above the ground for the reach.
        Assert.False(mesh.SamplePosition(new Vector3(-10f, 3f, 3f), out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void Sampling_and_paths_keep_to_the_areas_in_the_mask()
    {
        var (_, mesh) = Block();
        const int grass = 3;
        // Marks X from -20 to -10 after the bake, and the queries below see it without a new one.
        mesh.MarkArea(new Bounds(new Vector3(-15f, 0, 0), new Vector3(10f, 2f, 40f)), grass);
        int defaultOnly = 1 << NavMesh.GetAreaFromName("Default");

        Assert.True(mesh.SamplePosition(new Vector3(-15f, 0, 0), out var onGrass, 1f, NavMesh.AllAreas));
        Assert.Equal(1 << grass, onGrass.mask);
        // With grass left out of the mask, the nearest ground is the border at X = -10, 5 m away
        // and within the reach of 10.
        Assert.True(mesh.SamplePosition(new Vector3(-15f, 0, 0), out var offGrass, 10f, defaultOnly));
        Assert.InRange(offGrass.position.X, -10.01f, -9.4f);

        // The start lies on grass, which the mask leaves out. The answer is false, not a partial
        // path.
        Assert.False(mesh.CalculatePath(new Vector3(-15f, 0, 0), new Vector3(15f, 0, 0), defaultOnly, new NavMeshPath()));
        // An unknown name gives -1. Check for it before building a mask, as C# turns 1 << -1 into
        // the top bit without an error.
        Assert.Equal(-1, NavMesh.GetAreaFromName("Lava"));
    }

    [Fact]
    public void Walled_off_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var host = CreateHost();
        Ground(host, 40f);
        // A closed pen of four walls around (10, 10).
        Box(host, "N", new Vector3(10f, 1f, 13f), new Vector3(6.4f, 2f, 0.4f));
        // Each wall is 6.4 long, twice 3 + 0.2, so the walls meet at the corners and leave no gap
        // to slip through.
        Box(host, "S", new Vector3(10f, 1f, 7f), new Vector3(6.4f, 2f, 0.4f));
        Box(host, "E", new Vector3(13f, 1f, 10f), new Vector3(0.4f, 2f, 6.4f));
        Box(host, "W", new Vector3(7f, 1f, 10f), new Vector3(0.4f, 2f, 6.4f));
        var mesh = NavMesh.Bake(host, new Bounds(new Vector3(0, 1.5f, 0), new Vector3(40f, 5f, 40f)), AgentRadius);
        var path = new NavMeshPath();

        // True means only that a path was found, even a partial one; the status tells whether it
        // reaches the goal.
        Assert.True(mesh.CalculatePath(new Vector3(-10f, 0, -10f), new Vector3(10f, 0, 10f), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.corners[^1];
        // The larger axis offset measures a square pen: its outer faces are 3.2 from the centre,
        // so any more is outside. With clearance the nearest point is 3.6 away beside a wall,
        // while an outer corner, at 3.6 * sqrt(2) = 5.09, would fail the next check.
        Assert.True(MathF.Max(MathF.Abs(end.X - 10f), MathF.Abs(end.Z - 10f)) > 3.2f, $"ended inside the pen at {end}");
        Assert.True(Vector3.Distance(end, new Vector3(10f, 0, 10f)) < 5f, $"ended far away at {end}");
    }

    [Fact]
    public void Scene_builder_bakes_before_its_colliders_wake_and_agents_made_first_still_walk()
    {
        var host = CreateHost();
        NavMeshAgent? agent = null;
        host.Scenes.Register("street", h =>
        {
            // The guard comes first, the city after, the bake last: all before anything wakes.
            var guard = new GameObject(h, "Guard");
            guard.transform.position = new Vector3(-12f, 0, 0);
            // No mesh exists yet at this point, so the agent has to find its place on the one
            // baked later.
            agent = guard.AddComponent<NavMeshAgent>();
            Ground(h, 40f);
            Box(h, "Building", new Vector3(0, 5f, 0), new Vector3(10f, 10f, 10f));
            // A crate on a body is not ground: it must not leave a hole in the mesh.
            Crate(h, new Vector3(-5f, 0.5f, -12f), Vector3.One);
            NavMesh.Bake(h, new Bounds(new Vector3(0, 1.5f, 0), new Vector3(40f, 5f, 40f)), AgentRadius);
        });
        host.Scenes.LoadScene("street");
        var mesh = NavMesh.For(host);

        // The reach of 0.1 allows no sidestep: this succeeds only if the mesh continues under the
        // crate.
        Assert.True(mesh.SamplePosition(new Vector3(-5f, 0, -12f), out var underCrate, 0.1f, NavMesh.AllAreas));
        // The building, unlike the crate, must leave a hole: its centre is 5.4 from walkable
        // ground, beyond the reach of 3.
        Assert.False(mesh.SamplePosition(Vector3.Zero, out _, 3f, NavMesh.AllAreas));
        Assert.True(agent!.isOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(12f, 0, 0)));
        // The way round is about 27.9 m, so the agent's default speed must average over 2.3 m/s to
        // arrive in time.
        host.RunFor(12f);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(12f, 0, 0)) < 0.2f);
    }

    [Fact]
    public void Agent_moving_itself_walks_around_the_building_and_stops_at_its_stopping_distance()
    {
        var (host, _) = Block();
        var go = new GameObject(host, "Guard");
        go.transform.position = new Vector3(-12f, 0, 0.5f);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 4f;
        agent.stoppingDistance = 0.5f;
        var goal = new Vector3(12f, 0, -0.5f);

        // The path is ready when the call returns: nothing is pending and the remaining distance
        // can be read before any step.
        Assert.True(agent.SetDestination(goal));
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        // The straight line is just over 24 m; the remaining distance is measured along the path.
        Assert.True(agent.remainingDistance > 24f);

        bool wentThrough = false;
        // Waits for the agent both to come within its stopping distance and to lose its speed, as
        // the checks below read where it rests. The cap of 1200 frames, 20 s, ends the loop if it
        // never arrives.
        for (int i = 0; i < 60 * 20 && (agent.remainingDistance > agent.stoppingDistance || agent.velocity.Length() > 0.05f); i++)
        {
            host.Step(1f / 60f);
            wentThrough |= InsideBuilding(go.transform.position, 0f);
        }

        Assert.False(wentThrough);
        Assert.True(agent.remainingDistance <= agent.stoppingDistance, $"remaining {agent.remainingDistance}");
        float left = Vector3.Distance(go.transform.position, goal);
        // The lower bound shows that the agent halts short of the goal and does not coast onto it.
        Assert.InRange(left, 0.3f, agent.stoppingDistance + 0.05f);
        Assert.True(agent.desiredVelocity.Length() < 1e-4f);
        // It turned to face where it walked: along its last leg.
        var corners = agent.path.corners;
        // The last two corners give the final heading. A dot product above 0.95 means facing
        // within about 18 degrees of it.
        var leg = Vector3.Normalize(corners[^1] - corners[^2]);
        Assert.True(Vector3.Dot(go.transform.forward, leg) > 0.95f, $"facing {go.transform.forward}, leg {leg}");
    }

    [Fact]
    public void Agent_steering_a_body_reports_desired_velocity_and_follows_the_body()
    {
        var (host, _) = Block();
        var walker = Walker(host, new Vector3(-12f, 0, 0.5f));
        var agent = walker.gameObject.AddComponent<NavMeshAgent>();
        // The agent now only plans. The body owns the position and FollowAgent carries the
        // velocity across to it.
        agent.updatePosition = false;
        agent.updateRotation = false;
        agent.speed = 3f;
        agent.stoppingDistance = 0.3f;
        var follow = walker.gameObject.AddComponent<FollowAgent>();
        agent.SetDestination(new Vector3(12f, 0, 0.5f));

        float worstLag = 0f;
        for (int i = 0; i < 60 * 20 && agent.remainingDistance > agent.stoppingDistance; i++)
        {
            host.Step(1f / 60f);
            var body = walker.position;
            // Only X and Z are compared, since the height of the body says nothing about lag along
            // the ground.
            worstLag = MathF.Max(worstLag, new Vector2(body.X - agent.nextPosition.X, body.Z - agent.nextPosition.Z).Length());
        }

        Assert.True(agent.remainingDistance <= agent.stoppingDistance, $"remaining {agent.remainingDistance} at {walker.position}");
        Assert.True(Vector3.Distance(walker.position, new Vector3(12f, 0, 0.5f)) < 0.6f);
        // Shows that physics steps really drove the body: more than 24 m at 3 m/s takes at least 8
        // s.
        Assert.True(follow.Steps > 100);
        // The agent never ran ahead of the body it steers by more than a frame's walk.
        Assert.True(worstLag < 0.2f, $"lag {worstLag}");
    }

    [Fact]
    public void Stopped_agent_asks_for_no_velocity_and_resumes_on_its_path()
    {
        var (host, _) = Block();
        var go = new GameObject(host, "Guard");
        go.transform.position = new Vector3(-12f, 0, -12f);
        var agent = go.AddComponent<NavMeshAgent>();
        // This line runs at Z = -12, clear of the building, so turning at corners plays no part in
        // the velocities read.
        agent.SetDestination(new Vector3(12f, 0, -12f));
        host.Run(30);
        Assert.True(agent.desiredVelocity.Length() > 1f);

        agent.Stop();
        // A second to come to rest before the position is noted; the 30 frames after it must then
        // add no drift.
        host.Run(60);
        var held = go.transform.position;
        host.Run(30);
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);
        Assert.True(Vector3.Distance(held, go.transform.position) < 1e-3f);

        // No new destination is set, so moving on shows that Stop kept the path.
        agent.Resume();
        host.Run(30);
        Assert.True(go.transform.position.X > held.X + 0.5f);
    }

    [Fact]
    public void Agent_off_the_mesh_refuses_a_destination_and_says_so_once()
    {
        var (host, _) = Block();
        var go = new GameObject(host, "Lost");
        // The ground ends 20 m from its centre, so this is far off the mesh.
        go.transform.position = new Vector3(100f, 0, 100f);
        var agent = go.AddComponent<NavMeshAgent>();

        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.False(agent.SetDestination(Vector3.One));
        // Two refusals but a single log line: the warning is not repeated with each call.
        Assert.Single(host.Log.Lines, l => l.Contains("not on a navigation mesh", StringComparison.Ordinal));

        // Warp puts the agent on the mesh, after which the call refused before is accepted.
        Assert.True(agent.Warp(new Vector3(-12f, 0, 0)));
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(-12f, 0, 5f)));
    }

    [Fact]
    public void Destination_nudged_a_little_moves_the_path_end_without_a_new_search()
    {
        var (host, _) = Block();
        var go = new GameObject(host, "Guard");
        go.transform.position = new Vector3(-12f, 0, 0);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.SetDestination(new Vector3(12f, 0, 0));
        int corners = agent.path.cornerCount;
        host.Run(5);

        // The goal shifts by 0.3 m. No step runs before the checks, so the last corner and the
        // destination must change within the call, while the number of corners stays the same.
        agent.SetDestination(new Vector3(12f, 0, 0.3f));

        Assert.Equal(corners, agent.path.cornerCount);
        Assert.Equal(new Vector3(12f, 0, 0.3f), agent.path.corners[^1]);
        Assert.Equal(new Vector3(12f, 0, 0.3f), agent.destination);
    }

    /// <summary>Drives a body by the agent's desired velocity, as a motor fed by root motion would.</summary>
    private sealed class FollowAgent : Behaviour
    {
        public int Steps;
        private NavMeshAgent? _agent;
        private Cellbreaker.Engine.Physics.Rigidbody? _rb;

        /// <summary>
        /// Both components must already be on the object when this runs, as FixedUpdate uses them
        /// without a null check.
        /// </summary>
        public override void Awake()
        {
            _agent = GetComponent<NavMeshAgent>();
            _rb = GetComponent<Cellbreaker.Engine.Physics.Rigidbody>();
        }

        public override void FixedUpdate()
        {
            var want = _agent!.desiredVelocity;
            var v = _rb!.velocity;
            // Only the horizontal part is replaced. Keeping v.Y leaves falling and ground contact
            // to the physics.
            _rb.velocity = new Vector3(want.X, v.Y, want.Z);
            Steps++;
        }
    }

    [Fact]
    public void A_new_scene_bakes_a_fresh_mesh_without_the_last_scenes_cut_outs_and_reuses_a_bake_of_the_same_ground()
    {
        var host = CreateHost();
        var cutOut = new Bounds(new Vector3(-15f, 0, 0), new Vector3(6f, 2f, 6f));
        host.Scenes.Register("blocked", h =>
        {
            Ground(h, 40f);
            var mesh = NavMesh.For(h);
            // The mark is made before the bake and must survive it. Cells marked 1 are not found
            // even with AllAreas, unlike area 3 in the grass test.
            mesh.MarkArea(cutOut, 1);
            mesh.Bake(new Bounds(new Vector3(0, 1.5f, 0), new Vector3(40f, 5f, 40f)), AgentRadius);
        });
        host.Scenes.Register("open", h =>
        {
            Ground(h, 40f);
            NavMesh.Bake(h, new Bounds(new Vector3(0, 1.5f, 0), new Vector3(40f, 5f, 40f)), AgentRadius);
        });
        // Fetched once, before any scene loads. The same object then answers for each scene in
        // turn, so its contents are replaced and not the reference.
        var nav = NavMesh.For(host);

        host.Scenes.LoadScene("blocked");
        // The cut-out reaches 3 m from this point on each side, so a reach of 0.5 finds nothing.
        Assert.False(nav.SamplePosition(new Vector3(-15f, 0, 0), out _, 0.5f, NavMesh.AllAreas));
        int blockedCells = nav.WalkableCellCount;

        host.Scenes.LoadScene("open");
        Assert.True(nav.SamplePosition(new Vector3(-15f, 0, 0), out _, 0.5f, NavMesh.AllAreas), "the last scene's cut-out is gone");
        // The ground is reused although the scene before had a cut-out: what is kept is the probed
        // ground, without the marks laid on it.
        Assert.True(nav.LastBakeReused, "the same ground as the scene before was not probed again");
        Assert.True(nav.WalkableCellCount > blockedCells);

        // Other ground is probed anew, never taken from the cache.
        Box(host, "Kiosk", new Vector3(0, 2f, 0), new Vector3(7f, 4f, 7f));
        nav.Bake(new Bounds(new Vector3(0, 1.5f, 0), new Vector3(40f, 5f, 40f)), AgentRadius);
        Assert.False(nav.LastBakeReused);
        // The kiosk blocks 3.5 + 0.4 = 3.9 m around the centre, so a miss here shows that the new
        // bake saw it.
        Assert.False(nav.SamplePosition(Vector3.Zero, out _, 0.5f, NavMesh.AllAreas));
    }
}
