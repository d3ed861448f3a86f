using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Navigation;

/// <summary>
/// Steps every enabled agent of a host once a frame, after the behaviours' Update. First it works
/// out each agent's push away from its neighbours through a grid of the agents' cells, so the cost
/// stays linear in their number however they crowd.
/// </summary>
internal sealed class NavMeshAgentSystem : IHostSystem<NavMeshAgentSystem>
{
    private readonly List<NavMeshAgent> _agents = new();

    // The separation grid, rebuilt each frame by a counting sort into arrays sized as agents join.
    private Vector2[] _flat = new Vector2[64];
    private long[] _cellKey = new long[64];
    private int[] _order = new int[64];
    // The same agents' positions and cells in bucket order, so the nine cells round an agent are
    // read from a few runs of memory instead of from wherever each neighbour sits in the list.
    private Vector2[] _sortedFlat = new Vector2[64];
    private long[] _sortedKey = new long[64];
    private int[] _bucketStart = new int[129];
    private int[] _cursor = new int[128];
    private int _bucketMask = 127;

    /// <summary>Neighbours an agent is pushed by from each of the nine cells round it.</summary>
    internal const int MaxNeighboursPerCell = 4;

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
        if (_flat.Length < _agents.Count)
        {
            int size = _agents.Count * 2;
            _flat = new Vector2[size];
            _cellKey = new long[size];
            _order = new int[size];
            _sortedFlat = new Vector2[size];
            _sortedKey = new long[size];
            int buckets = 128;
            while (buckets < size) buckets <<= 1;
            _bucketStart = new int[buckets + 1];
            _cursor = new int[buckets];
            _bucketMask = buckets - 1;
        }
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

    /// <summary>Neighbours weighed in the last frame's pushes, all agents together (for tests and the bench).</summary>
    internal int NeighboursWeighed { get; private set; }

    public void Update(float deltaTime)
    {
        Separate();
        // Agents may leave while the loop runs (a rule disables one): walk down.
        for (int i = _agents.Count - 1; i >= 0; i--)
        {
            if (i >= _agents.Count) continue;
            var agent = _agents[i];
            try { agent.Tick(deltaTime); }
            catch (Exception ex) { agent.Host.ReportException(ex, agent, "NavMeshAgent"); }
        }
    }

    /// <summary>
    /// Each agent that keeps a distance gets its push: away from every agent within its radius,
    /// stronger the nearer they stand. Agents are filed by cells of the largest radius, so only
    /// the nine cells round each are looked at, and at most a few agents in each of them: however
    /// tightly a crowd packs, an agent's search stays bounded.
    /// </summary>
    private void Separate()
    {
        int n = _agents.Count;
        float cell = 0f;
        for (int i = 0; i < n; i++) cell = MathF.Max(cell, _agents[i].separationRadius);
        if (cell <= 0f) return;

        float inv = 1f / cell;
        int weighed = 0;
        Array.Clear(_bucketStart, 0, _bucketMask + 2);
        for (int i = 0; i < n; i++)
        {
            var p = _agents[i].transform.position;
            _flat[i] = new Vector2(p.X, p.Z);
            long key = Key((int)MathF.Floor(p.X * inv), (int)MathF.Floor(p.Z * inv));
            _cellKey[i] = key;
            _bucketStart[Bucket(key) + 1]++;
        }
        for (int b = 0; b <= _bucketMask; b++) _bucketStart[b + 1] += _bucketStart[b];
        Array.Copy(_bucketStart, _cursor, _bucketMask + 1);
        for (int i = 0; i < n; i++)
        {
            int at = _cursor[Bucket(_cellKey[i])]++;
            _order[at] = i;
            _sortedFlat[at] = _flat[i];
            _sortedKey[at] = _cellKey[i];
        }

        for (int i = 0; i < n; i++)
        {
            var agent = _agents[i];
            float r = agent.separationRadius;
            if (r <= 0f || !agent.isActiveAndEnabled) { agent._separation = Vector3.Zero; agent._crowdAhead = 0f; continue; }
            var me = _flat[i];
            var push = Vector2.Zero;
            var heading = agent.HeadingGoal;
            float headingLength = heading.Length();
            if (headingLength > 1e-4f) heading /= headingLength;
            float ahead = 0f;
            int cx = KeyX(_cellKey[i]), cz = KeyZ(_cellKey[i]);
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    long key = Key(cx + dx, cz + dz);
                    int b = Bucket(key);
                    int met = 0;
                    for (int k = _bucketStart[b], end = _bucketStart[b + 1]; k < end; k++)
                    {
                        if (_sortedKey[k] != key) continue;
                        int j = _order[k];
                        if (j == i) continue;
                        // A packed cell pushes with its first few: more would only add to a push
                        // already at full strength, and cost more the tighter a crowd packs.
                        if (++met > MaxNeighboursPerCell) break;
                        weighed++;
                        var away = me - _sortedFlat[k];
                        float d2 = away.LengthSquared();
                        if (d2 >= r * r) continue;
                        float d = MathF.Sqrt(d2);
                        // Two on the same spot part along a direction of their own.
                        var dir = d > 1e-4f ? away / d : new Vector2(MathF.Cos(i * 2.39996f), MathF.Sin(i * 2.39996f));
                        float near = 1f - d / r;
                        push += dir * near;
                        // In the way: within 60 degrees of the heading (away points back at this agent).
                        if (headingLength > 1e-4f && -Vector2.Dot(dir, heading) > 0.5f) ahead = MathF.Max(ahead, near);
                    }
                }
            float len = push.Length();
            if (len > 1f) push /= len;
            agent._separation = new Vector3(push.X, 0f, push.Y);
            agent._crowdAhead = ahead;
        }
        NeighboursWeighed = weighed;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int KeyX(long key) => (int)(key >> 32);

    private static int KeyZ(long key) => (int)(key & 0xffffffffL);

    private int Bucket(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 40) & _bucketMask;
}
