using Cellbreaker.Engine.Navigation;
using static Cellbreaker.Engine.Tests.Physics.PhysicsFixture;

namespace Cellbreaker.Engine.Tests.Navigation;

public sealed class NavMeshSeparationTests
{
    private static Host Field()
    {
        var host = CreateHost();
        Ground(host, 60f);
        NavMesh.Bake(host, new Bounds(new Vector3(0, 1.5f, 0), new Vector3(60f, 5f, 60f)), 0.3f);
        return host;
    }

    private static NavMeshAgent Agent(Host host, Vector3 at, float separation)
    {
        var go = new GameObject(host, "Agent");
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        // The agent then does not move its object, so the gaps set up by a test still hold when it
        // reads the results.
        agent.updatePosition = false;
        agent.separationRadius = separation;
        return agent;
    }

    /// <summary>
    /// Inside the radius the push is gap - radius: 0.5 - 1 = -0.5 and 0.9 - 1 = -0.1. Beyond it, or
    /// with a radius of 0, there is none.
    /// </summary>
    [Theory]
    // Gap between two agents, their radius, the push on the first (along x).
    [InlineData(0.5f, 1f, -0.5f)]
    [InlineData(0.9f, 1f, -0.1f)]
    [InlineData(1.5f, 1f, 0f)]
    [InlineData(0.5f, 0f, 0f)]
    public void Two_agents_are_pushed_apart_the_harder_the_nearer_they_stand(float gap, float radius, float push)
    {
        var host = Field();
        var a = Agent(host, new Vector3(0, 0, 0), radius);
        var b = Agent(host, new Vector3(gap, 0, 0), radius);
        host.Step(1f / 60f);
        Assert.Equal(push, a.separation.X, 3);
        Assert.Equal(-push, b.separation.X, 3);
        Assert.Equal(0f, a.separation.Z, 3);
    }

    [Fact]
    public void Agents_in_neighbouring_cells_and_on_one_spot_still_part()
    {
        var host = Field();
        // Across a cell border (cells are the largest radius wide) and two on the very same spot.
        var left = Agent(host, new Vector3(-0.1f, 0, 5f), 1f);
        var right = Agent(host, new Vector3(0.1f, 0, 5f), 1f);
        var first = Agent(host, new Vector3(10f, 0, 10f), 1f);
        var second = Agent(host, new Vector3(10f, 0, 10f), 1f);
        var alone = Agent(host, new Vector3(-20f, 0, -20f), 1f);
        host.Step(1f / 60f);
        // A gap of 0.2 at radius 1 gives a push of about 0.8.
        Assert.True(left.separation.X < -0.7f && right.separation.X > 0.7f);
        // Agents on one spot have no direction between them, so only a nearly full push and
        // opposed directions are required.
        Assert.True(first.separation.Length() > 0.9f && second.separation.Length() > 0.9f);
        Assert.True(Vector3.Dot(first.separation, second.separation) < 0f);
        Assert.Equal(Vector3.Zero, alone.separation);
    }

    [Fact]
    public void An_agent_sees_who_stands_in_its_way_and_walks_round_them()
    {
        var host = Field();
        var walker = Agent(host, new Vector3(0, 0, 0), 1.2f);
        // Stands 0.6 ahead and 0.1 to the +X side, so the way round is towards -X. The distance of
        // 0.61 is about half the radius of 1.2.
        Agent(host, new Vector3(0.1f, 0, 0.6f), 1.2f);
        var beside = Agent(host, new Vector3(-5f, 0, 0f), 1.2f);
        walker.SetDestination(new Vector3(0, 0, 15f));
        beside.SetDestination(new Vector3(-5f, 0, 15f));
        host.Step(1f / 60f);
        Assert.InRange(walker.crowdAhead, 0.4f, 0.6f);
        Assert.Equal(0f, beside.crowdAhead);
        host.Step(1f / 60f);
        // Still heading on, but away from the one in front of it.
        Assert.True(walker.desiredVelocity.Z > 0f, $"{walker.desiredVelocity}");
        Assert.True(walker.desiredVelocity.X < 0f, $"{walker.desiredVelocity}");
        // The push may turn the velocity but not raise it above the agent's speed.
        Assert.True(walker.desiredVelocity.Length() <= walker.speed + 1e-3f);
        Assert.Equal(0f, beside.desiredVelocity.X, 3);
    }

    [Fact]
    public void A_crowd_packed_into_one_cell_weighs_a_few_neighbours_each_and_still_parts()
    {
        // Sixty agents pressed into one cell, as the crowd round a player packs: each is pushed
        // by a bounded few, not by all the others.
        var host = Field();
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 60; i++)
            agents.Add(Agent(host, new Vector3(3.05f + (i % 8) * 0.11f, 0, 3.05f + (i / 8) * 0.11f), 1f));
        host.Step(1f / 60f);
        int weighed = host.System<NavMeshAgentSystem>().NeighboursWeighed;
        // Fewer than one for each of the nine cells round it, though fifty-nine stand in its own.
        Assert.InRange(weighed, agents.Count, agents.Count * 9);
        // The pack as a whole is pushed outward: each agent's push away from the middle, summed.
        var middle = new Vector3(3.05f + 3.5f * 0.11f, 0, 3.05f + 3.5f * 0.11f);
        float outward = 0f;
        foreach (var agent in agents)
        {
            var from = agent.transform.position - middle;
            if (from.Length() > 1e-3f) outward += Vector3.Dot(agent.separation, Vector3.Normalize(from));
        }
        Assert.True(outward > 0.25f * agents.Count, $"outward {outward}");
    }
}
