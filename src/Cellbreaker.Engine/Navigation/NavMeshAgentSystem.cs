using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Navigation;

/// <summary>Steps every enabled agent of a host once a frame, after the behaviours' Update.</summary>
internal sealed class NavMeshAgentSystem : IHostSystem<NavMeshAgentSystem>
{
    private readonly List<NavMeshAgent> _agents = new();

    private NavMeshAgentSystem(NavMesh mesh) => Mesh = mesh;

    static HostSystemOrder IHostSystem<NavMeshAgentSystem>.Order => HostSystemOrder.Navigation;

    static NavMeshAgentSystem IHostSystem<NavMeshAgentSystem>.Create(Host host) => new(NavMesh.For(host));

    public NavMesh Mesh { get; }

    public int Count => _agents.Count;

    public void Add(NavMeshAgent agent)
    {
        if (agent.SystemSlot >= 0) return;
        agent.SystemSlot = _agents.Count;
        _agents.Add(agent);
    }

    public void Remove(NavMeshAgent agent)
    {
        int slot = agent.SystemSlot;
        if (slot < 0) return;
        int last = _agents.Count - 1;
        if (slot != last)
        {
            _agents[slot] = _agents[last];
            _agents[slot].SystemSlot = slot;
        }
        _agents.RemoveAt(last);
        agent.SystemSlot = -1;
    }

    public void Update(float deltaTime)
    {
        // Agents may leave while the loop runs (a rule disables one): walk down.
        for (int i = _agents.Count - 1; i >= 0; i--)
        {
            if (i >= _agents.Count) continue;
            var agent = _agents[i];
            try { agent.Tick(deltaTime); }
            catch (Exception ex) { agent.Host.ReportException(ex, agent, "NavMeshAgent"); }
        }
    }
}
