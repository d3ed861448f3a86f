using System.Collections.Immutable;
using System.Numerics;
using System.Runtime.CompilerServices;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Engine.Navigation;

/// <summary>
/// The walkable ground of a host's level: a grid of cells baked from the static colliders of the
/// active scene, each with a surface height and an area. Finds paths around what blocks the way and
/// the nearest walkable point to a position. One per host, reached through <see cref="For"/>.
/// </summary>
public sealed class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>Path searches beyond this many expanded cells in one frame wait for the next frame.</summary>
    public const int FrameSearchBudget = 40000;

    private const int MaxSearchNodes = 250000;
    private const byte Blocked = 255;

    private static readonly ConditionalWeakTable<Host, NavMesh> s_meshes = new();
    private static readonly ImmutableArray<string> s_areaNames = ["Default", "Not Walkable", "Jump"];

    private readonly Host _host;
    private readonly float[] _areaCost = new float[32];
    private readonly List<(Bounds Region, int Area)> _areaVolumes = new();
    private readonly GridPathFinder _finder = new();
    // Room for a path across the whole city from the start, so a long walk's first search grows nothing.
    private readonly List<int> _cellPath = new(2048);
    private readonly List<Vector3> _points = new(512);
    private float[] _height = Array.Empty<float>();
    private byte[] _area = Array.Empty<byte>();
    private int[] _component = Array.Empty<int>();
    private float _ox, _oz;
    private int _budgetFrame = -1;
    private int _budgetUsed;
    private NavMeshAgentSystem? _agents;
    private Scene? _scene;

    private NavMesh(Host host)
    {
        _host = host;
        Array.Fill(_areaCost, 1f);
    }

    /// <summary>The host's mesh (empty until baked).</summary>
    public static NavMesh For(Host host) => s_meshes.GetValue(host, static h => new NavMesh(h));

    /// <summary>
    /// Bakes the host's mesh from the active scene's solid static colliders inside <paramref name="bounds"/>
    /// (colliders without a body on themselves or a parent). Works inside a scene builder too.
    /// </summary>
    public static NavMesh Bake(Host host, Bounds bounds, float agentRadius, float agentHeight = 2f, float cellSize = 0.5f, float maxStepHeight = 0.4f, float maxSlope = 45f)
    {
        var mesh = For(host);
        mesh.Bake(bounds, agentRadius, agentHeight, cellSize, maxStepHeight, maxSlope);
        return mesh;
    }

    /// <summary>Index of a named area ("Default" is 0), or -1.</summary>
    public static int GetAreaFromName(string areaName)
    {
        for (int i = 0; i < s_areaNames.Length; i++)
            if (s_areaNames[i] == areaName) return i;
        return -1;
    }

    /// <summary>A bake of the active scene exists; a scene loaded since has none until it bakes.</summary>
    public bool IsBaked => _baked && ReferenceEquals(_scene, _host.Scenes.activeScene);

    private bool _baked;

    public Bounds bounds { get; private set; }
    public float cellSize { get; private set; } = 0.5f;
    public float agentRadius { get; private set; }
    public float agentHeight { get; private set; } = 2f;
    public float maxStepHeight { get; private set; } = 0.4f;
    public int WalkableCellCount { get; private set; }

    internal int Width { get; private set; }
    internal int Depth { get; private set; }
    internal Host Host => _host;

    // --- baking ---

    public void Bake(Bounds bakeBounds, float radius, float height = 2f, float cell = 0.5f, float stepHeight = 0.4f, float maxSlope = 45f)
    {
        BelongToActiveScene();
        if (!(cell > 0.01f)) cell = 0.5f;
        radius = MathF.Max(0.01f, radius);
        height = MathF.Max(radius * 2f, height);
        bounds = bakeBounds;
        cellSize = cell;
        agentRadius = radius;
        agentHeight = height;
        maxStepHeight = MathF.Max(0f, stepHeight);
        var min = bakeBounds.min;
        var max = bakeBounds.max;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
        Depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cell));
        _ox = min.X;
        _oz = min.Z;
        int n = Width * Depth;
        _height = new float[n];
        _area = new byte[n];
        _component = new int[n];
        _finder.Resize(n);

        var baker = new NavMeshBaker();
        baker.Collect(_host.Scenes.activeScene);
        float minUp = MathF.Cos(Math.Clamp(maxSlope, 0f, 89f) * MathUtil.Deg2Rad);
        var settings = new NavMeshBakeCache.BakeSettings(bakeBounds, radius, height, cell, maxStepHeight, minUp);
        ulong key = NavMeshBakeCache.KeyOf(settings, baker.Shapes);
        int walkable;
        if (NavMeshBakeCache.Find(key, settings, baker.Shapes) is { } cached)
        {
            Array.Copy(cached.Height, _height, n);
            Array.Copy(cached.Area, _area, n);
            walkable = cached.Walkable;
            LastBakeReused = true;
        }
        else
        {
            walkable = Probe(baker, min, max, cell, radius, height, minUp);
            NavMeshBakeCache.Store(key, new NavMeshBakeCache.Entry
            {
                Settings = settings,
                Shapes = baker.Shapes.ToArray(),
                Height = (float[])_height.Clone(),
                Area = (byte[])_area.Clone(),
                Walkable = walkable,
            });
            LastBakeReused = false;
        }
        WalkableCellCount = walkable;
        _baked = true;
        for (int k = 0; k < _areaVolumes.Count; k++) ApplyArea(_areaVolumes[k].Region, _areaVolumes[k].Area);
        LabelComponents();
    }

    /// <summary>Whether the last bake took its cells from an earlier bake of the same shapes and settings.</summary>
    public bool LastBakeReused { get; private set; }

    /// <summary>Probes every cell: ground straight below its centre, not too steep, and room for the agent above.</summary>
    private int Probe(NavMeshBaker baker, Vector3 min, Vector3 max, float cell, float radius, float height, float minUp)
    {
        float top = max.Y + 0.01f;
        float span = max.Y - min.Y + 0.02f;
        int walkable = 0;
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                _height[i] = float.NaN;
                _area[i] = Blocked;
                float cx = _ox + (x + 0.5f) * cell, cz = _oz + (z + 0.5f) * cell;
                if (!baker.RaycastDown(new Vector3(cx, top, cz), span, out float y, out float up)) continue;
                if (up < minUp) continue;
                // Room for the agent: above the step height, clear of walls by its radius.
                var low = new Vector3(cx, y + maxStepHeight + radius, cz);
                var high = new Vector3(cx, MathF.Max(low.Y, y + height - radius), cz);
                if (baker.CheckCapsule(low, high, radius)) continue;
                _height[i] = y;
                _area[i] = 0;
                walkable++;
            }
        return walkable;
    }

    /// <summary>Gives the walkable cells inside a region an area (1, "Not Walkable", removes them); kept for later bakes.</summary>
    public void MarkArea(Bounds region, int area)
    {
        if ((uint)area >= 32) throw new ArgumentOutOfRangeException(nameof(area), "Areas are 0 to 31.");
        BelongToActiveScene();
        _areaVolumes.Add((region, area));
        if (IsBaked)
        {
            ApplyArea(region, area);
            LabelComponents();
        }
    }

    public void SetAreaCost(int area, float cost)
    {
        if ((uint)area >= 32) throw new ArgumentOutOfRangeException(nameof(area), "Areas are 0 to 31.");
        _areaCost[area] = cost > 0.01f && float.IsFinite(cost) ? cost : 1f;
    }

    public float GetAreaCost(int area) => (uint)area < 32 ? _areaCost[area] : 1f;

    /// <summary>
    /// The mesh describes the ground of one scene: the first bake or marked area in a newly loaded
    /// scene starts afresh, so the last level's cut-outs never carry into the next one.
    /// </summary>
    private void BelongToActiveScene()
    {
        var scene = _host.Scenes.activeScene;
        if (ReferenceEquals(scene, _scene)) return;
        _scene = scene;
        _areaVolumes.Clear();
        _baked = false;
        WalkableCellCount = 0;
    }

    private void ApplyArea(Bounds region, int area)
    {
        // Only the cells under the region can have their centre inside it.
        int x0 = Math.Max(0, CellX(region.min.X) - 1), x1 = Math.Min(Width - 1, CellX(region.max.X) + 1);
        int z0 = Math.Max(0, CellZ(region.min.Z) - 1), z1 = Math.Min(Depth - 1, CellZ(region.max.Z) + 1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                if (_area[i] == Blocked) continue;
                var c = CellPoint(i);
                if (c.X < region.min.X || c.X > region.max.X || c.Z < region.min.Z || c.Z > region.max.Z) continue;
                if (c.Y < region.min.Y - maxStepHeight || c.Y > region.max.Y + maxStepHeight) continue;
                if (area == 1)
                {
                    _area[i] = Blocked;
                    _height[i] = float.NaN;
                    WalkableCellCount--;
                }
                else _area[i] = (byte)area;
            }
    }

    /// <summary>Numbers the islands of connected cells, so unreachable goals are known without a search.</summary>
    private void LabelComponents()
    {
        Array.Fill(_component, -1);
        var queue = new int[Math.Max(1, Width * Depth)];
        int label = 0;
        for (int s = 0; s < _component.Length; s++)
        {
            if (_area[s] == Blocked || _component[s] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = s;
            _component[s] = label;
            while (head < tail)
            {
                int cur = queue[head++];
                int cx = cur % Width, cz = cur / Width;
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        int next = Index(cx + dx, cz + dz);
                        if (next < 0 || _component[next] >= 0 || !CanStep(cur, next, AllAreas)) continue;
                        if (dx != 0 && dz != 0 && (!CanStep(cur, Index(cx + dx, cz), AllAreas) || !CanStep(cur, Index(cx, cz + dz), AllAreas))) continue;
                        _component[next] = label;
                        queue[tail++] = next;
                    }
            }
            label++;
        }
    }

    // --- cells ---

    internal int Index(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth ? z * Width + x : -1;

    internal int CellX(float x) => (int)MathF.Floor((x - _ox) / cellSize);
    internal int CellZ(float z) => (int)MathF.Floor((z - _oz) / cellSize);

    internal Vector3 CellPoint(int i) => new(_ox + (i % Width + 0.5f) * cellSize, _height[i], _oz + (i / Width + 0.5f) * cellSize);

    internal bool Walkable(int i, int areaMask) => i >= 0 && _area[i] != Blocked && (areaMask & (1 << _area[i])) != 0;

    internal bool CanStep(int from, int to, int areaMask)
        => to >= 0 && Walkable(to, areaMask) && MathF.Abs(_height[to] - _height[from]) <= maxStepHeight;

    internal float CostOf(int i) => _areaCost[_area[i]];

    internal float MinCost(int areaMask)
    {
        float m = float.MaxValue;
        for (int a = 0; a < 32; a++)
            if ((areaMask & (1 << a)) != 0) m = MathF.Min(m, _areaCost[a]);
        return m == float.MaxValue ? 1f : MathF.Min(1f, m);
    }

    internal int CellAt(Vector3 p) => Index(CellX(p.X), CellZ(p.Z));

    /// <summary>Surface height under a point of a walkable cell.</summary>
    internal float HeightAt(int cell) => _height[cell];

    // --- queries ---

    /// <summary>The nearest walkable point (of the given areas) within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        hit.position = new Vector3(float.PositiveInfinity);
        if (!IsBaked || !(maxDistance >= 0f) || !IsFinite(sourcePosition)) return false;
        int cell = FindNearestCell(sourcePosition, maxDistance, areaMask, -1, out var point, out float dist);
        if (cell < 0) return false;
        hit.position = point;
        hit.normal = Vector3.UnitY;
        hit.distance = dist;
        hit.mask = 1 << _area[cell];
        hit.hit = true;
        return true;
    }

    /// <summary>A path between two points near the mesh; false when either end is off it.</summary>
    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        if (path is null) throw new ArgumentNullException(nameof(path));
        var status = FindPath(sourcePosition, targetPosition, areaMask, path.Corners, int.MaxValue);
        path.status = status;
        return status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>
    /// Walks the straight line between two points on the mesh; true (with the last walkable point)
    /// when something cuts it, false when the whole line is walkable.
    /// </summary>
    public bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        if (!IsBaked) return true;
        int start = CellAt(sourcePosition);
        if (!Walkable(start, areaMask))
        {
            hit.position = sourcePosition;
            hit.hit = true;
            return true;
        }
        if (LineWalkable(sourcePosition, targetPosition, areaMask, out float t))
        {
            hit.position = targetPosition;
            hit.distance = Flat(targetPosition - sourcePosition).Length();
            hit.mask = 1 << _area[start];
            return false;
        }
        var p = Vector3.Lerp(sourcePosition, targetPosition, t);
        int c = CellAt(p);
        if (c >= 0 && Walkable(c, areaMask)) p.Y = _height[c];
        hit.position = p;
        hit.normal = Vector3.UnitY;
        hit.distance = Flat(p - sourcePosition).Length();
        hit.hit = true;
        return true;
    }

    public static bool SamplePosition(Host host, Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
        => For(host).SamplePosition(sourcePosition, out hit, maxDistance, areaMask);

    public static bool CalculatePath(Host host, Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
        => For(host).CalculatePath(sourcePosition, targetPosition, areaMask, path);

    // --- internals used by agents ---

    internal NavMeshAgentSystem Agents => _agents ??= _host.System<NavMeshAgentSystem>();

    internal bool HasSearchBudget()
    {
        int frame = _host.Time.frameCount;
        if (frame != _budgetFrame) { _budgetFrame = frame; _budgetUsed = 0; }
        return _budgetUsed < FrameSearchBudget;
    }

    /// <summary>How far from the mesh an end of a path may lie and still be snapped onto it.</summary>
    internal float SnapDistance => MathF.Max(2f, agentHeight);

    internal NavMeshPathStatus FindPath(Vector3 source, Vector3 target, int areaMask, List<Vector3> corners, int maxNodes)
    {
        corners.Clear();
        if (!IsBaked) return NavMeshPathStatus.PathInvalid;
        float snap = SnapDistance;
        int start = FindNearestCell(source, snap, areaMask, -1, out var from, out _);
        if (start < 0) return NavMeshPathStatus.PathInvalid;
        int goal = FindNearestCell(target, snap, areaMask, -1, out var to, out _);
        if (goal < 0) return NavMeshPathStatus.PathInvalid;

        bool partial = false;
        if (_component[goal] != _component[start])
        {
            // Cut off: head for the point of our island nearest to the goal.
            goal = FindNearestCell(target, float.PositiveInfinity, areaMask, _component[start], out to, out _);
            if (goal < 0) return NavMeshPathStatus.PathInvalid;
            partial = true;
        }

        if (start == goal)
        {
            corners.Add(from);
            corners.Add(to);
            return partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
        }

        HasSearchBudget();
        int end = _finder.Search(this, start, goal, areaMask, Math.Min(maxNodes, MaxSearchNodes), out bool reached);
        _budgetUsed += _finder.Expanded;
        if (!reached)
        {
            partial = true;
            to = CellPoint(end);
        }
        _finder.Trace(end, _cellPath);
        Smooth(from, to, areaMask, corners);
        return partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
    }

    /// <summary>Pulls the cell chain tight: keeps only the cells where the straight line must bend.</summary>
    private void Smooth(Vector3 from, Vector3 to, int areaMask, List<Vector3> corners)
    {
        _points.Clear();
        for (int i = 1; i < _cellPath.Count - 1; i++) _points.Add(CellPoint(_cellPath[i]));
        _points.Add(to);
        corners.Add(from);
        var anchor = from;
        int next = 0;
        while (next < _points.Count)
        {
            int j = next;
            while (j + 1 < _points.Count && LineWalkable(anchor, _points[j + 1], areaMask, out _)) j++;
            anchor = _points[j];
            corners.Add(anchor);
            next = j + 1;
        }
    }

    /// <summary>
    /// Nearest walkable cell point to p within a distance (3D), optionally only on one island.
    /// Searches outward in square rings and stops once no nearer ring can hold a better point.
    /// </summary>
    internal int FindNearestCell(Vector3 p, float maxDistance, int areaMask, int component, out Vector3 point, out float distance)
    {
        point = default;
        distance = float.PositiveInfinity;
        if (!IsBaked || !IsFinite(p)) return -1;
        int px = Math.Clamp(CellX(p.X), 0, Width - 1), pz = Math.Clamp(CellZ(p.Z), 0, Depth - 1);
        float offX = MathF.Max(0f, MathF.Max(_ox - p.X, p.X - (_ox + Width * cellSize)));
        float offZ = MathF.Max(0f, MathF.Max(_oz - p.Z, p.Z - (_oz + Depth * cellSize)));
        float outside = MathF.Sqrt(offX * offX + offZ * offZ);
        if (outside > maxDistance) return -1;
        int maxRing = Math.Max(Width, Depth);
        if (float.IsFinite(maxDistance)) maxRing = Math.Min(maxRing, (int)MathF.Ceiling(maxDistance / cellSize) + 1);
        int best = -1;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            if (best >= 0 && (ring - 1) * cellSize > distance) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = pz + dz;
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int x = px + dx;
                    if ((uint)x < (uint)Width)
                    {
                        int i = z * Width + x;
                        if (Walkable(i, areaMask) && (component < 0 || _component[i] == component))
                        {
                            // Nearest point of the cell's square, at its surface height.
                            float minX = _ox + x * cellSize, minZ = _oz + z * cellSize;
                            var q = new Vector3(Math.Clamp(p.X, minX, minX + cellSize), _height[i], Math.Clamp(p.Z, minZ, minZ + cellSize));
                            float d = Vector3.Distance(q, p);
                            if (d <= maxDistance && d < distance)
                            {
                                distance = d;
                                point = q;
                                best = i;
                            }
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Whether the ground-plane line a→b crosses only walkable cells with steps an agent can take;
    /// where it is cut, <paramref name="t"/> is the fraction of the line before the cut.
    /// </summary>
    internal bool LineWalkable(Vector3 a, Vector3 b, int areaMask, out float t)
    {
        t = 0f;
        float ax = (a.X - _ox) / cellSize, az = (a.Z - _oz) / cellSize;
        float bx = (b.X - _ox) / cellSize, bz = (b.Z - _oz) / cellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        int cur = Index(x, z);
        if (!Walkable(cur, areaMask)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tmx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            int next;
            if (MathF.Abs(tmx - tmz) < 1e-5f)
            {
                // Through a cell corner: both cells beside it must be open.
                t = tmx;
                if (!CanStep(cur, Index(x + sx, z), areaMask) || !CanStep(cur, Index(x, z + sz), areaMask)) return false;
                x += sx; z += sz;
                tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { t = tmx; x += sx; tmx += tdx; }
            else { t = tmz; z += sz; tmz += tdz; }
            if (t > 1f) break;
            next = Index(x, z);
            if (!CanStep(cur, next, areaMask)) return false;
            cur = next;
        }
        t = 1f;
        return true;
    }

    /// <summary>Moves from a to b over the mesh, sliding along blocked cells; returns where it ends.</summary>
    internal Vector3 MoveAlong(Vector3 a, Vector3 b, int areaMask)
    {
        if (LineWalkable(a, b, areaMask, out _)) return OnSurface(b);
        var alongX = new Vector3(b.X, a.Y, a.Z);
        if (LineWalkable(a, alongX, areaMask, out _)) return OnSurface(alongX);
        var alongZ = new Vector3(a.X, a.Y, b.Z);
        if (LineWalkable(a, alongZ, areaMask, out _)) return OnSurface(alongZ);
        return a;
    }

    internal Vector3 OnSurface(Vector3 p)
    {
        int c = CellAt(p);
        if (c >= 0 && _area[c] != Blocked) p.Y = _height[c];
        return p;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
