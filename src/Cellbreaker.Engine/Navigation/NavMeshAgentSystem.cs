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
    private int[] _bucketStart = new int[129];
    private int[] _cursor = new int[128];
    private int _bucketMask = 127;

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
    /// the nine cells round each are looked at.
    /// </summary>
    private void Separate()
    {
        int n = _agents.Count;
        float cell = 0f;
        for (int i = 0; i < n; i++) cell = MathF.Max(cell, _agents[i].separationRadius);
        if (cell <= 0f) return;

        float inv = 1f / cell;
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
        for (int i = 0; i < n; i++) _order[_cursor[Bucket(_cellKey[i])]++] = i;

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
                    for (int k = _bucketStart[b], end = _bucketStart[b + 1]; k < end; k++)
                    {
                        int j = _order[k];
                        if (j == i || _cellKey[j] != key) continue;
                        var away = me - _flat[j];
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
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int KeyX(long key) => (int)(key >> 32);

    private static int KeyZ(long key) => (int)(key & 0xffffffffL);

    private int Bucket(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 40) & _bucketMask;
}
